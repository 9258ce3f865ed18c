/*
 * Checks how distance, direction, spatial blend and spread set the level in the two channels. Most
 * tests place a voice relative to the listener, mix one block of a constant clip and read a frame,
 * so the sample divided by the clip's level is the gain. The last test goes through game objects
 * and a running host instead, where positions reach the mixer by way of the frame step.
 */
using System.Numerics;
using Engine.Audio;
using Engine.Core;

namespace Engine.Tests.Audio;

public sealed class RolloffTests
{
    /// <summary>
    /// Linear falls from 1 at 2 m to 0 at 20 m: at 11 m it is (20 - 11) / (20 - 2) = 0.5.
    /// Logarithmic is the minimum divided by the distance, 2 / 8 = 0.25, and holds its value at 20
    /// m, 0.1, beyond that. Both stay at 1 inside the minimum.
    /// </summary>
    [Theory]
    [InlineData(AudioRolloffMode.Linear, 0.5f, 1f)]
    [InlineData(AudioRolloffMode.Linear, 2f, 1f)]
    [InlineData(AudioRolloffMode.Linear, 11f, 0.5f)]
    [InlineData(AudioRolloffMode.Linear, 20f, 0f)]
    [InlineData(AudioRolloffMode.Linear, 35f, 0f)]
    [InlineData(AudioRolloffMode.Logarithmic, 0.5f, 1f)]
    [InlineData(AudioRolloffMode.Logarithmic, 2f, 1f)]
    [InlineData(AudioRolloffMode.Logarithmic, 8f, 0.25f)]
    [InlineData(AudioRolloffMode.Logarithmic, 20f, 0.1f)]
    [InlineData(AudioRolloffMode.Logarithmic, 35f, 0.1f)]
    public void ThreeDimensionalLevelFollowsTheRolloffBetweenMinAndMax(AudioRolloffMode mode, float distance, float expected)
    {
        var rig = new AudioRig();
        // The listener stands away from the origin and looks along +X, so "ahead" is not simply +Z.
        var listenerAt = new Vector3(3f, 1f, -4f);
        rig.Engine.Listener.Position = listenerAt;
        // A quarter turn about Y takes +Z to +X. The source lies on that axis, so both ears must
        // get the same level; a mixer that ignored the rotation would pan it to one side.
        rig.Engine.Listener.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f);
        var voice = rig.Voice(SynthClips.Constant("hum", 8192, 0.5f));
        voice.SpatialBlend = 1f;
        voice.RolloffMode = mode;
        voice.MinDistance = 2f;
        voice.MaxDistance = 20f;
        voice.Position = listenerAt + Vector3.UnitX * distance;
        voice.Play();

        var output = rig.Mix(1);

