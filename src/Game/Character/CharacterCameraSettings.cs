/*
 * Holds plain mutable numbers and no logic: a new instance starts from the initialisers below, and
 * code holding it can change them at run time.
 */
using System.Numerics;

namespace Game.Character;

/// <summary>Tuning of a character's third-person camera, held by the character and read by its follow rig.</summary>
[Serializable]
public sealed class CharacterCameraSettings
{
    public float verticalSmoothTime = 0.12f;
    /// <summary>
    /// A third of verticalSmoothTime by default; a shorter smooth time closes a gap sooner.
    /// </summary>
    public float verticalSmoothTimeFast = 0.04f;
    public float fastVerticalSpeed = 8f;
    public float maxVerticalLag = 0.5f;
    public float snapDistance = 3f;
    public Vector2 shoulderOffset = new(0.39f, 1.02f);
    public float strafeShift = 0.4f;
    public float strafeResponsiveness = 2f;
    public float verticalVelocityShift = 0.5f;
    public float maxVerticalShift = 0.4f;
    public float verticalShiftResponsiveness = 6f;
    public float speedDistance = 0.25f;
    public float speedDistanceSmoothTime = 0.45f;
    public Vector2 pitchDistanceScale = new(0.7f, 1.1f);
    /// <summary>
    /// X is the low end and Y the high end, a span of 130 by default.
    /// </summary>
    public Vector2 pitchRange = new(-50f, 80f);
    public float speedFov = 4f;
    /// <summary>
    /// By default 0.16 more on X and 0.07 less on Y than shoulderOffset.
    /// </summary>
    public Vector2 aimShoulderOffset = new(0.55f, 0.95f);
    public float aimDistance = 1.1f;
    public float aimResponsiveness = 12f;
    public float cameraRadius = 0.15f;
    public float eyeUp = 0.06f;
    public float eyeForward = 0.1f;
    public float blendTime = 0.25f;
    /// <summary>
    /// A perspective projection needs this above zero; the default is a fifth of cameraRadius.
    /// </summary>
    public float nearClip = 0.03f;
}
