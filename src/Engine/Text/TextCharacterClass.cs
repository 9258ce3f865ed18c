namespace Engine.Text;

/// <summary>The classes a right-to-left caret sorts characters into when it replays the visual order.</summary>
public enum TextCharacterClass : byte
{
    /// <summary>A letter of a right-to-left script (Persian, Arabic, Hebrew), their presentation forms included.</summary>
    RightToLeftLetter,

    /// <summary>A letter of a left-to-right script.</summary>
    EnglishLetter,

    /// <summary>A digit: Latin, Persian or Arabic-Indic.</summary>
    Number,

    Punctuation,

    Symbol,

    WhiteSpace,

    /// <summary>Marks, joiners and everything else.</summary>
    Other,
}
