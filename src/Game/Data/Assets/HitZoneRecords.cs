namespace Game.Data;

/// <summary>One hit zone of a model; its shape and bone come with the hit zones themselves. Main thread.</summary>
public sealed class HitZoneSpec
{
}
