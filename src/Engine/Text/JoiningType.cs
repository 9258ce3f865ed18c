namespace Engine.Text;

/// <summary>How a character joins its neighbours in a cursive script (the Unicode joining types).</summary>
public enum JoiningType : byte
{
    /// <summary>Joins neither side (hamza, Latin letters, spaces, ZWNJ).</summary>
    NonJoining = 0,

    /// <summary>Joins only the character before it in logical order (alef, dal, reh, waw).</summary>
    RightJoining = 1,

    /// <summary>Joins both sides (beh, seen, kaf, yeh).</summary>
    DualJoining = 2,

    /// <summary>Makes both neighbours join it but has no forms itself (tatweel, ZWJ).</summary>
    JoinCausing = 3,

    /// <summary>Joins only the character after it.</summary>
    LeftJoining = 4,

    /// <summary>Skipped while joining (combining marks, most format characters).</summary>
    Transparent = 5,
}
