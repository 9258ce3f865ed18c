using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Core;

namespace Game.Content.Humanoid;

/// <summary>
/// Turns a pose written as a function of the cycle's phase (0..1) into a clip: each bone's angles (degrees, as
/// <see cref="MathX.Euler(float, float, float)"/> takes them) and the hips' height, sampled at even keys.
/// </summary>
internal sealed class PoseSampler
{
    private readonly Dictionary<HumanBone, Vector3> angles = new();

    /// <summary>The hips' offset from their bind place for the sample being written.</summary>
    public Vector3 HipsOffset { get; set; }

    /// <summary>Sets a bone's angles for the sample being written; a bone left unset keeps its bind rotation.</summary>
    public void Set(HumanBone bone, float x, float y = 0f, float z = 0f) => angles[bone] = new Vector3(x, y, z);

    /// <summary>Sets the left bone's angles and the mirror of them on the right one (y and z turn the other way).</summary>
    public void Both(HumanBone leftBone, float x, float y = 0f, float z = 0f)
    {
        Set(leftBone, x, y, z);
        Set(HumanBones.Mirror(leftBone), x, -y, -z);
    }

    /// <summary>
    /// Samples <paramref name="pose"/> at <paramref name="keys"/> even phases into a clip. Mirrored, every left
    /// bone's angles go to the right one (y and z turned the other way) and the hips' sideways offset flips.
    /// </summary>
    public static AnimationClip Sample(string name, float length, AnimationWrapMode wrap, int keys, Vector3 hipsBind, Action<float, PoseSampler> pose, bool mirror = false)
    {
        var frames = new List<(float Time, Dictionary<HumanBone, Vector3> Angles, Vector3 Hips)>();
        var sampler = new PoseSampler();
        var last = wrap == AnimationWrapMode.Loop ? keys : keys - 1;
        for (var k = 0; k <= last; k++)
        {
            var phase = (float)k / (wrap == AnimationWrapMode.Loop ? keys : Math.Max(1, keys - 1));
            sampler.angles.Clear();
            sampler.HipsOffset = Vector3.Zero;
            // A loop's last key is its first again, so it closes without a seam.
            pose(wrap == AnimationWrapMode.Loop && k == keys ? 0f : phase, sampler);
            var taken = new Dictionary<HumanBone, Vector3>();
            foreach (var (bone, a) in sampler.angles)
            {
                taken[mirror ? HumanBones.Mirror(bone) : bone] = mirror ? new Vector3(a.X, -a.Y, -a.Z) : a;
            }
            var hips = sampler.HipsOffset;
            frames.Add((phase * length, taken, mirror ? new Vector3(-hips.X, hips.Y, hips.Z) : hips));
        }
        var clip = new AnimationClip(name) { WrapMode = wrap, Length = length, FrameRate = keys / length };
        var bones = frames.SelectMany(f => f.Angles.Keys).Distinct().OrderBy(b => (int)b).ToList();
        foreach (var bone in bones)
        {
            var track = frames.Select(f => (f.Time, MathX.Euler(f.Angles.GetValueOrDefault(bone)))).ToArray();
            // A bone that holds still over the clip (most fingers) needs one key: it samples for nothing.
            if (Array.TrueForAll(track, k => k.Item2 == track[0].Item2))
            {
                track = [track[0]];
            }
            clip.Add(BoneTrack.Rotations(HumanBones.NameOf(bone), track, CurveInterpolation.Cubic));
        }
        if (frames.Exists(f => f.Hips != Vector3.Zero))
        {
            var track = frames.Select(f => (f.Time, hipsBind + f.Hips)).ToArray();
            clip.Add(BoneTrack.Vectors(HumanBones.NameOf(HumanBone.Hips), BoneProperty.Position, track, CurveInterpolation.Cubic));
        }
        return clip;
    }
}