        Assert.Equal(0.5f * expected, AudioRig.Channel(output, 100, 0), 4);
        Assert.Equal(0.5f * expected, AudioRig.Channel(output, 100, 1), 4);
    }

    /// <summary>
    /// With the curve, 2.5 m is 0.25 of the maximum, halfway from (0, 1) to (0.5, 0.2), which gives
    /// 0.6. Without it, 2.5 m gives 1 - 2.5 / 10 = 0.75.
    /// </summary>
    [Theory]
    // distance (max 10 m), level; the curve is (0, 1), (0.5, 0.2), (0.8, 0.1) against distance ÷ max, flat past its ends
    [InlineData(0f, 1f, true)]
    [InlineData(2.5f, 0.6f, true)]
    [InlineData(5f, 0.2f, true)]
    [InlineData(6.5f, 0.15f, true)]
    [InlineData(9f, 0.1f, true)]
    [InlineData(30f, 0.1f, true)]
    // Without a curve the custom mode falls in a line from the listener to the max distance.
    [InlineData(2.5f, 0.75f, false)]
    [InlineData(12f, 0f, false)]
    public void CustomRolloffFollowsItsCurveOverTheMaxDistance(float distance, float level, bool withCurve)
    {
        var rig = new AudioRig();
        var voice = rig.Voice(SynthClips.Constant("hum", 8192, 0.5f));
        voice.SpatialBlend = 1f;
        voice.RolloffMode = AudioRolloffMode.Custom;
        voice.MaxDistance = 10f;
        if (withCurve)
        {
            // The points are given out of order on purpose of the check: the curve must give the
            // same levels as if they were sorted by distance.
            voice.CustomRolloffCurve = new AudioRolloffCurve([(0.8f, 0.1f), (0f, 1f), (0.5f, 0.2f)]);
        }
        voice.Position = new Vector3(0f, 0f, distance);
        voice.Play();

        var output = rig.Mix(1);

        Assert.Equal(0.5f * level, AudioRig.Channel(output, 100, 0), 4);
        Assert.Equal(0.5f * level, AudioRig.Channel(output, 100, 1), 4);
    }

    /// <summary>
    /// At 5 m of 10 the attenuated level is 0.5. A blend of 0.5 takes half of the flat level and
    /// half of that: 0.5 × 1 + 0.5 × 0.5 = 0.75.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, 1f)]
    [InlineData(0.5f, 0.75f, 0.75f)]
    [InlineData(1f, 0.5f, 0.5f)]
    public void SpatialBlendMixesTheFlatAndTheAttenuatedLevel(float blend, float left, float right)
    {
        var rig = new AudioRig();
        var voice = rig.Voice(SynthClips.Constant("hum", 8192, 1f));
        voice.SpatialBlend = blend;
        voice.RolloffMode = AudioRolloffMode.Linear;
        voice.MinDistance = 0f;
        voice.MaxDistance = 10f;
        voice.Position = new Vector3(0f, 0f, 5f);
        voice.Play();

        var output = rig.Mix(1);

        Assert.Equal(left, AudioRig.Channel(output, 10, 0), 4);
        Assert.Equal(right, AudioRig.Channel(output, 10, 1), 4);
    }

    /// <summary>
    /// The source is 5 m away in all rows, so 0.5 is the roll-off and the rest is panning. A source
    /// fully to one side is silent in the other ear, one ahead or above reaches both at the full
    /// 0.5, and a spread of 180 degrees removes the panning.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, -5f, 0f, 0f, 0.5f)]
    [InlineData(0f, 0f, 5f, 0f, 0.5f, 0f)]
    [InlineData(0f, 5f, 0f, 0f, 0.5f, 0.5f)]
    [InlineData(5f, 0f, 0f, 0f, 0.5f, 0.5f)]
    [InlineData(0f, 0f, -5f, 180f, 0.5f, 0.5f)]
    public void SourceObjectIsPannedByItsDirectionFromTheListenerObject(float x, float y, float z, float spread, float left, float right)
    {
        using var host = new EngineHost(new ManualClock());
        var engine = AudioEngine.Attach(host, new NullAudioOutput(AudioRig.Rate));
        // Facing +X, the listener's right hand points along -Z.
        var ears = new GameObject("ears");
        ears.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f);
        ears.AddComponent<AudioListener>();
        var emitter = new GameObject("emitter");
        var source = emitter.AddComponent<AudioSource>();
        // Leaves the explicit Play below as the start of the sound, after the clip and the spatial
        // settings are in place.
        source.PlayOnAwake = false;
        source.Clip = SynthClips.Constant("hum", 48_000, 1f);
        source.Loop = true;
        source.SpatialBlend = 1f;
        source.Spread = spread;
        source.RolloffMode = AudioRolloffMode.Linear;
        source.MinDistance = 0f;
        source.MaxDistance = 10f;
        source.Play();

        // The object moves after the source started: the frame step carries the new position to the mixer.
        emitter.Transform.Position = new Vector3(x, y, z);
        host.RunFrames(3, 0.05);

        Assert.True(source.IsPlaying);
        // Here the host's frames drive the mixing, 0.15 s in all. The check makes sure that blocks
        // were mixed before their samples are read.
        Assert.True(engine.MixedFrames >= 2 * AudioRig.Block);
        var leftOut = new float[64];
        var rightOut = new float[64];
        engine.GetOutputData(leftOut, 0);
        engine.GetOutputData(rightOut, 1);
        Assert.All(leftOut, s => Assert.Equal(left, s, 4));
        Assert.All(rightOut, s => Assert.Equal(right, s, 4));
    }
}
