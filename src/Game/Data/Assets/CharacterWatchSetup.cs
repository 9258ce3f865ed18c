using System.Numerics;
using Engine.Core;

namespace Game.Data;

/// <summary>Where a watch sits on one character model, in the left lower arm's space. Main thread.</summary>
public sealed class CharacterWatchSetup
{
    /// <summary>The centre of the default limit: the wrist end of the forearm, which the player can slide up from.</summary>
    public static readonly Vector3 DefaultLimitCenter = new(0, 0, 0.2f);

    public bool wears { get; set; } = true;

    public Vector3 position { get; set; }

    /// <summary>Euler angles in degrees.</summary>
    public Vector3 rotation { get; set; }

    /// <summary>The wrist's radius across (x) and along (y).</summary>
    public Vector2 radius { get; set; }

    public Bounds limit { get; set; } = new(DefaultLimitCenter, Vector3.Zero) { Extents = new Vector3(0, 0, 0.4f) };

    public bool Ready => wears && radius.X > 0.001f && radius.Y > 0.001f;

    public float MeanRadius => (radius.X + radius.Y) * 0.5f;
}
