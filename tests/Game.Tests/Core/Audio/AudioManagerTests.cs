/*
 * Drives the audio manager through AudioKit, which hosts it headlessly with one record, "door", of
 * four clips. Its Played handler fills Plays, so the tests check the clip and volume chosen rather
 * than any sound. Fades, filters and areas advance only when the host is stepped, so those tests
 * call Step in loops long enough for the blend to finish and then read the manager's state.
 * Settings are changed after the kit is built and before the call under test.
 */
using System.Numerics;
using Engine;
using Engine.Audio;
using Engine.Core;
using Engine.Physics;
using Game.CityEnvironment;
using Game.Core;
using Game.Data;

namespace Game.Tests.Core.Audio;

/// <summary>The audio manager: sound ids as peers send them, the effect setting, collision rules and the reverb areas.</summary>
public sealed class AudioManagerTests
{
    /// <summary>
    /// Parts left out of an id fall back: without an index the first clip plays, without a volume
    /// it plays at 1. The last row shows that exponent notation is accepted for the volume, though
    /// not for the index.
    /// </summary>
    public static TheoryData<string, int, float> PlayedIds => new()
    {
        // id, clip index, volume
        { "door,3,0.5", 3, 0.5f },
        { "door,2,0.5", 2, 0.5f },
        { "door", 0, 1f },
        { "door,1", 1, 1f },
        { "door,0,1e-1", 0, 0.1f },
    };

    [Theory]
    [MemberData(nameof(PlayedIds))]
    public void AnIdPlaysItsClipAtItsVolumeTimesTheSetting(string id, int clip, float volume)
    {
        using var kit = new AudioKit();
        SettingsManager.Instance.SetAudioSfx(0.5f);
        kit.Manager.PlaySfxIdOn(kit.Source, id);
        var play = Assert.Single(kit.Plays);
        Assert.Same(kit.Clips[clip], play.Clip);
        // The id's volume is scaled by the setting: "door,3,0.5" gives 0.5 * 0.5 = 0.25, and
        // "door,0,1e-1" gives 0.05.
        Assert.Equal(volume * 0.5f, play.Volume, 5);
    }

    /// <summary>
    /// The record has clips 0 to 3, so 4, 9 and -1 are out of range, and 99999999999 does not fit
    /// an int. A decimal comma, as in "door,1,0,5", makes four parts and is refused. The index must
    /// be plain ASCII digits: no other script, exponent, hex prefix or leading space.
    /// </summary>
    [Theory]
    [InlineData("door,9")]
    [InlineData("door,4,0.5")]
    [InlineData("door,-1")]
    [InlineData("door,x,0.5")]
    [InlineData("door,1,loud")]
    [InlineData("door,1,NaN")]
    [InlineData("door,1,-2")]
    [InlineData("door,1,0.5,7")]
    [InlineData(",1,0.5")]
    [InlineData("door,99999999999")]
    [InlineData("door,1,0,5")]
    [InlineData(",,,")]
    [InlineData("door,,")]
    [InlineData("door,1,0.5,")]
    [InlineData("door,\u0661,0.5")]
    [InlineData("door,1e3")]
    [InlineData("door,0x1")]
    [InlineData("door, 1")]
    public void ABadOrOutOfRangeIdPlaysNothingAndIsLoggedOnce(string id)
    {
        using var kit = new AudioKit();
        using var log = new LogCapture();
        kit.Manager.PlaySfxIdOn(kit.Source, id);
        // The same id goes in twice, so the single log line below shows that a repeat is not
        // logged again.
        kit.Manager.PlaySfxIdOn(kit.Source, id);
        Assert.Empty(kit.Plays);
        Assert.Single(log.Containing("[AudioManager]"));
    }

