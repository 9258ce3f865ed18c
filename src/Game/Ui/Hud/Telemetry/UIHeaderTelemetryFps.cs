using Engine;
using Engine.Rendering;

namespace Game.Ui.Hud;

/// <summary>Frames per second over the last refresh's span, shaded from good to bad by <see cref="gradient"/>. Main thread.</summary>
public sealed class UIHeaderTelemetryFps : UIHeaderTelemetryBase
{
    public Gradient? gradient;

    private static readonly ServiceKey<Dictionary<int, string>> Texts = new("UIHeaderTelemetryFps.Texts");

    private int lastFrameCount;
    private float lastTime;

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
        var texts = Texts.GetOrCreate(static () => new Dictionary<int, string>());
        if (!texts.TryGetValue(Shown, out var text))
        {
            text = HudNumbers.Of(Shown) + " FPS";
            texts[Shown] = text;
        }
        Write(text);
        if (gradient is not null && textUI is not null)
        {
            textUI.Color = gradient.Evaluate(TelemetryFormat.FpsShade(Shown, TelemetryFormat.TargetFrameRate(Time.TargetFrameRate, 0)));
        }
    }

    protected override void OnEnable()
    {
        lastFrameCount = Time.FrameCount;
        lastTime = Time.UnscaledTime;
    }
}
