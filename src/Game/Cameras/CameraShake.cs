using System.Numerics;
using Engine.Core;
using Game.Character;

namespace Game.Cameras;

/// <summary>
/// Short procedural shakes of the camera rig: crashes, hard landings and explosions start one through the static
/// entry points; the camera system takes last frame's offset off the rig before it is placed and adds this
/// frame's after. At most <see cref="MaxShakes"/> run at once in a fixed array, so starting one never allocates.
/// Main thread.
/// </summary>
public sealed class CameraShake
{
    public const int MaxShakes = 8;

    /// <summary>Below this (after squaring and intensity) a shake is not worth starting.</summary>
    public const float MinStrength = 0.01f;

    public const float MaxStrength = 1.5f;

    /// <summary>The peak of sin(x)·e^(−0.7x), so the kick curve peaks at 1.</summary>
    private const float KickPeak = 0.418f;

    /// <summary>Seconds the noise takes to rise at a shake's start.</summary>
    private const float Rise = 0.02f;

    public float intensity = 1f;
    public bool squareStrength = true;

    public CameraShakeStyle explosion = new()
    {
        duration = 0.9f,
        frequency = 14f,
        rotation = new Vector3(4.5f, 3.2f, 5f),
        position = new Vector3(0.16f, 0.2f, 0.08f),
        kick = 8f,
        kickReturn = 7f,
    };

    public float explosionReach = 35f;

    public CameraShakeStyle crash = new()
    {
        duration = 0.5f,
        frequency = 22f,
        rotation = new Vector3(3f, 2.2f, 3.5f),
        position = new Vector3(0.07f, 0.09f, 0.05f),
        kick = 7f,
        kickReturn = 10f,
    };

    /// <summary>The speed change that starts a crash shake (x) and the one that gives it full strength (y).</summary>
    public Vector2 crashSpeedChange = new(0.8f, 6f);

    private readonly ActiveShake[] activeShakes = new ActiveShake[MaxShakes];
    private int activeCount;
    private Vector3 appliedPosition;
    private Quaternion appliedRotation = Quaternion.Identity;
    private bool offsetApplied;

    // The rig's pose just before and just after the last offset: a rig nobody else moved meanwhile goes back to
    // exactly where it was, free of rounding; one that was moved loses only the offset.
    private Vector3 poseBeforePosition;
    private Quaternion poseBeforeRotation;
    private Vector3 poseAfterPosition;
    private Quaternion poseAfterRotation;

    /// <summary>The rig the shakes move (the camera system's own transform); none gives no kick.</summary>
    public Transform? Rig { get; set; }

    /// <summary>The frame clock in seconds: the same for a shake's start and for now.</summary>
    public Func<float> Clock { get; set; } = static () => Time.UnscaledTime;

    /// <summary>How many shakes run.</summary>
    public int ActiveCount => activeCount;

    /// <summary>The running shake in <paramref name="slot"/> (below <see cref="ActiveCount"/>).</summary>
    public ActiveShake this[int slot] => activeShakes[slot];

    /// <summary>An offset is on the rig now.</summary>
    public bool OffsetApplied => offsetApplied;

    /// <summary>The live camera system's shake, or none.</summary>
    public static CameraShake? GetActive() => CameraSystem.Instance?.shake;

    /// <summary>The crash shake of a sudden speed change (a crash, a hard landing).</summary>
    public static void ShakeFromSpeedChange(float speedChange, Vector3 direction)
    {
        if (GetActive() is not { } shake)
        {
            return;
        }
        var s = MathX.InverseLerp(shake.crashSpeedChange.X, shake.crashSpeedChange.Y, speedChange);
        if (s > 0f)
        {
            shake.Add(shake.crash, s, direction);
        }
    }

    public static void ShakeCrash(float strength, Vector3 direction)
    {
        if (GetActive() is { } shake && strength > 0f)
        {
            shake.Add(shake.crash, Math.Clamp(strength, 0f, 1f), direction);
        }
    }

    /// <summary>An explosion at <paramref name="position"/>: a stronger explosion reaches farther (its reach grows with its strength).</summary>
    public static void ShakeFromExplosion(Vector3 position, float strength)
    {
        if (GetActive() is not { } shake || !(strength > 0f))
        {
            return;
        }
        var rig = shake.Rig?.Position ?? position;
        var reach = shake.explosionReach * strength;
        var away = rig - position;
        var f = reach > 0f ? Math.Clamp(1f - (away.Length() / reach), 0f, 1f) : 0f;
        shake.Add(shake.explosion, Math.Clamp(f * f * strength, 0f, 1f), away);
    }

    /// <summary>The speed change below which no crash shake starts; the largest float without a camera system.</summary>
    public static float GetCrashThreshold() => GetActive()?.crashSpeedChange.X ?? float.MaxValue;

