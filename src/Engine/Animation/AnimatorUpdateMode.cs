namespace Engine.Animation;

public enum AnimatorUpdateMode
{
    /// <summary>Runs on the scaled frame time.</summary>
    Normal = 0,

    /// <summary>Runs on the real frame time, so it plays on while the game's time scale is 0 (menus).</summary>
    UnscaledTime = 2,
}
