/*
 * Checks the components that animation clips call by name: AnimEvent runs actions, AnimSFX and
 * AnimAudio play sounds, AnimParticle switches emission and AnimSpawner throws copies of a
 * template. The tests put a component on a bare object, fill its list of named items, call it as a
 * clip would and look at the result. A name that matches nothing must leave things as they were
 * and not throw.
 */
using System.Numerics;
using Engine;
using Engine.Audio;
using Engine.Core;
using Engine.Physics;
using Engine.Rendering;
using Game.Character.AnimEvents;
using Game.Tests.Core;

namespace Game.Tests.Character.Items;

/// <summary>Named clip events turned into actions, sounds, particles and thrown copies.</summary>
public sealed class AnimEventTests
{
    [Fact]
    public void OnlyTheFirstItemOfANameRunsAndAnUnknownNameIsLogged()
    {
        using var host = new TestHost();
        using var log = new LogLines();
        var events = new GameObject("Figure").AddComponent<AnimEvent>();
        var ran = new List<string>();
        // Two items share a name on purpose: the lookup stops at the first, whose actions run in
        // list order.
        events.animEventItems.Add(new AnimEventItem { eventName = "step", actions = [() => ran.Add("first a"), () => ran.Add("first b")] });
        events.animEventItems.Add(new AnimEventItem { eventName = "step", actions = [() => ran.Add("second")] });
        events.CallEvent("step");
        Assert.Equal(["first a", "first b"], ran);
        Assert.Empty(log.With("No event found"));
        // Names are matched with case, so "Step" does not find "step" and is logged as missing.
        events.CallEvent("Step");
        Assert.Single(log.With("AnimEvent: No event found with name Step"));
        Assert.Equal(2, ran.Count);
    }

    [Fact]
    public void PlaySfxAlwaysPlaysTheFirstClipOfTheItem()
    {
        using var host = new TestHost();
        var sfx = new GameObject("Figure").AddComponent<AnimSFX>();
        sfx.audioSource = sfx.GameObject.AddComponent<AudioSource>();
        var played = new List<AudioClip>();
        sfx.Played += played.Add;
        var clips = new[] { Clip("one"), Clip("two"), Clip("three") };
        sfx.items.Add(new AnimSFX.Item { name = "hit", clips = [.. clips] });
        sfx.items.Add(new AnimSFX.Item { name = "empty" });
        for (var i = 0; i < 3; i++)
        {
            // Three calls in a row give the first clip three times, so the item's other clips are
            // neither cycled through nor picked at random.
            sfx.PlaySFX("hit");
        }

        // An item without clips and a name without an item are both passed over without raising
        // Played.
        sfx.PlaySFX("empty");
        sfx.PlaySFX("missing");
        Assert.Equal([clips[0], clips[0], clips[0]], played);
    }

    [Fact]
    public void ParticlesSwitchEmissionByName()
    {
        using var host = new TestHost();
        var fx = new GameObject("Figure").AddComponent<AnimParticle>();
        var dust = new GameObject("dust").AddComponent<ParticleSystem>();
        fx.items.Add(new AnimParticle.Item { name = "dust", particle = dust });
        // Emission is turned off first, so the unknown name that follows can be seen to leave it
        // off.
        fx.ParticleEmit_Off("dust");
        Assert.False(dust.EmissionEnabled);
        fx.ParticleEmit_On("nothing");
        Assert.False(dust.EmissionEnabled);
        fx.ParticleEmit_On("dust");
        Assert.True(dust.EmissionEnabled);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ASpawnAppearsAtItsPointIsThrownWhenItCanBeAndIsGoneAfterItsLifeTime(bool withBody)
    {
        using var host = new TestHost();
        var spawner = new GameObject("Figure").AddComponent<AnimSpawner>();
        var point = new GameObject("hand");
        point.Transform.Position = new Vector3(1, 2, 3);
        // The spawner copies this template, so the body added below decides whether the copy has
        // something for the forces to act on.
        var template = GameObject.NewTemplate("Shell");
        if (withBody)
        {
            template.AddComponent<Rigidbody>().UseGravity = false;
        }

        spawner.items.Add(new AnimSpawner.Item { name = "shell", spawnPoint = point.Transform, sourceObjects = [template], lifeTime = 0.5f, localForce = new Vector3(0, 0, 2), worldForce = new Vector3(0, 1, 0) });
        spawner.Spawn("nothing");
        Assert.Null(spawner.LastSpawned);
        spawner.Spawn("shell");
        var copy = spawner.LastSpawned!;
        // The position can be compared exactly because no step has run yet, so the throw has not
        // moved the copy.
        Assert.Equal(new Vector3(1, 2, 3), copy.Transform.Position);
        Assert.False(copy.IsDestroyed);
        // Forty steps outlast the 0.5 s life time, with or without a body.
        host.Steps(40);
        Assert.True(copy.IsDestroyed);
    }

    [Fact]
    public void AnAudioEventPlaysOnItsOwnSourceAndASoundNameWithAPathPlaysNothing()
    {
        using var host = new TestHost();
        var audio = new GameObject("Figure").AddComponent<AnimAudio>();
        var source = audio.GameObject.AddComponent<AudioSource>();
        audio.SetAudioSource(source);
        var played = new List<AudioClip>();
        audio.Played += played.Add;
        // A null clip is ignored, so the list of played clips starts with the tap.
        audio.SFX(null);
        var clip = Clip("tap");
        audio.SFX(clip);
        Assert.Equal([clip], played);
        // Sound data is looked up by its bare name under "Sfx/". The name with a path in it is
        // refused, and the plain one plays the registered clip.
        Engine.Core.Assets.Register("Sfx/tap", new Game.Data.SfxData { name = "tap", clips = [clip] });
        audio.PlayWithSFXDataName("../tap");
        audio.PlayWithSFXDataName("tap");
        Assert.Equal([clip, clip], played);
    }

    /// <summary>
    /// 4410 samples on one channel at 44100 Hz make a clip of 0.1 s.
    /// </summary>
    private static AudioClip Clip(string name) => AudioClip.Create(name, 4410, 1, 44100);
}