    /// <summary>Starts a shake of <paramref name="style"/> pushed along the world <paramref name="direction"/>.</summary>
    public void Add(CameraShakeStyle style, float strength, Vector3 direction)
    {
        ArgumentNullException.ThrowIfNull(style);
        if (!float.IsFinite(strength))
        {
            return;
        }
        if (squareStrength)
        {
            strength *= strength;
        }
        strength *= intensity;
        if (!(strength >= MinStrength))
        {
            return;
        }
        strength = MathF.Min(strength, MaxStrength);
        var now = Clock();
        int slot;
        if (activeCount < MaxShakes)
        {
            slot = activeCount++;
        }
        else
        {
            slot = 0;
            var weakest = Weight(activeShakes[0], now);
            for (var i = 1; i < activeCount; i++)
            {
                var w = Weight(activeShakes[i], now);
                if (w < weakest)
                {
                    weakest = w;
                    slot = i;
                }
            }
        }
        var kick = Vector3.Zero;
        if (direction.LengthSquared() > 0.0001f * 0.0001f && float.IsFinite(direction.LengthSquared()) && Rig is { } rig)
        {
            var d = Vector3.Normalize(Vector3.Transform(direction, Quaternion.Inverse(rig.Rotation)));
            kick = new Vector3(-d.Z + (0.5f * d.Y), d.X, -0.6f * d.X) * style.kick;
        }
        activeShakes[slot] = new ActiveShake
        {
            style = style,
            strength = strength,
            startTime = now,
            duration = style.duration * float.Lerp(0.5f, 1f, Math.Clamp(strength, 0f, 1f)),
            kickAngles = kick,
            noiseSeed = Random.Shared.NextSingle() * 100f,
        };
    }

    /// <summary>Adds this frame's offset of every running shake to the rig; ended shakes are dropped.</summary>
    public void Apply(Transform rig)
    {
        if (activeCount == 0)
        {
            return;
        }
        var now = Clock();
        var rotationSum = Vector3.Zero;
        var positionSum = Vector3.Zero;
        for (var i = activeCount - 1; i >= 0; i--)
        {
            ref var shake = ref activeShakes[i];
            var age = now - shake.startTime;
            var kickEnd = shake.style.kickReturn > 0f ? 6f / shake.style.kickReturn : 0f;
            if (age >= shake.duration && age >= kickEnd)
            {
                activeShakes[i] = activeShakes[activeCount - 1];
                activeShakes[activeCount - 1] = default;
                activeCount--;
                continue;
            }
            var e = shake.duration > 0f ? Math.Clamp(1f - (age / shake.duration), 0f, 1f) : 0f;
            var a = Math.Clamp(age / Rise, 0f, 1f);
            var weight = shake.strength * e * e * a;
            if (weight > 0f)
            {
                var t = now * shake.style.frequency;
                rotationSum += shake.style.rotation * Noise(shake.noiseSeed, t) * weight;
                positionSum += shake.style.position * Noise(shake.noiseSeed + 31.7f, t) * weight;
            }
            if (age < kickEnd)
            {
                rotationSum += shake.kickAngles * (shake.strength * Kick(age * shake.style.kickReturn));
            }
        }
        if (activeCount == 0 && rotationSum == Vector3.Zero)
        {
            return;
        }
        poseBeforePosition = rig.Position;
        poseBeforeRotation = rig.Rotation;
        appliedRotation = MathX.Euler(rotationSum);
        appliedPosition = Vector3.Transform(positionSum, rig.Rotation);
        rig.Position += appliedPosition;
        rig.Rotation *= appliedRotation;
        poseAfterPosition = rig.Position;
        poseAfterRotation = rig.Rotation;
        offsetApplied = true;
    }

    /// <summary>Takes the offset last added off the rig again.</summary>
    public void Restore(Transform rig)
    {
        if (!offsetApplied)
        {
            return;
        }
        offsetApplied = false;
        if (rig.Position == poseAfterPosition && rig.Rotation == poseAfterRotation)
        {
            rig.Position = poseBeforePosition;
            rig.Rotation = poseBeforeRotation;
            return;
        }
        rig.Position -= appliedPosition;
        rig.Rotation *= Quaternion.Inverse(appliedRotation);
    }

    /// <summary>What is left of a shake: its strength times the share of its duration still to run.</summary>
    public static float Weight(in ActiveShake shake, float now) =>
        shake.duration > 0f ? shake.strength * MathF.Max(0f, 1f - ((now - shake.startTime) / shake.duration)) : 0f;

    /// <summary>A single damped swing: 0 at the start, 1 at its peak, a little past zero, then gone.</summary>
    public static float Kick(float x) => MathF.Sin(x) * MathF.Exp(-0.7f * x) / KickPeak;

    /// <summary>Three noise channels in -1..1 for one seed at one time.</summary>
    public static Vector3 Noise(float seed, float t) => new(
        (2f * PerlinNoise.Sample(seed, t)) - 1f,
        (2f * PerlinNoise.Sample(seed + 13.1f, t)) - 1f,
        (2f * PerlinNoise.Sample(seed + 27.9f, t)) - 1f);
}
