namespace Game.Data;

/// <summary>Leaves: a resource that behaves as any other when dropped or used.</summary>
public sealed class LeafResource : ResourceData_v2
{
}
