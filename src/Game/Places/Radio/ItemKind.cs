namespace Game.Places.Radio;

/// <summary>What a scheduled item of the city radio's programme is.</summary>
public enum ItemKind
{
    Silence = 0,
    Begin = 1,
    PreTrack = 2,
    Track = 3,
    End = 4,
}
