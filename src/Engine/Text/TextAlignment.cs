namespace Engine.Text;

/// <summary>Where lines stand across the text's box.</summary>
public enum TextAlignment : byte
{
    Left,
    Center,
    Right,

    /// <summary>Wrapped lines fill the width; a paragraph's last line stands at its start edge.</summary>
    Justified,
}
