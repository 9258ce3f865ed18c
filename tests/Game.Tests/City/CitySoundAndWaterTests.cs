/*
 * Runs the built city in small fixed time steps and checks what its sound, water, surface and
 * radio systems have settled to. The ambient test moves the camera, which carries the listener,
 * while the surface test moves a body and reads its tracker. The crate and radio tests mostly let
 * time pass and then inspect the outcome. Steps between an action and its check matter, because
 * fades, floating and vehicle selection are given frames to take effect.
 */
using System.Numerics;
using Engine;
using Engine.Audio;
using Engine.Core;
using Engine.Physics;
using Engine.Rendering;
using Game.CityEnvironment;
using Game.Content.City;
using Game.Core;
using Game.Places.Radio;
using Game.Tests.Core;

namespace Game.Tests.City;

/// <summary>The city's ambient and reverb areas heard from the camera, its floating crates, its surfaces and its radio, on a headless host.</summary>
public sealed class CitySoundAndWaterTests
{
    private static (TestHost Host, CityScene City) City() => CityFixtureTests.City();

    /// <summary>Runs with the camera (the listener) held at <paramref name="at"/>.</summary>
    private static void Listen(TestHost host, CityScene city, Vector3 at, double seconds)
    {
        // The position is set again before each step, so anything that moves the camera during a
        // frame cannot carry the listener off over time. Four seconds come to about 80 steps.
        for (var t = 0.0; t < seconds; t += 0.05)
        {
            city.Camera.Transform.Position = at;
            host.Step(0.05);
        }
    }

    [Fact]
    public void WalkingTheCameraFromTheStreetIntoTheParkCrossFadesTheAmbientAndUnderTheFootbridgeTheReverbAndBusChange()
    {
        var (host, city) = City();
        using (host)
        {
            var manager = city.Audio.Manager;
            var mixer = city.Audio.Mixer;
            var ambientBus = mixer.FindGroup(CityAudio.AmbientBus)!;
            var street = CityScene.StartPoint + new Vector3(0, 4, -20);
            Listen(host, city, street, 4);
            Assert.Same(CitySounds.StreetLoop, manager.ActiveAmbientSource!.Clip);
            Assert.Equal(0.35f, manager.ActiveAmbientSource.Volume, 2);
            Assert.Equal(0f, ambientBus.VolumeDb, 2);
            // Kept because ActiveAmbientSource refers to another source once the park takes over,
            // and the fade-out of this one is checked later.
            var streetSource = manager.ActiveAmbientSource;

            var park = CityScene.BlockCenter(CityScene.ParkBlock.Column, CityScene.ParkBlock.Row) + new Vector3(0, 4, 0);
            // Half a second is enough for the park's source to become the active one; its final
            // volume is checked only after 6 more seconds, when the old source must be silent and
            // stopped.
            Listen(host, city, park, 0.5);
            Assert.Same(CitySounds.ParkLoop, manager.ActiveAmbientSource!.Clip);
            Assert.NotSame(streetSource, manager.ActiveAmbientSource);
            Listen(host, city, park, 6);
            Assert.Equal(0.45f, manager.ActiveAmbientSource.Volume, 2);
            Assert.Equal(0f, streetSource.Volume);
            Assert.False(streetSource.IsPlaying);

            // Under the footbridge: a stone passage's reverb, and the street heard quieter through the ambient bus.
            var under = CityAudio.BridgeCenter + new Vector3(0, 4.5f, 0);
            Listen(host, city, under, 1.5);
            Assert.Equal((int)ReverbPreset.StoneCorridor, manager.ReverbPresetTarget);
            Assert.Same(CitySounds.UnderpassLoop, manager.ActiveAmbientSource!.Clip);
            // The passage's factor of 0.7 is multiplied by the effects volume setting before the
            // conversion to decibels, so the expected level follows that setting.
            Assert.Equal(AudioManager.ToDecibel(0.7f * SettingsManager.AudioSfx), ambientBus.VolumeDb, 2);

            // Going back to the street must undo both effects within 2 seconds: no reverb preset
            // and the ambient bus at 0 dB again.
            Listen(host, city, street, 2);
            Assert.Equal(0, manager.ReverbPresetTarget);
            Assert.Equal(0f, ambientBus.VolumeDb, 2);
            Assert.Empty(host.Errors.Undeclared());
        }
    }

