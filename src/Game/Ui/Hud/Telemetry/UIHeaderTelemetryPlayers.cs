/*
 * Each timed refresh compares the online count with the last one shown and animates the direction
 * of change.
 */
using Engine.Ui;
using Game.Core;
using Game.Core.World;

namespace Game.Ui.Hud.Telemetry;

/// <summary>The players online; a rise plays "inc" and a drop "dec". Main thread.</summary>
public sealed class UIHeaderTelemetryPlayers : UIHeaderTelemetryBase
{
    private UiAnimator? animator;

    public int ShownCount { get; private set; }

    public override void Refresh()
    {
        // No world counts as 0, so going from 12 to none plays "dec".
        var online = WorldManager.Instance?.OnlinePlayers ?? 0;
        var difference = online - ShownCount;
        if (difference != 0)
        {
            ShownCount = online;
            animator?.Play(difference > 0 ? "inc" : "dec");
        }
        Write(HudNumbers.Of(ShownCount));
    }

    protected override void Start()
    {
        // Arms the refresh timer; without it the timer never calls Refresh.
        base.Start();
        animator = GetComponent<UiAnimator>();
    }
}
