namespace Protocol.World;

/// <summary>The boxed form of a tag-100 marker value.</summary>
public sealed class WorldMarker
{
    private WorldMarker()
    {
    }

    /// <summary>The one marker object.</summary>
    public static WorldMarker Instance { get; } = new();

    public override string ToString() => "marker";
}
