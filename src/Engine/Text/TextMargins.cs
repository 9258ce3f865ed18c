namespace Engine.Text;

/// <summary>Space kept free inside a text's box, in pixels.</summary>
public readonly record struct TextMargins(float Left, float Top, float Right, float Bottom)
{
    public static TextMargins All(float value) => new(value, value, value, value);
}
