namespace Engine.Text;

/// <summary>Where the block of lines stands in the text's box.</summary>
public enum TextVerticalAlignment : byte
{
    Top,
    Middle,
    Bottom,
}
