namespace Game.Effects;

/// <summary>One style requested of the screen edge: how strongly, until when, and how far it has faded in.</summary>
public sealed class ScreenEdgeEntry
{
    public ScreenEdgeStyle style = ScreenEdgeStyle.Default;

    public float intensity;

    /// <summary>Game-clock time (seconds) the request lasts until.</summary>
    public double until;

    /// <summary>0..1: how far it has faded in.</summary>
    public float fade;

    /// <summary>Seconds into the current heartbeat.</summary>
    public float phase;
}