    /// <summary>
    /// An id can be well formed and still name a record that is not registered here. Unlike a
    /// malformed id, that is no error, so neither it nor a null id leaves a log line.
    /// </summary>
    [Theory]
    [InlineData("window,1,0.5")]
    [InlineData(null)]
    public void AnIdOfARecordThisClientLacksPlaysNothingSilently(string? id)
    {
        using var kit = new AudioKit();
        using var log = new LogCapture();
        kit.Manager.PlaySfxIdOn(kit.Source, id);
        Assert.Empty(kit.Plays);
        Assert.Empty(log.Containing("[AudioManager]"));
    }

    [Fact]
    public void WithTheEffectSettingAtZeroNothingPlaysNetworkIdsIncluded()
    {
        using var kit = new AudioKit();
        SettingsManager.Instance.SetAudioSfx(0f);
        // The id asks for full volume, yet the setting wins. The by-name and by-clip calls go
        // through the same check, so all three entry points stay silent.
        kit.Manager.PlaySfxIdOn(kit.Source, "door,1,1");
        kit.Manager.PlaySfx("door", 1);
        kit.Manager.PlayClip(kit.Clips[0], 1);
        Assert.Empty(kit.Plays);
    }

    /// <summary>
    /// German writes a decimal comma, which would turn 0.25 into an extra id part, so both writing
    /// and parsing have to ignore the current culture.
    /// </summary>
    [Theory]
    [InlineData("fa-IR")]
    [InlineData("de-DE")]
    public void IdsAreWrittenAndReadWithAPointWhateverTheLanguage(string culture)
    {
        using var kit = new AudioKit();
        using var scope = new CultureScope(culture);
        var id = kit.Manager.SfxId("door", 0.25f)!;
        // The index is drawn at random from the four clips, so only its range is fixed; the volume
        // text must be exact.
        Assert.Matches(@"^door,[0-3],0\.25$", id);
        kit.Manager.PlaySfxIdOn(kit.Source, "door,1,0.75");
        Assert.Equal(0.75f, Assert.Single(kit.Plays).Volume, 5);
    }

    [Fact]
    public void AnIdNamesTheClipThatTheRecordDrew()
    {
        using var kit = new AudioKit();
        for (var i = 0; i < 10; i++)
        {
            var id = kit.Manager.SfxId("door", 1)!;
            // SfxId draws from the record, which appends the pick to its history. The last history
            // entry must therefore equal the index in the id, or a receiver would play another
            // clip than the one drawn.
            Assert.Equal(kit.Door.History[^1], int.Parse(id.Split(',')[1], System.Globalization.CultureInfo.InvariantCulture));
        }

        Assert.Null(kit.Manager.SfxId("nothere", 1));
    }

    /// <summary>
    /// The rule is "*" with "metal", so one side must be metal and the other may be anything. Wood
    /// on stone has no metal side and gets null.
    /// </summary>
    [Theory]
    [InlineData("metal", "wood", true)]
    [InlineData("wood", "metal", true)]
    [InlineData("wood", "stone", false)]
    public void ACollisionRuleWithAWildcardMatchesInEitherOrder(string a, string b, bool matched)
    {
        using var kit = new AudioKit();
        kit.Manager.collisionSfxList.Add(new CollisionSfx { tag1 = "*", tag2 = "metal", sfxDataNames = ["door"] });
        var id = kit.Manager.CollisionSfxId(a, b, 0.5f);
        Assert.Equal(matched, id is not null);
    }

    [Fact]
    public void ACollisionRuleWhoseRecordsAreMissingGivesWayToTheNext()
    {
        using var kit = new AudioKit();
        // Both rules match car against wall. The first is tried first but names an unregistered
        // record, so the search must go on instead of ending with null.
        kit.Manager.collisionSfxList.Add(new CollisionSfx { tag1 = "car", tag2 = "*", sfxDataNames = ["missing"] });
        kit.Manager.collisionSfxList.Add(new CollisionSfx { tag1 = "*", tag2 = "*", sfxDataNames = ["door"] });
        Assert.StartsWith("door,", kit.Manager.CollisionSfxId("car", "wall", 1));
    }

