namespace Game.Data;

/// <summary>Apples: a resource that behaves as any other when dropped or used.</summary>
public sealed class AppleResource : ResourceData_v2
{
}
