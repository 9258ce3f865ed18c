/*
 * Puts together the guitar demo's square, busker, passer-by and camera, and renders a short sound
 * file on the side. Build registers the state classes first, then makes the scenery, then hangs
 * synth, director and BuskerPlayer on the busker's root, where the states look them up with
 * GetComponent. From then on BuskerPlayer sets flags and triggers on the director, and the states
 * it enters call back into the player. WriteRecording shares nothing with the live busker but the
 * chord table and string gap: it uses a synth of its own and drops it afterwards.
 */
using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Audio;
using Engine.Core;
using Engine.Diagnostics;
using Engine.Physics;
using Engine.Platform;
using Engine.Rendering;
using Game.Content.AnimationDemo;
using Game.Content.Humanoid;
using Game.Content.TestScene;
using Game.Items.Guitar;
using Morik.StateMachine;
using Morik.StateMachine.Core.Data;
using Morik.StateMachine.Core.Runtime;

namespace Game.Content.GuitarDemo;

/// <summary>
/// The guitar demo: a busker on a small square plays the guitar synthesizer over its drum machine, his behaviour run
/// by a two-layer state machine; a passer-by claps along while the drums play. A short recording of a strum over one
/// drum bar is written to the data folder as it opens. Built into the current host's active scene on its main thread.
/// </summary>
public static class GuitarDemoScene
{
    public const string RecordingName = "guitar-demo.wav";

    public static readonly Color PavingColor = new(0.55f, 0.53f, 0.50f);
    public static readonly Color WoodColor = new(0.55f, 0.30f, 0.12f);

    /// <summary>Builds the square; the recording goes to <paramref name="recordingFolder"/> (the data folder when none).</summary>
    public static BuskerPlayer Build(string? recordingFolder = null)
    {
        // The director's clip is text, so the state classes are made known to the registry before
        // any director is given one.
        StateClassRegistry.Register<BuskerState>();
        StateClassRegistry.Register<StrumState>();
        StateClassRegistry.Register<DrumState>();
        RenderSettings.AmbientColor = new Color(0.45f, 0.45f, 0.5f);
        BuildSquare();

        // The remainder keeps the index in range when there are few looks: with three or more it
        // picks look 2, with two it falls back to look 0. At least one look must exist.
        var busker = HumanoidBuilder.Build(HumanoidLook.All[2 % HumanoidLook.All.Count], "Busker");
        busker.Transform.Position = new Vector3(0f, 0f, 2f);
        busker.Transform.Rotation = MathX.Euler(0, 180, 0);
        // Without root motion the clips move his limbs but cannot carry him off his spot.
        busker.Animator.ApplyRootMotion = false;
        AttachGuitar(busker);

        // The states find the Animator and the BuskerPlayer with GetComponent, and the builder
        // puts the Animator on the root, so the director and the player belong on this same
        // object.
        var model = busker.Root;
        var source = model.AddComponent<AudioSource>();
        source.SpatialBlend = 0f;
        var synth = model.AddComponent<GuitarSynth>();
        var director = model.AddComponent<StateMachineDirector>();
        director.clip = new StateMachineClip { name = "busker", data = BuskerClip.Json };
        var player = model.AddComponent<BuskerPlayer>();
        // The player's Start raises the drum flag once through director and does nothing when it
        // is null, so these fields must be filled before Start runs.
        player.synth = synth;
        player.director = director;
        player.label = model.AddComponent<NameLabel>();

        var passerBy = HumanoidBuilder.Build(HumanoidLook.All[0], "Passer-by");
        passerBy.Transform.Position = new Vector3(2.2f, 0f, 0.8f);
        passerBy.Transform.Rotation = MathX.Euler(0, 230, 0);
        passerBy.Animator.ApplyRootMotion = false;
        // SetDrums switches this animator between clapping and idle; left null, the drums still
        // play and nobody reacts.
        player.listener = passerBy.Animator;

        var cameraObject = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        var camera = cameraObject.AddComponent<Camera>();
        camera.BackgroundColor = AnimationDemoScene.SkyColor;
        camera.FieldOfView = 50f;
        camera.NearClipPlane = 0.1f;
        camera.FarClipPlane = 200f;
        cameraObject.Transform.Position = new Vector3(1.2f, 2.2f, -4.5f);
        // The aim is worked out from where the camera stands, so the position has to be set first.
        cameraObject.Transform.LookAt(new Vector3(0.6f, 1.1f, 2f));
        cameraObject.AddComponent<AudioListener>();

        // A recording that fails with an I/O error only logs a warning and returns null, which is
        // ignored here; the scene is complete by now either way.
        WriteRecording(recordingFolder ?? UserDirectories.DataDir);
        return player;
    }