    /// <summary>
    /// The conversion is 20 * log10(linear): 0.1 gives -20 and 1 gives 0. The logarithm has no
    /// finite value at zero or below, so those inputs give the floor of -80.
    /// </summary>
    [Theory]
    [InlineData(-1f, -80f)]
    [InlineData(0f, -80f)]
    [InlineData(1f, 0f)]
    [InlineData(0.1f, -20f)]
    public void VolumesConvertToDecibels(float linear, float db) => Assert.Equal(db, AudioManager.ToDecibel(linear), 4);

    [Fact]
    public void LeavingEveryReverbAreaBlendsBackToNoLowPassAndNoReverb()
    {
        using var kit = new AudioKit();
        var listener = new GameObject("listener").AddComponent<AudioListener>();
        var room = new GameObject("tunnel");
        var volume = room.AddComponent<BoxCollider>();
        volume.Size = new Vector3(10, 10, 10);
        volume.IsTrigger = true;
        var area = room.AddComponent<ReverbSoundArea>();
        area.reverb = ReverbPreset.Cave;
        area.lowPass = 800;
        // Forty steps of 0.05 make two seconds, enough for the cutoff to settle on the area's 800.
        for (var i = 0; i < 40; i++)
        {
            kit.Test.Step(0.05);
        }

        Assert.Equal(800f, kit.Manager.CutoffCurrent, 1);
        Assert.True(kit.Manager.LowPassFilter!.Enabled);
        Assert.True(kit.Manager.ReverbFilter!.Enabled);
        Assert.Equal(ReverbPreset.Cave, kit.Manager.ReverbFilter.ReverbPreset);

        // The box reaches 5 units from its centre, so x = 50 is well outside it.
        listener.Transform.Position = new Vector3(50, 0, 0);
        kit.Test.Step(0.1);
        // One step after leaving, the cutoff must lie strictly between 800 and 22000, which shows
        // a gradual blend and not a jump.
        Assert.InRange(kit.Manager.CutoffCurrent, 801f, 21999f);
        for (var i = 0; i < 20; i++)
        {
            kit.Test.Step(0.05);
        }

        // At 22000 the low pass counts as off, and both filters are disabled rather than left
        // running with neutral values.
        Assert.Equal(22000f, kit.Manager.CutoffCurrent, 0);
        Assert.False(kit.Manager.LowPassFilter.Enabled);
        Assert.False(kit.Manager.ReverbFilter.Enabled);
    }

    [Fact]
    public void TheSmallestEffectAreaSetsTheAmbientVolume()
    {
        using var kit = new AudioKit();
        using var engine = new AudioEngine(new NullAudioOutput());
        var mixer = engine.Mixer;
        // The manager sets the ambient volume through a named mixer parameter, so the name has to
        // be exposed on a group before the manager can write it or the test read it.
        mixer.ExposeParameter(AudioManager.AmbientVolumeParameter, mixer.Master, AudioMixerParameter.Volume);
        kit.Manager.audioMixer = mixer;
        // Builds a cubic area whose edge length decides its rank and whose ambient volume shows in
        // the mixer.
        AudioEffectArea Area(float size, float volume)
        {
            var o = new GameObject("area");
            o.AddComponent<BoxCollider>().Size = new Vector3(size, size, size);
            var a = o.AddComponent<AudioEffectArea>();
            a.areaAudioEffect = new AreaAudioEffect { ambient = new SubSetData { volume = volume } };
            return a;
        }

        var big = Area(100, 1f);
        var small = Area(5, 0.1f);
        kit.Manager.EnterEffectArea(big);
        kit.Manager.EnterEffectArea(small);
        kit.Test.Step(0.02);
        Assert.Same(small, kit.Manager.ActiveEffectArea);
        Assert.True(mixer.GetFloat(AudioManager.AmbientVolumeParameter, out var db));
        // The small area's linear 0.1 reaches the mixer as 20 * log10(0.1) = -20 dB.
        Assert.Equal(-20f, db, 3);
        kit.Manager.ExitEffectArea(small);
        // Leaving the small area hands control back to the big one at once, without another step.
        Assert.Same(big, kit.Manager.ActiveEffectArea);
    }

