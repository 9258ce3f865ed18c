using Engine;
using Engine.Core;
using Engine.Rendering;

namespace Game.Ui.Hud.Telemetry;

/// <summary>Frames per second over the last refresh's span, shaded from good to bad by <see cref="gradient"/>. Main thread.</summary>
public sealed class UIHeaderTelemetryFps : UIHeaderTelemetryBase
{
    public Gradient? gradient;

    /// <summary>Frame rates up to this have their text made before the first refresh.</summary>
    public const int KeptRates = 480;

    private static readonly ServiceKey<string[]> Texts = new("UIHeaderTelemetryFps.Texts");

    private int lastFrameCount;
    private float lastTime;

    private int written = int.MinValue;

    public int Shown { get; private set; }

    public override void Refresh()
    {
        var now = Time.UnscaledTime;
        var elapsed = now - lastTime;
        if (elapsed <= 0)
        {
            return;
        }
        var frames = Time.FrameCount - lastFrameCount;
        Shown = (int)MathF.Round(frames / elapsed);
        lastFrameCount = Time.FrameCount;
        lastTime = now;
        if (Shown != written)
        {
            written = Shown;
            var texts = MadeTexts();
            Write(Shown >= 0 && Shown < texts.Length ? texts[Shown] : HudNumbers.Of(Shown) + " FPS");
        }
        if (gradient is not null && textUI is not null)
        {
            textUI.Color = gradient.Evaluate(TelemetryFormat.FpsShade(Shown, TelemetryFormat.TargetFrameRate(Time.TargetFrameRate, 0)));
        }
    }

    protected override void Start()
    {
        base.Start();
        // The read-out refreshes every second with a rate it may not have shown yet; its texts are made here, once.
        MadeTexts();
    }

    private static string[] MadeTexts() => Texts.GetOrCreate(static () =>
    {
        var texts = new string[KeptRates + 1];
        for (var i = 0; i < texts.Length; i++)
        {
            texts[i] = HudNumbers.Of(i) + " FPS";
        }
        return texts;
    });

    protected override void OnEnable()
    {
        lastFrameCount = Time.FrameCount;
        lastTime = Time.UnscaledTime;
    }
}
