using Engine;
using Engine.Core;
using Engine.Ui;
using Game.Ui.Hud.Telemetry;

namespace Game.Ui.Hud.Meters;

/// <summary>Sets the animator flag "lowConnection" while the measured ping is above one second. Main thread.</summary>
public sealed class UILowConnection : Behaviour
{
    public const string Parameter = "lowConnection";

    private UiAnimator? animator;

    /// <summary>The ping in milliseconds; the world connection's unless a test sets another.</summary>
    public Func<float>? pingSource;

    public bool Low { get; private set; }

    protected override void Awake() => animator = GetComponent<UiAnimator>();

    protected override void OnEnable()
    {
        Low = TelemetryFormat.IsLow(Ping());
        animator?.SetBool(Parameter, Low);
    }

    protected override void Update()
    {
        var low = TelemetryFormat.IsLow(Ping());
        if (low != Low)
        {
            Low = low;
            animator?.SetBool(Parameter, low);
        }
    }

    private float Ping() => pingSource?.Invoke() ?? UIHeaderTelemetryPing.MeasuredPing();
}
