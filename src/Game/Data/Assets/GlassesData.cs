using System.Numerics;

namespace Game.Data;

/// <summary>Glasses: the frame's own nudge from the bridge of the nose, in metres.</summary>
public sealed class GlassesData : WearData
{
    public Vector3 offset { get; set; }
}
