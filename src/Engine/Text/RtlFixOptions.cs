namespace Engine.Text;

/// <summary>Options of the right-to-left fix.</summary>
[Flags]
public enum RtlFixOptions
{
    None = 0,

    /// <summary>Persian letter forms: the Arabic kaf and yeh are drawn as the Persian letters.</summary>
    PersianForms = 1,

    /// <summary>Rich-text tags stay intact and unreversed around the characters they style.</summary>
    PreserveTags = 2,

    /// <summary>Digits keep the script they were written in; off, Latin digits become Persian (or Arabic-Indic) ones.</summary>
    PreserveNumbers = 4,

    /// <summary>What the game's texts use: all three on.</summary>
    Default = PersianForms | PreserveTags | PreserveNumbers,
}
