using System.Numerics;
using Engine;
using Engine.Core;
using Engine.Ui;

namespace Game.Ui.Framework;

/// <summary>The gently moving glow of an avatar frame: a sway of its pivot and a drift of the glow, on game time. Main thread.</summary>
public sealed class UIAvatar : Behaviour
{
    public RectTransform? glowPivot;
    public RectTransform? glow;
    public float x_dim;
    public float x_speed;
    public float x_offset;
    public float y_dim;
    public float y_speed;
    public float y_offset;
    public float r_dim;
    public float r_speed;
    public float r_offset;

    protected override void Update()
    {
        var t = Time.TimeSinceStart;
        if (glowPivot is not null)
        {
            var e = glowPivot.Transform.LocalEulerAngles;
            glowPivot.Transform.LocalEulerAngles = new Vector3(e.X, e.Y, MathF.Sin(t * r_speed) * r_dim + r_offset);
        }
        if (glow is not null)
        {
            glow.Transform.LocalPosition = new Vector3(MathF.Sin(t * x_speed) * x_dim + x_offset, MathF.Sin(t * y_speed) * y_dim + y_offset, 0);
        }
    }
}
