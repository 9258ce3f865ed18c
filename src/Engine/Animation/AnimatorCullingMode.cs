namespace Engine.Animation;

public enum AnimatorCullingMode
{
    /// <summary>Animates whether or not any of its renderers was drawn.</summary>
    AlwaysAnimate = 0,

    /// <summary>Stands still (no time passes, no root motion) while none of its renderers was drawn last frame.</summary>
    CullCompletely = 2,
}
