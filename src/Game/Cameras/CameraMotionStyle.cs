using System.Numerics;

namespace Game.Cameras;

/// <summary>The tuning of the continuous, slow camera sway a dazed character sees.</summary>
public sealed class CameraMotionStyle
{
    public float fadeIn = 0.6f;
    public float fadeOut = 1f;
    public Vector3 rotation = new(2f, 2f, 4f);
    public Vector3 rotationSpeed = new(0.3f, 0.23f, 0.17f);
    public Vector3 position = new(0.03f, 0.02f, 0f);
    public float positionSpeed = 0.2f;
    public float fieldOfView;
    public float fieldOfViewSpeed = 0.25f;
}
