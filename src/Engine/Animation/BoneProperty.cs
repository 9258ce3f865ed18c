namespace Engine.Animation;

/// <summary>Which local value of a transform a <see cref="BoneTrack"/> drives.</summary>
public enum BoneProperty
{
    Position = 0,
    Rotation = 1,
    Scale = 2,
}
