namespace Game.Effects;

/// <summary>How a screen-edge style throbs.</summary>
public enum ScreenEdgePulse
{
    /// <summary>A smooth sine, <see cref="ScreenEdgeStyle.rate"/> waves a second.</summary>
    Wave = 0,

    /// <summary>Two strokes a beat, the second weaker; <see cref="ScreenEdgeStyle.rate"/> is in beats a minute.</summary>
    Heartbeat = 1,
}
