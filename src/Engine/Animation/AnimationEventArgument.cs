namespace Engine.Animation;

/// <summary>What an <see cref="AnimationEvent"/> hands the method it calls.</summary>
public enum AnimationEventArgument
{
    None = 0,
    String = 1,
    Float = 2,
    Int = 3,
    Object = 4,
}
