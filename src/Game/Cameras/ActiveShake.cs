/*
 * Groups the values of one shake in a mutable struct, so assignment copies them all.
 */
using System.Numerics;

namespace Game.Cameras;

/// <summary>A shake that is running.</summary>
public struct ActiveShake
{
    public CameraShakeStyle style;
    public float strength;
    public float startTime;
    public float duration;
    public Vector3 kickAngles;
    public float noiseSeed;
}
