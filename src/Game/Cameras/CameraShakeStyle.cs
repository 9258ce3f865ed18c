using System.Numerics;

namespace Game.Cameras;

/// <summary>One kind of camera shake: fading noise on rotation and position, plus an optional kick away from the push.</summary>
public sealed class CameraShakeStyle
{
    /// <summary>Seconds the noise lasts at full strength.</summary>
    public float duration = 0.6f;

    /// <summary>Noise speed, per second.</summary>
    public float frequency = 18f;

    /// <summary>Degrees of noise about the rig's x, y and z axes.</summary>
    public Vector3 rotation = new(2.5f, 2f, 3f);

    /// <summary>World units of noise along the rig's x, y and z axes.</summary>
    public Vector3 position = new(0.06f, 0.06f, 0.03f);

    /// <summary>Degrees of the kick at full strength.</summary>
    public float kick = 4f;

    /// <summary>How fast the kick swings back, per second.</summary>
    public float kickReturn = 9f;
}
