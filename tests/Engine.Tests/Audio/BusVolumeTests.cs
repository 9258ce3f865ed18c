/*
 * Checks that the volumes and reverb settings of mixer groups take effect, are kept in range and
 * can be reached through exposed names. The volume tests play constant clips through groups, so an
 * output sample is simply the clip's level times the gains on its way to the master. They create
 * and connect groups and voices first, call Play and then AudioRig.Mix, which is what makes the
 * engine produce blocks. The reverb and refusal tests only set values and read them back, without
 * mixing.
 */
using Engine.Audio;

namespace Engine.Tests.Audio;

public sealed class BusVolumeTests
{
    /// <summary>
    /// Gain is 10^(dB / 20), so -20 dB gives 0.1. Values are held between -80 and 20: a set 40
    /// reads back as 20 and gives 10. At the floor of -80 the gain is exactly 0 and not the 0.0001
    /// of the formula.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 1f)]
    [InlineData(-6.0206f, -6.0206f, 0.5f)]
    [InlineData(-20f, -20f, 0.1f)]
    [InlineData(6.0206f, 6.0206f, 2f)]
    [InlineData(-80f, -80f, 0f)]
    [InlineData(-200f, -80f, 0f)]
    [InlineData(40f, 20f, 10f)]
    public void ExposedDecibelVolumeScalesTheBus(float setDb, float readDb, float gain)
    {
        var rig = new AudioRig();
        var ambient = rig.Engine.Mixer.CreateGroup("Ambient");
        // The second group keeps its volume, so its 0.125 must come through unchanged in every
        // row.
        var other = rig.Engine.Mixer.CreateGroup("Sfx");
        rig.Engine.Mixer.ExposeParameter("ambient_volume", ambient, AudioMixerParameter.Volume);
        var onBus = rig.Voice(SynthClips.Constant("a", 4096, 0.25f));
        onBus.OutputGroup = ambient;
        var offBus = rig.Voice(SynthClips.Constant("b", 4096, 0.125f));
        offBus.OutputGroup = other;
        onBus.Play();
        offBus.Play();

        // Set before the first block is mixed, so the gain holds from frame 0 and every frame can
        // be compared with the same value.
        Assert.True(rig.Engine.Mixer.SetFloat("ambient_volume", setDb));
        var output = rig.Mix(1);

        Assert.True(rig.Engine.Mixer.GetFloat("ambient_volume", out var db));
        Assert.Equal(readDb, db, 3);
        for (var f = 0; f < AudioRig.Block; f++)
        {
            // At -20 dB this is 0.25 * 0.1 + 0.125 = 0.15. At the upper limit it is 2.625, so the
            // mixed samples are not cut off at 1.
            Assert.Equal(0.25f * gain + 0.125f, AudioRig.Channel(output, f, 0), 4);
            Assert.Equal(0.25f * gain + 0.125f, AudioRig.Channel(output, f, 1), 4);
        }
    }

    [Fact]
    public void ChangeWhilePlayingRampsOverOneBlockThenHolds()
    {
        var rig = new AudioRig();
        var ambient = rig.Engine.Mixer.CreateGroup("Ambient");
        rig.Engine.Mixer.ExposeParameter("ambient_volume", ambient, AudioMixerParameter.Volume);
        // 8192 frames outlast the three blocks mixed here (3072), so a drop in level can only come
        // from the volume.
        var voice = rig.Voice(SynthClips.Constant("a", 8192, 0.5f));
        voice.OutputGroup = ambient;
        voice.Play();
        // Lets a block play at full volume first; the change then meets a running signal and has
        // to be ramped.
        rig.Mix(1);

        Assert.True(rig.Engine.Mixer.SetFloat("ambient_volume", AudioMath.ToDecibel(0.25f)));
        var output = rig.Mix(2);

        // The ramp begins at the old level of 0.5, reaches 0.125 by the last frame of its block
        // and stays there through the next.
        Assert.True(AudioRig.Channel(output, 0, 0) > 0.49f);
        Assert.Equal(0.5f * 0.25f, AudioRig.Channel(output, AudioRig.Block - 1, 0), 4);
        Assert.Equal(0.5f * 0.25f, AudioRig.Channel(output, 2 * AudioRig.Block - 1, 0), 4);
        // An unknown name and a value that is not a number are turned down with false, not with an
        // exception.
        Assert.False(rig.Engine.Mixer.SetFloat("missing_volume", 0f));
        Assert.False(rig.Engine.Mixer.SetFloat("ambient_volume", float.NaN));
    }