    [Fact]
    public void TheHarbourCratesFallInSplashAndFloatAtTheSurface()
    {
        var (host, city) = City();
        using (host)
        {
            var harbour = city.WaterAreas.Harbour;
            var splashed = 0;
            for (var t = 0.0; t < 12; t += 0.05)
            {
                host.Step(0.05);
                // Keeps the highest number seen in any single frame, so a spray that is gone by
                // the end of the 12 seconds still counts. Templates are left out because they are
                // not splashes in the scene.
                splashed = Math.Max(splashed, GameObject.FindObjectsOfType<ParticleSystem>().Count(p => p.GameObject.Name.StartsWith("Spray", StringComparison.Ordinal) && !p.GameObject.IsTemplate));
            }

            Assert.True(splashed >= 1, "a crate falling in throws a splash");
            Assert.Equal(city.WaterAreas.Crates.Count, harbour.Bodies.Count);
            foreach (var record in harbour.Bodies)
            {
                var bounds = record.Bounds;
                // The surface must cut through the crate's bounds, which rules out both a sunken
                // crate and one hanging above the water; the speed limit below allows gentle
                // bobbing.
                Assert.InRange(harbour.SurfaceHeight, bounds.Min.Y, bounds.Max.Y);
                Assert.InRange(MathF.Abs(record.Body.Velocity.Y), 0f, 0.5f);
            }

            // The query point is at height 50, far above the water, so the lookup has to go by the
            // horizontal position; the start point on land must find no water.
            Assert.True(WaterArea.TryGetWaterHeight(new Vector3(0, 50, CityScene.WaterEdge + 30), out var level));
            Assert.Equal(CityScene.WaterLevel, level, 3);
            Assert.False(WaterArea.TryGetWaterHeight(CityScene.StartPoint, out _));
        }
    }

    [Fact]
    public void ABodyOnThePierStandsOnWoodAndOnTheStreetOnTheGlobalAsphalt()
    {
        var (host, city) = City();
        using (host)
        {
            var walker = new GameObject("Walker");
            walker.Transform.Position = CityScene.StartPoint;
            walker.AddComponent<CapsuleCollider>();
            var body = walker.AddComponent<Rigidbody>();
            // Kinematic, so gravity does not pull the walker away and the MovePosition calls
            // decide where it stands.
            body.IsKinematic = true;
            host.Step(0.1);
            var tracker = SurfaceTracker.GetOrAdd(body)!;
            Assert.Same(city.WaterAreas.Asphalt, tracker.CurrentArea);

            body.MovePosition(new Vector3(0, 1f, CityScene.WaterEdge + 12f));
            // The tracker is read only after a step, which gives the move and the surface lookup a
            // frame to act.
            host.Step(0.1);
            Assert.Same(city.WaterAreas.Wood, tracker.CurrentArea);
            Assert.Same(CitySounds.StepWood, tracker.CurrentArea!.footstep);

            body.MovePosition(CityScene.BlockCenter(CityScene.ParkBlock.Column, CityScene.ParkBlock.Row) + Vector3.UnitY);
            host.Step(0.1);
            Assert.Same(city.WaterAreas.Grass, tracker.CurrentArea);
        }
    }

    [Fact]
    public void TheRadioPlaysFromTheParkedCarAndItsButtonSwitchesItWhileThePlayerStandsAtIt()
    {
        var (host, city) = City();
        using (host)
        {
            var radio = city.Radio.Radio;
            // Replaces the radio's clock with one that starts from 1000 and advances with the
            // host's steps, so the programme's position does not depend on the time of day.
            radio.timeSource = () => 1000 + Time.UnscaledTimeAsDouble;
            host.Step(0.5);
            // With the half second before it, this gives the radio 1.5 seconds to pick the parked
            // car and start playing.
            for (var i = 0; i < 20; i++)
            {
                host.Step(0.05);
            }

            Assert.Same(city.Radio.Car, RadioCityManager.Instance!.CurrentVehicle);
            Assert.Equal(city.Radio.Car.Position, radio.Transform.Position);
            Assert.True(radio.IsAudible);
            Assert.Same(CityAudio.RadioGroup(city.Audio.Mixer), radio.audioSourceA!.OutputAudioMixerGroup);
            Assert.True(city.Audio.Mixer.GetFloat(RadioCity.DryLevelParameter, out var dry));
            Assert.Equal(RadioCity.OutDoorDryLevel, dry);

            // Away from the car the button has no vehicle to switch.
            var button = city.Radio.Button!;
            // The test has assigned no local character yet, so there is nobody whose place could
            // select a vehicle.
            Assert.Null(button.LocalVehicle());
            var person = new GameObject("Me").AddComponent<Game.Character.RootCharacter>();
            // Two units to the side of the car and one up is close enough for the button to find
            // it once this person is the local character.
            person.Transform.Position = city.Radio.Car.Transform.Position + new Vector3(-2f, 1f, 0);
            city.World.LocalCharacter = person;
            Assert.Same(city.Radio.Car, button.LocalVehicle());
            button.Toggle();
            // The car's own switch flips within the call, whereas the manager's current vehicle
            // and the radio's volume are checked after another half second of steps.
            Assert.False(city.Radio.Car.RadioOn);
            for (var i = 0; i < 10; i++)
            {
                host.Step(0.05);
            }

            Assert.Null(RadioCityManager.Instance.CurrentVehicle);
            Assert.Equal(0f, radio.Volume);
            Assert.Empty(host.Errors.Undeclared());
        }
    }
}