    private static void BuildSquare()
    {
        var ground = new GameObject("Square");
        ground.AddComponent<MeshRenderer>().Set(MeshBuilder.Plane(60f, 60f, 12, 12), new Material(PavingColor, "Paving"));
        // The slab is 1 thick with its centre at -0.5, so its top lies at height 0, level with the
        // drawn plane.
        var slab = ground.AddComponent<BoxCollider>();
        slab.Size = new Vector3(60f, 1f, 60f);
        slab.Center = new Vector3(0f, -0.5f, 0f);
        Block("Shop front", new Vector3(0f, 3f, 6f), new Vector3(14f, 6f, 1f), new Color(0.78f, 0.66f, 0.52f));
        // The front wall's near face is at 6 - 0.5 = 5.5. The door, 0.1 deep and centred at 5.45,
        // spans 5.4 to 5.5 and so sits against the wall without sharing its visible face.
        Block("Shop door", new Vector3(-3f, 1.2f, 5.45f), new Vector3(1.4f, 2.4f, 0.1f), new Color(0.25f, 0.18f, 0.14f));
        Block("Shop window", new Vector3(2.5f, 1.6f, 5.45f), new Vector3(4f, 1.8f, 0.1f), new Color(0.45f, 0.6f, 0.7f));
        Block("Awning", new Vector3(0f, 3.1f, 5f), new Vector3(10f, 0.15f, 1.4f), new Color(0.7f, 0.2f, 0.18f));
        Block("Guitar case", new Vector3(-0.9f, 0.08f, 1.4f), new Vector3(0.4f, 0.16f, 1.05f), new Color(0.12f, 0.12f, 0.14f));
        Block("Lamp post", new Vector3(-2.6f, 1.8f, 2.4f), new Vector3(0.12f, 3.6f, 0.12f), new Color(0.15f, 0.16f, 0.18f));
        Block("Lamp", new Vector3(-2.6f, 3.65f, 2.4f), new Vector3(0.35f, 0.3f, 0.35f), new Color(1f, 0.92f, 0.7f));
        var sun = new GameObject("Sun");
        sun.Transform.Rotation = MathX.Euler(50f, -30f, 0f);
        var light = sun.AddComponent<Light>();
        light.Type = LightType.Directional;
        light.Color = new Color(1f, 0.95f, 0.85f);
    }

    /// <summary>
    /// Scales a unit box to size. The position is the box's centre, so something standing on the
    /// ground needs half its height as y: the guitar case is 0.16 high and sits at 0.08.
    /// </summary>
    private static void Block(string name, Vector3 position, Vector3 size, Color color)
    {
        var block = new GameObject(name);
        block.Transform.Position = position;
        block.Transform.LocalScale = size;
        block.AddComponent<MeshRenderer>().Set(MeshBuilder.Box(Vector3.One), new Material(color, name));
        block.AddComponent<BoxCollider>();
    }

