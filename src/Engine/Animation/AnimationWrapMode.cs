namespace Engine.Animation;

/// <summary>What a clip does with times past its end.</summary>
public enum AnimationWrapMode
{
    /// <summary>Holds the last frame.</summary>
    Clamp = 0,

    /// <summary>Starts again from the beginning.</summary>
    Loop = 1,

    /// <summary>Plays backwards to the beginning, then forwards again.</summary>
    PingPong = 2,
}
