/*
 * Drives the ambient, reverb and effect sound areas through a headless host and checks what the
 * audio manager plays or has in force. Kit builds the host first, then a listener and, if asked, a
 * manager; its Area method places a trigger box with a sound area on it. A test then moves the
 * listener and steps the host, so that the probe follows it and the overlaps reach the manager.
 * Results are read from the manager only after enough steps for fades to settle, except where a
 * change must show at once.
 */
using System.Numerics;
using Engine;
using Engine.Audio;
using Engine.Core;
using Engine.Physics;
using Game.CityEnvironment;
using Game.Core;
using Game.Data;
using Game.Tests.Core;

namespace Game.Tests.CityEnvironment;

/// <summary>The sound areas react to the probe that follows the listener, never to the character, and report to the audio manager.</summary>
public sealed class SoundAreaTests
{
    private sealed class Kit : IDisposable
    {
        /// <summary>
        /// The listener starts at x -50, well clear of the small boxes the tests put round the
        /// origin, so nothing is entered until a test moves it. Without a manager, the Manager
        /// property stays null.
        /// </summary>
        public Kit(bool withManager = true)
        {
            Test = new TestHost();
            Listener = new GameObject("camera").AddComponent<AudioListener>();
            Listener.Transform.Position = new Vector3(-50, 1, 0);
            if (withManager)
            {
                Manager = new GameObject("AudioManager").AddComponent<AudioManager>();
            }

            Step(0.1);
        }

        public TestHost Test { get; }

        public AudioManager? Manager { get; }

        public AudioListener Listener { get; set; }

        public void Step(double seconds = 0.05) => Test.Step(seconds);

        public void Run(double seconds)
        {
            // The tiny allowance absorbs rounding in the summed time: Run(0.5) makes ten steps of
            // 0.05, not an eleventh when the sum falls just short of 0.5.
            for (var t = 0.0; t < seconds - 1e-9; t += 0.05)
            {
                Step();
            }
        }

        /// <summary>
        /// Builds the area on an inactive object, so setUp can fill in clip, preset or the global
        /// flag before the component is first enabled. Activating earlier would enable it with its
        /// default values. The size is the full edge length: 10 round the origin spans -5 to 5.
        /// </summary>
        public T Area<T>(string name, Vector3 center, Vector3 size, Action<T>? setUp = null)
            where T : Behaviour, new()
        {
            var holder = new GameObject(name);
            holder.SetActive(false);
            holder.Transform.Position = center;
            var box = holder.AddComponent<BoxCollider>();
            box.Size = size;
            box.IsTrigger = true;
            var area = holder.AddComponent<T>();
            setUp?.Invoke(area);
            holder.SetActive(true);
            return area;
        }

        public void Dispose() => Test.Dispose();
    }

    [Fact]
    public void TheProbeCarriesTheListenerThroughAnAmbientAreaAndACharacterWalkingThroughChangesNothing()
    {
        using var kit = new Kit();
        var probe = kit.Manager!.Probe!;
        Assert.Equal(AmbientListenerProbe.ObjectName, probe.GameObject.Name);
        Assert.Equal(LayerMask.IgnoreRaycastLayer, probe.GameObject.Layer);
        Assert.True(probe.Body!.IsKinematic);
        var park = kit.Area<AmbientSoundArea>("park", new Vector3(0, 0, 0), new Vector3(10, 10, 10), a =>
        {
            a.clip = SynthClips.Tone(300, 1, name: "birds");
            a.volume = 0.3f;
        });

        var walker = new GameObject("character");
        walker.Transform.Position = new Vector3(-20, 1, 0);
        walker.AddComponent<CapsuleCollider>();
        var body = walker.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        // The walker takes 41 steps of one metre from -20 to 20 and so crosses the park, which
        // spans -5 to 5, while the listener stays at -50.
        for (var x = -20f; x <= 20f; x += 1f)
        {
            body.MovePosition(new Vector3(x, 1, 0));
            kit.Step();
        }

        Assert.Null(kit.Manager.ActiveAmbientSource!.Clip);

        kit.Listener.Transform.Position = new Vector3(0, 1, 0);
        // Three seconds leave time for the ambient to fade up to the area's own volume of 0.3.
        kit.Run(3);
        Assert.Same(park.clip, kit.Manager.ActiveAmbientSource!.Clip);
        Assert.Equal(0.3f, kit.Manager.ActiveAmbientSource.Volume, 3);

        // Disabling the area with the listener inside takes its ambient away.
        park.Enabled = false;
        // No step comes between disabling and this check, so the area has to report its leaving at
        // once.
        Assert.NotSame(park.clip, kit.Manager.ActiveAmbientSource!.Clip);
    }

    [Fact]
    public void ANewListenerIsFoundWithinASecondAndJumpedToWithoutPassingTheAreasBetween()
    {
        using var kit = new Kit();
        // The tunnel spans x -2 to 2, on the straight line between the first listener at -50 and
        // the second at 50; a probe sliding across would pass through it.
        var between = kit.Area<AmbientSoundArea>("tunnel", new Vector3(0, 0, 0), new Vector3(4, 10, 4), a => a.clip = SynthClips.Tone(200, 1, name: "hum"));
        kit.Run(0.5);
        var probe = kit.Manager!.Probe!;
        Assert.Equal(kit.Listener.Transform.Position, probe.Body!.Position);

        GameObject.DestroyImmediate(kit.Listener.GameObject);
        var next = new GameObject("second camera").AddComponent<AudioListener>();
        next.Transform.Position = new Vector3(50, 1, 0);
        // 22 steps, just over the second within which the probe must notice that its listener is
        // gone and take the new one.
        kit.Run(1.1);
        Assert.Same(next, probe.Listener);
        Assert.Equal(next.Transform.Position, probe.Body.Position);
        Assert.Null(kit.Manager.ActiveAmbientSource!.Clip);
        Assert.NotNull(between);
    }

