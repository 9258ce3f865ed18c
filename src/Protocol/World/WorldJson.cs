namespace Protocol.World;

/// <summary>The JSON text of a tag-12 value as it arrived; parsing is left to whoever knows the target type.</summary>
public sealed class WorldJson : IEquatable<WorldJson>
{
    public WorldJson(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        Text = text;
    }

    /// <summary>Compact JSON text.</summary>
    public string Text { get; }

    public bool Equals(WorldJson? other) => other is not null && string.Equals(Text, other.Text, StringComparison.Ordinal);

    public override bool Equals(object? obj) => obj is WorldJson other && Equals(other);

    public override int GetHashCode() => StringComparer.Ordinal.GetHashCode(Text);

    public override string ToString() => Text;
}
