using Engine;
using Engine.Rendering;
using Game.Core;
using Zyvel.GameNetwork.General;

namespace Game.Ui.Hud;

/// <summary>The world connection's ping, shaded by <see cref="gradient"/> between 20 and 1000 ms. Main thread.</summary>
public sealed class UIHeaderTelemetryPing : UIHeaderTelemetryBase
{
    private static readonly ServiceKey<Dictionary<int, string>> Texts = new("UIHeaderTelemetryPing.Texts");

    public Gradient? gradient;

    public int Shown { get; private set; }

    /// <summary>The measured ping in milliseconds, or 0 without a world connection.</summary>
    public static float MeasuredPing() => HostSingleton<GameNetworkHandler>.Live()?.SmoothedPingMs ?? 0f;

    public override void Refresh()
    {
        Shown = TelemetryFormat.ShownPing(MeasuredPing());
        var texts = Texts.GetOrCreate(static () => new Dictionary<int, string>());
        if (!texts.TryGetValue(Shown, out var text))
        {
            text = TelemetryFormat.Ping(Shown);
            texts[Shown] = text;
        }
        Write(text);
        if (gradient is not null && textUI is not null)
        {
            textUI.Color = gradient.Evaluate(TelemetryFormat.PingShade(Shown));
        }
    }
}
