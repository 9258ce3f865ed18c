using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Core;
using Engine.Ui;
using Game.Core;
using Game.Core.Localization;
using Game.Ui.Framework;

namespace Game.Ui.Hud.Meters;

/// <summary>
/// The depth in metres while the local character is under water: it fades and grows in as the character dives and
/// fades out and shrinks to half size when it surfaces. Main thread.
/// </summary>
public sealed class UIDepthMeter : Behaviour
{
    public LUIText? label;

    private CanvasGroup? group;
    private HudCharacter local;
    private float shownDepth = -1f;
    private float scale = 0.5f;
    private float scaleVelocity;

    /// <summary>The depth in tenths of a metre, cut down: 3.04 → 3.0.</summary>
    public static float Reduce(float depth) => MathF.Floor(depth / 0.1f + 1e-4f) * 0.1f;

    public static string Format(float reduced) => reduced.ToString("0.0", CultureInfo.InvariantCulture);

    public float Scale => scale;

    protected override void Awake()
    {
        group = GetComponent<CanvasGroup>();
        if (group is not null)
        {
            group.Alpha = 0f;
        }
        Transform.LocalScale = new Vector3(0.5f);
    }

    protected override void Update()
    {
        var hud = local.Local();
        var under = hud is { UnderWater: true };
        // Capped so that one long frame does not jump the whole fade.
        var dt = MathF.Min(Time.UnscaledDeltaTime, 1f / 30f);
        if (group is not null)
        {
            var target = under ? 1f : 0f;
            var step = dt / 0.2f;
            group.Alpha = MathF.Abs(target - group.Alpha) <= step ? target : group.Alpha + MathF.Sign(target - group.Alpha) * step;
        }
        scale = MathX.SmoothDamp(scale, under ? 1f : 0.5f, ref scaleVelocity, MathF.Min(1f, 14f * dt), dt, 16f * dt);
        Transform.LocalScale = new Vector3(scale);
        if (under)
        {
            var d = Reduce(hud!.Depth);
            if (MathF.Abs(d - shownDepth) < 0.001f)
            {
                return;
            }
            shownDepth = d;
            UiTexts.SetLocalized(label, "depth_meters", Format(d));
        }
        else if (group is null || group.Alpha <= 0f)
        {
            scale = 0.5f;
            scaleVelocity = 0f;
        }
    }
}
