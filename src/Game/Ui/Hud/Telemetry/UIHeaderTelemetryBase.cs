using Engine;
using Engine.Core;
using Engine.Text;
using Engine.Ui;

namespace Game.Ui.Hud.Telemetry;

/// <summary>
/// A read-out of the HUD's header: it refreshes on a repeating timer of real time, first half a second after it
/// starts, then every second. A deactivated read-out keeps its last text. Main thread.
/// </summary>
public abstract class UIHeaderTelemetryBase : Behaviour
{
    public const float FirstRefresh = 0.5f;
    public const float RefreshEvery = 1f;

    public UiText? textUI;

    private float next = float.NaN;

    /// <summary>Writes the read-out; called by the timer.</summary>
    public virtual void Refresh()
    {
    }

    protected override void Start() => next = Time.UnscaledTime + FirstRefresh;

    protected override void Update()
    {
        if (float.IsNaN(next) || Time.UnscaledTime < next)
        {
            return;
        }
        next += RefreshEvery;
        if (next < Time.UnscaledTime)
        {
            next = Time.UnscaledTime + RefreshEvery;
        }
        Refresh();
    }

    protected void Write(string text)
    {
        if (textUI is not null && !string.Equals(textUI.Text, text, StringComparison.Ordinal))
        {
            textUI.Text = text;
        }
    }
}
