/*
 * Builds a scene of water, crates and sound areas on an engine host, then measures single 0.02 s
 * steps of it. Setup makes the host current before it creates any GameObject, and ends with 500
 * warm-up steps. Those run through the benchmark method itself, so the step counter and the state
 * of the scene carry on from the warm-up into the measurement.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine;
using Engine.Audio;
using Engine.Core;
using Engine.Physics;
using Game.CityEnvironment;
using Game.Core;

namespace Game.Bench;

/// <summary>
/// One physics step of 100 crates floating in four water areas, with the audio manager's listener probe moving
/// through 20 ambient and reverb areas. Goal: under 0.2 ms a step and 0 bytes.
/// </summary>
[MemoryDiagnoser]
public class WaterAndSoundAreasBench
{
    private const int Crates = 100;
    private const int SoundAreas = 20;
    private ManualClock clock = null!;
    private EngineHost host = null!;
    private AudioListener listener = null!;
    private int step;

    [GlobalSetup]
    public void Setup()
    {
        clock = new ManualClock();
        host = new EngineHost(clock);
        host.MakeCurrent();
        host.Step(0.02);
        new GameObject("AudioManager").AddComponent<AudioManager>();
        listener = new GameObject("camera").AddComponent<AudioListener>();
        for (var a = 0; a < 4; a++)
        {
            var water = new GameObject("water " + a);
            // The four boxes meet edge to edge: x from -20 to 140, z from -20 to 20, with the top
            // face at y = 0.
            water.Transform.Position = new Vector3(a * 40f, -5f, 0);
            water.AddComponent<BoxCollider>().Size = new Vector3(40f, 10f, 40f);
            water.AddComponent<WaterArea>().PrepareVolume();
        }

        for (var i = 0; i < Crates; i++)
        {
            var crate = new GameObject("crate " + i);
            // Four rows of 25: x from -15 to 133.8 and z from -12 to 12 stay within the water's
            // outline, and y starts at 1 to 3, above its surface.
            crate.Transform.Position = new Vector3(((i % 25) * 6.2f) - 15f, 1f + (i % 3), ((i / 25) * 8f) - 12f);
            crate.AddComponent<BoxCollider>();
            crate.AddComponent<Rigidbody>().Mass = 25f;
        }

        for (var i = 0; i < SoundAreas; i++)
        {
            var area = new GameObject("sound " + i);
            // Boxes 6 wide at a spacing of 8 leave gaps of 2, so the listener leaves one area
            // before it enters the next.
            area.Transform.Position = new Vector3(i * 8f, 2f, 30f);
            var box = area.AddComponent<BoxCollider>();
            box.Size = new Vector3(6f, 6f, 6f);
            box.IsTrigger = true;
            if (i % 2 == 0)
            {
                area.AddComponent<AmbientSoundArea>().clip = SynthClips.Tone(200 + i, 1f);
            }
            else
            {
                area.AddComponent<ReverbSoundArea>();
            }
        }

        // Long enough for the crates to settle and the probe to find the listener.
        for (var i = 0; i < 500; i++)
        {
            Step();
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        EngineHost.ClearCurrent();
        host.Dispose();
    }

    [Benchmark]
    public int Step()
    {
        step++;
        // Step 1,599 puts the listener at x = 159.9, beyond the last box's end at 155; step 1,600
        // wraps to 0.
        listener.Transform.Position = new Vector3((step % 1600) * 0.1f, 2f, 30f);
        clock.Advance(0.02);
        host.Step();
        return step;
    }
}
