using System.Numerics;
using Engine;
using Engine.Core;
using Engine.Rendering;

namespace Game.Cameras;

/// <summary>
/// The slow, continuous camera sway of dazes: entries of a style, each for a duration at a weight, eased in over the
/// style's fade-in and out over its fade-out, swaying the camera's rotation, position and field of view on waves of
/// their own phase. The offsets are taken off the camera before it is placed and put back after, so they never add
/// up. One player per host. Main thread.
/// </summary>
public static class CameraMotionPlayer
{
    private static readonly ServiceKey<State> Slot = new("CameraMotionPlayer.State");

    /// <summary>Game time in seconds the entries run on; tests give their own.</summary>
    public static Func<float> Clock
    {
        get => Get().clock;
        set => Get().clock = value;
    }

    /// <summary>The style dazes play.</summary>
    public static CameraMotionStyle DefaultStyle
    {
        get => Get().defaultStyle;
        set => Get().defaultStyle = value;
    }

    /// <summary>Entries still running or fading out.</summary>
    public static int ActiveCount => Get().entries.Count;

    public static Vector3 AppliedPosition => Get().appliedPosition;
    public static Vector3 AppliedRotation => Get().appliedRotation;
    public static float AppliedFieldOfView => Get().appliedFov;

    /// <summary>Starts <paramref name="style"/> now for <paramref name="duration"/> seconds at <paramref name="weight"/>.</summary>
    public static void Play(CameraMotionStyle? style, float duration, float weight)
    {
        if (style is null || !(duration > 0f) || !(weight > 0f) || EngineHost.Current is null)
        {
            return;
        }

        var state = Get();
        state.entries.Add(new CameraMotionEntry(style, state.clock(), duration, MathX.Clamp01(weight), System.Random.Shared.NextSingle() * 100f));
    }

    /// <summary>Ends the entries of <paramref name="style"/>: each fades out over the style's fade-out from now.</summary>
    public static void Stop(CameraMotionStyle? style)
    {
        if (style is null || EngineHost.Current is null)
        {
            return;
        }

        var state = Get();
        var now = state.clock();
        for (var i = 0; i < state.entries.Count; i++)
        {
            var e = state.entries[i];
            if (ReferenceEquals(e.Style, style))
            {
                var end = now + MathF.Max(0f, style.fadeOut);
                if (end < e.Start + e.Duration)
                {
                    state.entries[i] = e with { Duration = end - e.Start };
                }
            }
        }
    }

    /// <summary>Takes last frame's offsets off the camera; call before the camera is placed for this frame.</summary>
    public static void Restore(Transform? rig, Camera? camera)
    {
        if (EngineHost.Current is null || rig is null)
        {
            return;
        }

        var state = Get();
        if (!state.applied)
        {
            return;
        }

        state.applied = false;
        rig.Position -= state.appliedWorldPosition;
        rig.Rotation *= Quaternion.Inverse(state.appliedQuaternion);
        if (camera is not null && EngineObject.IsAlive(camera))
        {
            camera.FieldOfView -= state.appliedFov;
        }
    }

    /// <summary>Takes last frame's offsets off the camera, works out this frame's from every entry and puts them on.</summary>
    public static void Apply(Transform? rig, Camera? camera)
    {
        if (EngineHost.Current is null || rig is null)
        {
            return;
        }

        Restore(rig, camera);
        var state = Get();
        var now = state.clock();
        var rotation = Vector3.Zero;
        var position = Vector3.Zero;
        var fov = 0f;
        for (var i = state.entries.Count - 1; i >= 0; i--)
        {
            var e = state.entries[i];
            var age = now - e.Start;
            if (age >= e.Duration)
            {
                state.entries.RemoveAt(i);
                continue;
            }

            var w = Envelope(e.Style, age, e.Duration) * e.Weight;
            if (w <= 0f)
            {
                continue;
            }

            var s = e.Style;
            var t = now + e.Phase;
            rotation += w * new Vector3(
                s.rotation.X * Wave(s.rotationSpeed.X, t, 0f),
                s.rotation.Y * Wave(s.rotationSpeed.Y, t, 1.7f),
                s.rotation.Z * Wave(s.rotationSpeed.Z, t, 3.1f));
            position += w * new Vector3(
                s.position.X * Wave(s.positionSpeed, t, 0.6f),
                s.position.Y * Wave(s.positionSpeed * 1.31f, t, 2.3f),
                s.position.Z * Wave(s.positionSpeed * 0.77f, t, 4.2f));
            fov += w * s.fieldOfView * Wave(s.fieldOfViewSpeed, t, 5.3f);
        }

        state.appliedRotation = rotation;
        state.appliedPosition = position;
        state.appliedFov = fov;
        if (rotation == Vector3.Zero && position == Vector3.Zero && fov == 0f)
        {
            return;
        }

        var turn = MathX.Euler(rotation.X, rotation.Y, rotation.Z);
        var world = Vector3.Transform(position, rig.Rotation);
        rig.Position += world;
        rig.Rotation *= turn;
        if (camera is not null && EngineObject.IsAlive(camera))
        {
            camera.FieldOfView += fov;
        }

        state.appliedWorldPosition = world;
        state.appliedQuaternion = turn;
        state.applied = true;
    }

    /// <summary>How much of an entry shows <paramref name="age"/> seconds in: eased in, full, eased out at its end.</summary>
    public static float Envelope(CameraMotionStyle style, float age, float duration)
    {
        if (age < 0f || age >= duration)
        {
            return 0f;
        }

        var fadeIn = style.fadeIn > 0f ? Ease(age / style.fadeIn) : 1f;
        var fadeOut = style.fadeOut > 0f ? Ease((duration - age) / style.fadeOut) : 1f;
        return MathF.Min(fadeIn, fadeOut);
    }

    /// <summary>Ends every entry at once and forgets the offsets (a new scene, a test).</summary>
    public static void Clear()
    {
        if (EngineHost.Current is null)
        {
            return;
        }

        var state = Get();
        state.entries.Clear();
        state.applied = false;
        state.appliedPosition = state.appliedRotation = Vector3.Zero;
        state.appliedFov = 0f;
    }

    private static float Ease(float x)
    {
        var t = MathX.Clamp01(x);
        return t * t * (3f - (2f * t));
    }

    // Two sines of unrelated rates give a sway that does not visibly repeat.
    private static float Wave(float speed, float t, float offset) =>
        (0.7f * MathF.Sin((t * speed * MathF.Tau) + offset)) + (0.3f * MathF.Sin((t * speed * 2.37f * MathF.Tau) + (offset * 1.9f)));

    private static State Get() => Slot.GetOrCreate(static () => new State());

    private sealed class State
    {
        public readonly List<CameraMotionEntry> entries = new();
        public Func<float> clock = static () => Time.TimeSinceStart;
        public CameraMotionStyle defaultStyle = new();
        public bool applied;
        public Vector3 appliedPosition;
        public Vector3 appliedRotation;
        public Vector3 appliedWorldPosition;
        public Quaternion appliedQuaternion = Quaternion.Identity;
        public float appliedFov;
    }
}
