using System.Numerics;
using Engine.Rendering;
using Game.Character;

namespace Game.Effects;

/// <summary>Where the effects take the viewer to be: the game's camera rig, else the main camera. Main thread.</summary>
public static class EffectView
{
    /// <summary>The viewer's position; false when there is neither a rig nor a main camera.</summary>
    public static bool TryGetPosition(out Vector3 position)
    {
        if (CameraSystem.Instance is { } rig)
        {
            position = rig.Position;
            return true;
        }
        if (Camera.Main is { } main)
        {
            position = main.Transform.Position;
            return true;
        }
        position = default;
        return false;
    }

    /// <summary>The camera that draws the world (the main camera), or null.</summary>
    public static Camera? Camera => Engine.Rendering.Camera.Main;

    /// <summary>Unit length, or zero for a vector too short to have a direction (never not-a-number).</summary>
    public static Vector3 SafeNormalize(Vector3 v)
    {
        var lengthSquared = v.LengthSquared();
        return lengthSquared > 1e-12f && float.IsFinite(lengthSquared) ? v / MathF.Sqrt(lengthSquared) : Vector3.Zero;
    }
}