    [Theory]
    // The box's top is at 5: with the margin of 0.15 a listener at 4.9 is not yet inside, one at 4.84 is.
    [InlineData(5.2f, false)]
    [InlineData(4.9f, false)]
    [InlineData(4.84f, true)]
    [InlineData(0f, true)]
    [InlineData(-5.5f, false)]
    public void AReverbAreaCountsTheListenerOnlyAMarginBelowItsTop(float y, bool inside)
    {
        using var kit = new Kit();
        var water = kit.Area<ReverbSoundArea>("under water", new Vector3(0, 0, 0), new Vector3(10, 10, 10));
        // No setUp was given, so this preset and the low pass below are the component's defaults.
        Assert.Equal(ReverbPreset.Underwater, water.reverb);
        Assert.Equal(650f, water.lowPass);
        Assert.Equal(inside, water.IsInside(new Vector3(0, y, 0)));
        // With its box disabled the area has no volume, and even the centre counts as outside.
        water.GetComponent<BoxCollider>()!.Enabled = false;
        Assert.False(water.IsInside(Vector3.Zero));
    }

    [Fact]
    public void AReverbAreaAppliesWhileTheProbeIsInAndAGlobalOneIgnoresTheProbe()
    {
        using var kit = new Kit();
        var bridge = kit.Area<ReverbSoundArea>("under the bridge", new Vector3(0, 0, 0), new Vector3(10, 10, 10), a =>
        {
            a.reverb = ReverbPreset.StoneCorridor;
            a.lowPass = 5000;
        });
        var everywhere = kit.Area<ReverbSoundArea>("city", new Vector3(0, 0, 0), new Vector3(500, 50, 500), a =>
        {
            a.global = true;
            a.reverb = ReverbPreset.City;
            a.lowPass = 22000;
        });
        // The fallback is handed to the manager explicitly here; the area's own global flag only
        // keeps it out of the list of entered areas.
        kit.Manager!.globalReverb = everywhere;
        kit.Listener.Transform.Position = new Vector3(0, 0, 0);
        kit.Run(1.5);
        // The listener stands in both boxes, yet only the bridge is listed, and its preset wins
        // over the global one.
        Assert.Equal([bridge], kit.Manager.ReverbAreas);
        Assert.Equal((int)ReverbPreset.StoneCorridor, kit.Manager.ReverbPresetTarget);
        Assert.Equal(5000f, kit.Manager.CutoffCurrent, 0);

        kit.Listener.Transform.Position = new Vector3(30, 0, 0);
        kit.Run(1.5);
        // At x 30 the listener has left the bridge but is still inside the city box, which reaches
        // to 250. The list is empty all the same, and the preset comes from globalReverb.
        Assert.Empty(kit.Manager.ReverbAreas);
        Assert.Equal((int)ReverbPreset.City, kit.Manager.ReverbPresetTarget);
    }

    [Fact]
    public void AnEffectAreaStaysInForceWhenDisabledUntilTheProbeLeavesOrItIsDestroyed()
    {
        using var kit = new Kit();
        // Both shops have the same place and size, -3 to 3 round the origin, so the second can be
        // created round a listener already standing there.
        AudioEffectArea Shop(string name) => kit.Area<AudioEffectArea>(name, Vector3.Zero, new Vector3(6, 6, 6), a =>
            a.areaAudioEffect = new AreaAudioEffect { ambient = new SubSetData { volume = 0.2f } });
        var shop = Shop("shop");
        kit.Listener.Transform.Position = Vector3.Zero;
        kit.Run(1.5);
        Assert.Same(shop, kit.Manager!.ActiveEffectArea);
        shop.Enabled = false;
        kit.Run(0.5);
        // Ten steps after disabling, the effect still holds, unlike an ambient area, which lets go
        // when disabled.
        Assert.Same(shop, kit.Manager.ActiveEffectArea);
        GameObject.DestroyImmediate(shop.GameObject);
        // Destruction clears the effect without a further step.
        Assert.Null(kit.Manager.ActiveEffectArea);

        var kiosk = Shop("kiosk");
        kit.Run(0.5);
        // An area that appears round a resting probe is entered without the listener having to
        // move.
        Assert.Same(kiosk, kit.Manager.ActiveEffectArea);
        kit.Listener.Transform.Position = new Vector3(40, 0, 0);
        kit.Run(0.5);
        Assert.Null(kit.Manager.ActiveEffectArea);
    }

    /// <summary>
    /// Takes the three kinds of area through entering, leaving and destruction with no manager to
    /// report to; an exception in any of these would fail the test.
    /// </summary>
    [Fact]
    public void WithoutAnAudioManagerEveryAreaDoesNothing()
    {
        using var kit = new Kit(withManager: false);
        // No manager exists to create the probe, so the test makes one itself, which still has to
        // find the listener.
        var probe = AmbientListenerProbe.Create(null);
        kit.Area<AmbientSoundArea>("park", Vector3.Zero, new Vector3(6, 6, 6));
        kit.Area<ReverbSoundArea>("bridge", Vector3.Zero, new Vector3(6, 6, 6));
        var shop = kit.Area<AudioEffectArea>("shop", Vector3.Zero, new Vector3(6, 6, 6));
        kit.Listener.Transform.Position = Vector3.Zero;
        kit.Run(1.5);
        Assert.Same(kit.Listener, probe.Listener);
        kit.Listener.Transform.Position = new Vector3(40, 0, 0);
        kit.Run(0.5);
        GameObject.DestroyImmediate(shop.GameObject);
        // Confirms that none of the areas brought a manager into being on its own.
        Assert.Null(AudioManager.Existing);
    }
}
