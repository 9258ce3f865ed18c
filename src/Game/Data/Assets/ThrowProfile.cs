namespace Game.Data;

/// <summary>How thrown things fly: the size of a thrown unit and its launch speed.</summary>
public sealed class ThrowProfile
{
    /// <summary>The size of a thrown unit in metres.</summary>
    public float size { get; set; }

    /// <summary>The launch speed in metres per second.</summary>
    public float speed { get; set; }
}
