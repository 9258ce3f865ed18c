using System.Numerics;
using Engine;
using Engine.Core;

namespace Game.Ui.Framework;

/// <summary>
/// Turns its widget about the view axis, clockwise, on unscaled time: a waiting overlay is shown while the game may
/// be paused (time scale 0), and a spinner that stood still then would look like a hung client. Main thread.
/// </summary>
public sealed class UISpinner : Behaviour
{
    /// <summary>Degrees a second; a full turn a second reads as busy without looking hurried.</summary>
    public float degreesPerSecond = 360f;

    private float angle;

    protected override void Update()
    {
        if (!float.IsFinite(degreesPerSecond))
        {
            return;
        }
        angle = (angle - (degreesPerSecond * Time.UnscaledDeltaTime)) % 360f;
        Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, angle * (MathF.PI / 180f));
    }
}
