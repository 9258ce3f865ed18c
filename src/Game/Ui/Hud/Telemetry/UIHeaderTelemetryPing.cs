using Engine;
using Engine.Core;
using Engine.Rendering;
using Game.Core;
using Zyvel.GameNetwork.General;

namespace Game.Ui.Hud.Telemetry;

/// <summary>The world connection's ping, shaded by <see cref="gradient"/> between 20 and 1000 ms. Main thread.</summary>
public sealed class UIHeaderTelemetryPing : UIHeaderTelemetryBase
{
    /// <summary>Shown pings up to this have their text made before the first refresh.</summary>
    public const int KeptPings = 1500;

    private static readonly ServiceKey<string[]> Texts = new("UIHeaderTelemetryPing.Texts");

    public Gradient? gradient;

    private int written = int.MinValue;

    public int Shown { get; private set; }

    /// <summary>The measured ping in milliseconds, or 0 without a world connection.</summary>
    public static float MeasuredPing() => HostSingleton<GameNetworkHandler>.Live()?.SmoothedPingMs ?? 0f;

    protected override void Start()
    {
        base.Start();
        MadeTexts();
    }

    private static string[] MadeTexts() => Texts.GetOrCreate(static () =>
    {
        var texts = new string[KeptPings + 1];
        for (var i = 0; i < texts.Length; i++)
        {
            texts[i] = TelemetryFormat.Ping(i);
        }
        return texts;
    });

    public override void Refresh()
    {
        Shown = TelemetryFormat.ShownPing(MeasuredPing());
        if (Shown != written)
        {
            written = Shown;
            var texts = MadeTexts();
            Write(Shown >= 0 && Shown < texts.Length ? texts[Shown] : TelemetryFormat.Ping(Shown));
        }
        if (gradient is not null && textUI is not null)
        {
            textUI.Color = gradient.Evaluate(TelemetryFormat.PingShade(Shown));
        }
    }
}
