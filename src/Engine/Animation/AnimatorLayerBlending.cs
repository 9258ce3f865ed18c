namespace Engine.Animation;

public enum AnimatorLayerBlending
{
    /// <summary>The layer's pose replaces the layers below it, by the layer's weight.</summary>
    Override = 0,

    /// <summary>The layer's motion (its pose against its clips' first frame) is added on top, by the layer's weight.</summary>
    Additive = 1,
}
