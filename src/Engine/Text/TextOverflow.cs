namespace Engine.Text;

/// <summary>What happens to text that does not fit its box.</summary>
public enum TextOverflow : byte
{
    /// <summary>Drawn past the box.</summary>
    Overflow,

    /// <summary>Lines below the box and characters past an unwrapped line's end are left out.</summary>
    Truncate,

    /// <summary>As truncate, with "…" where the text was cut.</summary>
    Ellipsis,
}