    [Theory]
    [InlineData(-6.0206f, -6.0206f, 0.25f)]
    [InlineData(0f, -6.0206f, 0.5f)]
    [InlineData(-80f, 0f, 0f)]
    public void NestedBusesMultiplyTheirVolumes(float childDb, float parentDb, float gain)
    {
        var rig = new AudioRig();
        var music = rig.Engine.Mixer.CreateGroup("Music");
        var radio = rig.Engine.Mixer.CreateGroup("Radio", music);
        Assert.Same(music, radio.Parent);
        // A group created without a parent hangs under the master.
        Assert.Same(rig.Engine.Mixer.Master, music.Parent);
        Assert.Same(radio, rig.Engine.Mixer.FindGroup("Radio"));
        // Two halvings give 0.25, so 0.8 comes out as 0.2. A child at -80 is silent whatever its
        // parent is set to.
        radio.VolumeDb = childDb;
        music.VolumeDb = parentDb;
        var voice = rig.Voice(SynthClips.Constant("song", 4096, 0.8f));
        voice.OutputGroup = radio;
        voice.Play();

        var output = rig.Mix(2);

        // Read in the second block, where a ramp over the first could no longer affect the level.
        Assert.Equal(0.8f * gain, AudioRig.Channel(output, AudioRig.Block + 5, 0), 4);
        Assert.Equal(0.8f * gain, AudioRig.Channel(output, AudioRig.Block + 5, 1), 4);
    }

    /// <summary>
    /// Each parameter has its own limits: the dry level stops at -10000 below, the room level at 0
    /// and the decay time at 20 above.
    /// </summary>
    [Theory]
    [InlineData(AudioMixerParameter.ReverbDryLevel, -2_000f, -2_000f)]
    [InlineData(AudioMixerParameter.ReverbDryLevel, -20_000f, -10_000f)]
    [InlineData(AudioMixerParameter.ReverbRoom, 500f, 0f)]
    [InlineData(AudioMixerParameter.ReverbDecayTime, 4f, 4f)]
    [InlineData(AudioMixerParameter.ReverbDecayTime, 50f, 20f)]
    public void ExposedReverbParametersSetReadAndClearTheBusReverb(AudioMixerParameter target, float set, float read)
    {
        var rig = new AudioRig();
        var mixer = rig.Engine.Mixer;
        var radio = mixer.CreateGroup("RadioCity");
        var reverb = radio.AddReverb();
        mixer.ExposeParameter("RadioCity_param", radio, target);
        Assert.Contains("RadioCity_param", mixer.ExposedParameters);
        // Kept from before the set, as this is the value that ClearFloat has to bring back.
        Assert.True(mixer.GetFloat("RadioCity_param", out var before));

        Assert.True(mixer.SetFloat("RadioCity_param", set));

        Assert.True(mixer.GetFloat("RadioCity_param", out var value));
        Assert.Equal(read, value, 2);
        // Read from the reverb itself, to show that the exposed name changes the effect on the bus
        // and not just a stored number. The last arm serves the decay time rows.
        var actual = target switch
        {
            AudioMixerParameter.ReverbDryLevel => reverb.DryLevel,
            AudioMixerParameter.ReverbRoom => reverb.Room,
            _ => reverb.DecayTime,
        };
        Assert.Equal(read, actual, 2);
        Assert.True(mixer.ClearFloat("RadioCity_param"));
        Assert.True(mixer.GetFloat("RadioCity_param", out var cleared));
        Assert.Equal(before, cleared);
    }

    [Fact]
    public void ExposingRefusesTakenNamesAndReverbSettingsOfBusesWithoutReverb()
    {
        var mixer = new AudioRig().Engine.Mixer;
        var ambient = mixer.CreateGroup("Ambient");
        mixer.ExposeParameter("ambient_volume", ambient, AudioMixerParameter.Volume);

        // The name is taken even when the group and the parameter are the same as before.
        Assert.Throws<ArgumentException>(() => mixer.ExposeParameter("ambient_volume", ambient, AudioMixerParameter.Volume));
        // Ambient never had AddReverb called, so it has no room level to expose.
        Assert.Throws<ArgumentException>(() => mixer.ExposeParameter("ambient_room", ambient, AudioMixerParameter.ReverbRoom));
        // Here the group belongs to a different mixer than the one asked to expose it.
        Assert.Throws<ArgumentException>(() => new AudioRig().Engine.Mixer.ExposeParameter("x", ambient, AudioMixerParameter.Volume));
        // The refused call must leave nothing behind: the name stays unknown to both reading and
        // clearing.
        Assert.False(mixer.GetFloat("ambient_room", out _));
        Assert.False(mixer.ClearFloat("ambient_room"));
    }
}