    /// <summary>
    /// Hangs the guitar on the chest bone so that it follows the body's pose, or on the root when
    /// the avatar has no chest. The parts are laid out upright in the guitar's own space and the 62
    /// degree roll tilts them together.
    /// </summary>
    private static void AttachGuitar(HumanoidModel busker)
    {
        var chest = busker.Animator.GetBoneTransform(HumanBone.Chest) ?? busker.Transform;
        var guitar = new GameObject("Guitar");
        guitar.Transform.SetParent(chest, false);
        guitar.Transform.LocalPosition = new Vector3(0.05f, -0.12f, 0.16f);
        guitar.Transform.LocalRotation = MathX.Euler(0, 0, 62);
        Part(guitar, "Guitar body", new Vector3(0f, -0.1f, 0f), new Vector3(0.36f, 0.44f, 0.1f), WoodColor);
        // The body's front is at 0.05 and this plate spans 0.0495 to 0.0545, so it stands just
        // proud of the wood and is not hidden in it.
        Part(guitar, "Sound hole", new Vector3(0f, -0.04f, 0.052f), new Vector3(0.1f, 0.1f, 0.005f), new Color(0.08f, 0.05f, 0.03f));
        // The neck runs from 0.11 to 0.61, overlapping the body's top at 0.12 and the head's
        // bottom at 0.58, which leaves no gaps.
        Part(guitar, "Neck", new Vector3(0f, 0.36f, 0.01f), new Vector3(0.06f, 0.5f, 0.04f), new Color(0.32f, 0.2f, 0.1f));
        Part(guitar, "Head", new Vector3(0f, 0.64f, 0.01f), new Vector3(0.09f, 0.12f, 0.03f), new Color(0.2f, 0.12f, 0.06f));
    }

    /// <summary>
    /// Position and size are in the guitar's space. Unlike Block it adds no collider, so the guitar
    /// is only drawn.
    /// </summary>
    private static void Part(GameObject guitar, string name, Vector3 position, Vector3 size, Color color)
    {
        var part = new GameObject(name);
        part.Transform.SetParent(guitar.Transform, false);
        part.Transform.LocalPosition = position;
        part.Transform.LocalScale = size;
        part.AddComponent<MeshRenderer>().Set(MeshBuilder.Box(Vector3.One), new Material(color, name));
    }

    /// <summary>Renders a strum of G over one drum bar with a synth of its own and writes it beside the game's data.</summary>
    public static string? WriteRecording(string folder)
    {
        var recorder = new GameObject("Guitar recording");
        try
        {
            var synth = recorder.AddComponent<GuitarSynth>();
            var frets = BuskerPlayer.Chords[0].Frets;
            for (var s = 0; s < frets.Length; s++)
            {
                // The same falloff and delay as a down stroke in PlayStroke: string 5 sounds at
                // 0.8 strength, 8 ms after string 0. G leaves no string out; a chord with a -1
                // fret would need PlayStroke's skip here too.
                synth.Pluck(s, GuitarSynth.StringFrequency(s, frets[s]), 1f - (0.04f * s), BuskerPlayer.StringGap * s, false, false);
            }
            synth.SetBeat(true);
            // StepLength counts frames, and sixteen steps make the bar; the cast drops a part
            // frame.
            var frames = (int)(synth.beat.StepLength * 16);
            var sound = new float[frames * 2];
            for (var at = 0; at < frames; at += 1024)
            {
                // Two floats a frame, interleaved, hence the doubled offset and length. The last
                // block is cut to what remains: 2500 frames would go as 1024, 1024 and 452.
                var block = sound.AsSpan(at * 2, Math.Min(1024, frames - at) * 2);
                block.Fill(1f);
                synth.Read(block, 2, synth.SampleRate);
            }
            UserDirectories.EnsureDirectory(folder);
            var path = Path.Combine(folder, RecordingName);
            WavFile.Write(path, sound, 2, synth.SampleRate);
            Log.Info($"[Guitar] a strum over one drum bar written to {path}");
            return path;
        }
        catch (IOException e)
        {
            Log.Warning($"[Guitar] the recording was not written: {e.Message}");
            return null;
        }
        finally
        {
            // Runs on success and on failure alike, so the temporary synth does not stay in the
            // scene.
            GameObject.Destroy(recorder);
        }
    }
}
