using System.Numerics;
using Engine;
using Engine.Core;
using Engine.Rendering;
using Game.Character;

namespace Game.Core;

/// <summary>A progress bar in the world that always faces the camera. Main thread.</summary>
public sealed class ProgressIndicator : Behaviour
{
    /// <summary>The bar, scaled along x by the progress.</summary>
    [SerializeField]
    public Transform? indicatorMain;

    /// <summary>Shows <paramref name="value"/> (limited to 0..1; not a number shows none).</summary>
    public void SetProgress(float value)
    {
        if (indicatorMain is null)
        {
            return;
        }
        var limited = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
        indicatorMain.LocalScale = new Vector3(limited, 1, 1);
    }

    protected override void LateUpdate()
    {
        Vector3 eye;
        Vector3 up;
        if (CameraSystem.Instance is { IsDestroyed: false } rig)
        {
            (eye, up) = (rig.Position, rig.Up);
        }
        else if (Camera.Main is { } camera)
        {
            (eye, up) = (camera.Transform.Position, camera.Transform.Up);
        }
        else
        {
            return;
        }
        var along = Transform.Position - eye;
        if (along.LengthSquared() < 1e-8f)
        {
            return;
        }
        Transform.Rotation = MathX.LookRotation(along, up);
    }
}
