using Zyvel.Core;

namespace Game.Ui.Hud.Telemetry;

/// <summary>The server connection's traffic in bytes a second (the first refresh shows zero). Main thread.</summary>
public sealed class UIHeaderTelemetryNetwork : UIHeaderTelemetryBase
{
    private long lastTotal = -1;
    private long writtenAmount = -1;

    /// <summary>Bytes sent and received since the connection opened; the account connection's unless a test sets another.</summary>
    public Func<long>? totalSource;

    public long ShownAmount { get; private set; }

    public override void Refresh()
    {
        var total = totalSource?.Invoke() ?? ServerHandler.Current?.Socket?.BytesTransferred ?? 0;
        ShownAmount = lastTotal >= 0 ? Math.Max(0, total - lastTotal) : 0;
        lastTotal = total;
        // An idle connection shows the same amount second after second: its text is made once.
        if (ShownAmount != writtenAmount)
        {
            writtenAmount = ShownAmount;
            Write(TelemetryFormat.Traffic(ShownAmount));
        }
    }
}
