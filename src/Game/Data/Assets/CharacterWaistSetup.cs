using System.Numerics;
using Engine;
using Engine.Core;

namespace Game.Data;

/// <summary>
/// The waist volume of a model: a vertical section around the hips that held items and hands keep out of. Lengths
/// are in model units and scale with the character (the x of its root's world scale). Main thread.
/// </summary>
public sealed class CharacterWaistSetup
{
    public float radius { get; set; } = 0.15f;

    public float height { get; set; } = 0.1f;

    public float forward { get; set; }

    public float length { get; set; }

    /// <summary>The hips raised by the height and moved along the root's flat forward, both scaled.</summary>
    public Vector3 WaistCenter(Transform hips, Transform root)
    {
        ArgumentNullException.ThrowIfNull(hips);
        var scale = Scale(root);
        return hips.Position + (Vector3.UnitY * (height * scale)) + (FlatForward(root) * (forward * scale));
    }

    public float WaistRadius(Transform root) => radius * Scale(root);

    /// <summary>Half the length, never below 0, scaled.</summary>
    public float WaistHalfLength(Transform root) => MathF.Max(0f, length) * 0.5f * Scale(root);

    /// <summary>
    /// The horizontal push that moves a point out of the waist volume to its surface, zero when the point lies
    /// outside already. The section keeps its full radius over the half length and narrows like a capsule's cap
    /// beyond it, to nothing at one radius past the end.
    /// </summary>
    public Vector3 FitToWaist(Transform hips, Transform root, Vector3 point, float margin)
    {
        var center = WaistCenter(hips, root);
        var r = WaistRadius(root) + margin;
        var beyond = MathF.Abs(point.Y - center.Y) - WaistHalfLength(root);
        var section = beyond <= 0f ? r : beyond >= r ? 0f : MathF.Sqrt((r * r) - (beyond * beyond));
        if (section <= 0f)
        {
            return Vector3.Zero;
        }

        var flat = new Vector3(point.X - center.X, 0f, point.Z - center.Z);
        var distance = flat.Length();
        if (distance >= section)
        {
            return Vector3.Zero;
        }

        var away = distance > 1e-6f ? flat / distance : FlatForward(root);
        return away * (section - distance);
    }

    /// <summary>The root's forward with no height; world forward when the root looks straight up or down.</summary>
    private static Vector3 FlatForward(Transform root)
    {
        var f = root.Forward;
        f.Y = 0f;
        return f.Length() <= 0.0001f ? Vector3.UnitZ : Vector3.Normalize(f);
    }

    private static float Scale(Transform root)
    {
        ArgumentNullException.ThrowIfNull(root);
        return root.LossyScale.X;
    }
}