    [Fact]
    public void TheAmbientCrossFadesToTheNewestAreaWithAClipAndBack()
    {
        using var kit = new AudioKit();
        var street = new GameObject("street").AddComponent<AmbientSoundArea>();
        street.clip = SynthClips.Tone(200, 1, name: "street");
        street.volume = 0.8f;
        kit.Manager.EnterAmbientArea(street);
        for (var i = 0; i < 60; i++)
        {
            kit.Test.Step(0.05);
        }

        Assert.Same(street.clip, kit.Manager.ActiveAmbientSource!.Clip);
        Assert.Equal(0.8f, kit.Manager.ActiveAmbientSource.Volume, 3);
        // The source is kept in a local because the manager may have another active source, or
        // none, once the area is left.
        var quiet = kit.Manager.ActiveAmbientSource;
        kit.Manager.ExitAmbientArea(street);

        // The fade-out step is in proportion to the volume left, so the tail is long.
        for (var i = 0; i < 300; i++)
        {
            kit.Test.Step(0.05);
        }

        // The volume has to reach exactly zero, not just come near it, and the source must then
        // stop.
        Assert.Equal(0f, quiet.Volume);
        Assert.False(quiet.IsPlaying);
    }

    [Fact]
    public void MusicFadesInAQueuedPieceWaitsForThePlayingOneToFadeOutAndAStopClearsTheSource()
    {
        using var kit = new AudioKit();
        SettingsManager.Instance.SetAudioMusic(0.8f);
        var music = new GameObject("music").AddComponent<AudioSource>();
        // Starting from silence makes the volume after the first step a measure of the fade-in
        // alone.
        music.Volume = 0f;
        kit.Manager.musicAudioSource = music;
        var first = SynthClips.Tone(220, 5, name: "first");
        var second = SynthClips.Tone(330, 5, name: "second");

        kit.Manager.PlayMusic(first, 1f);
        kit.Test.Step(0.05);
        Assert.Same(first, music.Clip);
        Assert.True(music.IsPlaying);
        // One 0.05 step into a one-second fade, a linear rise towards 0.8 would stand at 0.04; the
        // range leaves room for other curves but excludes a jump to full volume.
        Assert.InRange(music.Volume, 0.01f, 0.2f);
        Run(kit, 1.2);
        Assert.Equal(0.8f, music.Volume, 3);

        // The second piece waits while the first fades out over the new fade time, then starts from silence.
        kit.Manager.PlayMusic(second, 0.5f);
        Run(kit, 0.3);
        Assert.Same(first, music.Clip);
        Assert.InRange(music.Volume, 0.05f, 0.75f);
        // Now 0.6 seconds have passed since the request, more than the 0.5 second fade-out, so the
        // clip has been swapped.
        Run(kit, 0.3);
        Assert.Same(second, music.Clip);
        Run(kit, 0.6);
        Assert.Equal(0.8f, music.Volume, 3);

        kit.Manager.StopMusic(0.5f);
        Run(kit, 0.7);
        Assert.Equal(0f, music.Volume);
        Assert.False(music.IsPlaying);
        Assert.Null(music.Clip);
    }

    /// <summary>
    /// Steps the host in slices of 0.05 seconds. The small slack absorbs rounding in the summed
    /// time, so 0.3 seconds gives six steps and not a seventh.
    /// </summary>
    private static void Run(AudioKit kit, double seconds)
    {
        for (var t = 0.0; t < seconds - 1e-9; t += 0.05)
        {
            kit.Test.Step(0.05);
        }
    }
}
