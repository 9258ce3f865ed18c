using System.Numerics;
using Engine.Core;

namespace Engine.Animation;

/// <summary>
/// Keyframed motion: tracks on transforms (by name below the animated object), curves on component fields,
/// events at marked times and, optionally, root motion (the animated object's own travel, as position and
/// rotation keys relative to the clip's start). Clips are data: made in code, saved to and read from JSON
/// (<see cref="AnimationJson"/>), shared by every animator that plays them. Build on any thread; do not change
/// a clip while an animator plays it.
/// </summary>
public sealed class AnimationClip
{
    private float? length;

    public AnimationClip(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        Name = name;
    }

    public string Name { get; }

    /// <summary>Keys per second it was authored at; informs tools, not playback.</summary>
    public float FrameRate { get; set; } = 30f;

    public AnimationWrapMode WrapMode { get; set; } = AnimationWrapMode.Clamp;

    public bool IsLooping => WrapMode != AnimationWrapMode.Clamp;

    /// <summary>Seconds: as set, else the last key of any track or event (at least one frame).</summary>
    public float Length
    {
        get => length ?? Math.Max(ComputeDuration(), 1f / Math.Max(FrameRate, 1f));
        set => length = value > 0f && float.IsFinite(value) ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "a clip lasts a positive time");
    }

    public List<BoneTrack> BoneTracks { get; } = new();

    public List<FieldTrack> FieldTracks { get; } = new();

    /// <summary>Events in any order; the animator calls them in time order.</summary>
    public List<AnimationEvent> Events { get; } = new();

    /// <summary>The animated object's travel relative to where the clip starts, in its own axes.</summary>
    public BoneTrack? RootPosition { get; set; }

    /// <summary>The animated object's turn relative to how it faces when the clip starts.</summary>
    public BoneTrack? RootRotation { get; set; }

    public bool HasRootMotion => RootPosition is not null || RootRotation is not null;

    public AnimationClip Add(BoneTrack track)
    {
        BoneTracks.Add(track ?? throw new ArgumentNullException(nameof(track)));
        return this;
    }

    public AnimationClip Add(FieldTrack track)
    {
        FieldTracks.Add(track ?? throw new ArgumentNullException(nameof(track)));
        return this;
    }

    public AnimationClip Add(AnimationEvent e)
    {
        Events.Add(e ?? throw new ArgumentNullException(nameof(e)));
        return this;
    }

    /// <summary>Null when the clip can be played, else the first thing wrong with it.</summary>
    public string? Validate()
    {
        if (length is { } l && !(l > 0f))
        {
            return "its length is not positive";
        }
        foreach (var track in BoneTracks)
        {
            if (track.Validate() is { } problem)
            {
                return $"the {track.Property} track of '{track.Bone}': {problem}";
            }
        }
        foreach (var track in FieldTracks)
        {
            if (track.Validate() is { } problem)
            {
                return $"the track of {track.Component}.{track.Member} at '{track.Path}': {problem}";
            }
        }
        foreach (var e in Events)
        {
            if (!float.IsFinite(e.Time))
            {
                return $"event '{e.FunctionName}' has no finite time";
            }
        }
        if (RootPosition is { } rp && (rp.Property != BoneProperty.Position || rp.Validate() is not null))
        {
            return "its root position track " + (rp.Validate() ?? "is not a position track");
        }
        if (RootRotation is { } rr && (rr.Property != BoneProperty.Rotation || rr.Validate() is not null))
        {
            return "its root rotation track " + (rr.Validate() ?? "is not a rotation track");
        }
        return null;
    }

    /// <summary>The clip time (0..<see cref="Length"/>) that a play time in seconds shows, after the wrap mode.</summary>
    public float WrapTime(float time)
    {
        var len = Length;
        return WrapMode switch
        {
            AnimationWrapMode.Loop => MathX.Repeat(time, len),
            AnimationWrapMode.PingPong => MathX.PingPong(time, len),
            _ => Math.Clamp(time, 0f, len),
        };
    }

    /// <summary>The root's position (relative to the start) at a clip time.</summary>
    internal Vector3 RootPositionAt(float clipTime) => RootPosition?.SampleVector(clipTime) ?? Vector3.Zero;

    internal Quaternion RootRotationAt(float clipTime) => RootRotation?.SampleRotation(clipTime) ?? Quaternion.Identity;

    private float ComputeDuration()
    {
        var d = 0f;
        foreach (var t in BoneTracks)
        {
            d = Math.Max(d, t.Duration);
        }
        foreach (var t in FieldTracks)
        {
            d = Math.Max(d, t.Duration);
        }
        foreach (var e in Events)
        {
            if (float.IsFinite(e.Time))
            {
                d = Math.Max(d, e.Time);
            }
        }
        d = Math.Max(d, RootPosition?.Duration ?? 0f);
        return Math.Max(d, RootRotation?.Duration ?? 0f);
    }
}
