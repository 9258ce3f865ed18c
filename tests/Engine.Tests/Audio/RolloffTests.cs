using System.Numerics;
using Engine.Audio;

namespace Engine.Tests.Audio;

public sealed class RolloffTests
{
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

    [Theory]
    [InlineData(0f, 0f, -5f, 0f, 0f, 0.5f)]
    [InlineData(0f, 0f, 5f, 0f, 0.5f, 0f)]
    [InlineData(0f, 5f, 0f, 0f, 0.5f, 0.5f)]
    [InlineData(5f, 0f, 0f, 0f, 0.5f, 0.5f)]
    [InlineData(0f, 0f, -5f, 180f, 0.5f, 0.5f)]
    public void ThreeDimensionalSourceIsPannedByItsDirectionFromTheListener(float x, float y, float z, float spread, float left, float right)
    {
        var rig = new AudioRig();
        // Facing +X, the listener's right hand points along -Z.
        rig.Engine.Listener.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f);
        var voice = rig.Voice(SynthClips.Constant("hum", 8192, 1f));
        voice.SpatialBlend = 1f;
        voice.Spread = spread;
        voice.RolloffMode = AudioRolloffMode.Linear;
        voice.MinDistance = 0f;
        voice.MaxDistance = 10f;
        voice.Position = new Vector3(x, y, z);
        voice.Play();

        var output = rig.Mix(1);

        Assert.Equal(left, AudioRig.Channel(output, 10, 0), 4);
        Assert.Equal(right, AudioRig.Channel(output, 10, 1), 4);
    }
}
