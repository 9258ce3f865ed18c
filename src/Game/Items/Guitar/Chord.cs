namespace Game.Items.Guitar;

/// <summary>One chord of a guitar's set: its ring label, the fret of each string (lowest first; -1 unplayed, 0 open), where the fretting hand sits and a detune in frets.</summary>
public sealed class Chord
{
    public string name = string.Empty;

    public int[] frets = new int[6];

    public float handFret = 2f;

    public float detune;

    public Chord()
    {
    }

    public Chord(string name, float handFret, params int[] frets)
    {
        this.name = name;
        this.handFret = handFret;
        this.frets = frets;
    }
}
