namespace Game.Items.Guitar;

/// <summary>
/// One event for the guitar's audio thread, copied whole into and out of its ring: a note on a string (0 to 5), a slide
/// (-1) or a pick scrape (-2).
/// </summary>
public struct SynthEvent
{
    public const int Slide = -1;
    public const int Scrape = -2;

    /// <summary>0 to 5: a note on that string; <see cref="Slide"/> or <see cref="Scrape"/>.</summary>
    public int @string;

    /// <summary>The note's frequency in hertz, the slide's pitch ratio, or the scrape's direction (+1 or -1).</summary>
    public float value;

    /// <summary>The note's velocity, or the scrape's speed.</summary>
    public float velocity;
    public int delaySamples;
    public bool muted;
    public bool pinch;
}
