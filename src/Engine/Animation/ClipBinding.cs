using System.Numerics;
using Engine.Core;

namespace Engine.Animation;

/// <summary>
/// A clip tied to one animator's transforms and fields: the slot each track drives (-1 where the animator has
/// no such transform or member), mirrored or not, with the clip's first-frame values for additive layers.
/// </summary>
internal sealed class ClipBinding
{
    public ClipBinding(AnimationClip clip, bool valid, bool mirrored, int trackCount, int fieldCount)
    {
        Clip = clip;
        Valid = valid;
        Mirrored = mirrored;
        Length = clip.Length;
        Loop = clip.WrapMode;
        TrackSlots = new int[trackCount];
        FieldSlots = new int[fieldCount];
        ReferencePositions = new Vector3[trackCount];
        ReferenceRotations = new Quaternion[trackCount];
        Tracks = clip.BoneTracks.Take(trackCount).ToArray();
        TimeGroups = new int[trackCount];
        var firsts = new List<int>();
        for (var k = 0; k < trackCount; k++)
        {
            var group = firsts.FindIndex(f => clip.BoneTracks[f].KeyCount > 0 && clip.BoneTracks[f].SameKeyTimes(clip.BoneTracks[k]));
            if (group < 0)
            {
                group = firsts.Count;
                firsts.Add(k);
            }
            TimeGroups[k] = group;
        }
        GroupSegments = new int[firsts.Count];
        GroupAlong = new float[firsts.Count];
        GroupStamps = new int[firsts.Count];
        var events = clip.Events.ToArray();
        Array.Sort(events, static (a, b) => a.Time.CompareTo(b.Time));
        Events = events;
    }

    public AnimationClip Clip { get; }

    /// <summary>False for a clip that failed to validate: it then moves nothing.</summary>
    public bool Valid { get; }

    public bool Mirrored { get; }

    /// <summary>The clip's length, read once: it is asked for many times a frame.</summary>
    public float Length { get; }

    public AnimationWrapMode Loop { get; }

    /// <summary>The clip's bone tracks as bound (one per entry of <see cref="TrackSlots"/>).</summary>
    public BoneTrack[] Tracks { get; }

    public int[] TrackSlots { get; }

    public int[] FieldSlots { get; }

    /// <summary>Each track's value at time 0 (positions and scales in the vector, rotations in the quaternion).</summary>
    public Vector3[] ReferencePositions { get; }

    public Quaternion[] ReferenceRotations { get; }

    /// <summary>
    /// For each track, the group of tracks with the very same key times (clips made from poses key every bone at
    /// the same times): one search for the segment serves the whole group at a sample.
    /// </summary>
    public int[] TimeGroups { get; }

    /// <summary>Per group, the segment and the place in it found at the sample stamped in <see cref="GroupStamps"/>.</summary>
    public int[] GroupSegments { get; }

    public float[] GroupAlong { get; }

    public int[] GroupStamps { get; }

    /// <summary>Bumped at every sample of the clip, so the groups' places of an earlier sample count as not found.</summary>
    public int SampleStamp { get; set; }

    /// <summary>Events in time order.</summary>
    public AnimationEvent[] Events { get; }

    public float WrapTime(float time) => Loop switch
    {
        AnimationWrapMode.Loop => MathX.Repeat(time, Length),
        AnimationWrapMode.PingPong => MathX.PingPong(time, Length),
        _ => Math.Clamp(time, 0f, Length),
    };

    public static Vector3 MirrorPosition(Vector3 p) => new(-p.X, p.Y, p.Z);

    public static Quaternion MirrorRotation(Quaternion q) => new(q.X, -q.Y, -q.Z, q.W);
}
