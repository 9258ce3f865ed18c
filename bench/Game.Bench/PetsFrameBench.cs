using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine;
using Engine.Core;
using Game.Character;
using Game.Content.Pets;
using Game.Data;
using Game.Pets;
using Zyvel.GameNetwork.General;

namespace Game.Bench;

/// <summary>
/// One frame of 100 characters with a pet on the shoulder, a quarter each of every kind, the owners walking and
/// standing in turns and asking for the tricks, so the pets take off, hunt, breathe fire, watch and doze: one whole host frame (the pets, their animators,
/// the owners' character roots). Goal: under 0.5 ms and 0 bytes a frame.
/// </summary>
[MemoryDiagnoser]
public class PetsFrameBench
{
    private const int Characters = 100;
    private const float Dt = 1f / 60;
    private readonly RootCharacter[] owners = new RootCharacter[Characters];
    private readonly PetBase[] pets = new PetBase[Characters];
    private EngineHost host = null!;
    private int frame;

    /// <summary>With the tricks, which send pet events to the other clients; without, the pets' own frame alone.</summary>
    [Params(false, true)]
    public bool AskForTricks { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        host = BenchPeople.World(new ManualClock());
        var me = new NetPlayer { PlayerId = 1, AccountId = "me", IsLocal = true };
        GameObject[] templates = [ChameleonModel.Build(), DragonModel.Build(), ParrotModel.Template(), OwlModel.Template()];
        var setup = new CharacterPetSetup { wears = true, position = new Vector3(0, 0.08f, 0), scale = 1 };
        for (var i = 0; i < Characters; i++)
        {
            var owner = BenchPeople.Person("Owner " + i, new Vector3(i % 10 * 4f, 0, i / 10 * 4f), (uint)(i + 1), me);
            var go = owner.GameObject;
            var shoulder = new GameObject("Shoulder");
            shoulder.Transform.SetParent(go.Transform, false);
            shoulder.Transform.LocalPosition = new Vector3(-0.2f, 1.45f, 0);
            var made = GameObject.Instantiate(templates[i % templates.Length], go.Transform);
            var pet = made.GetComponent<PetBase>()!;
            pet.Random = new Random(i);
            pet.SetAnchors(made.Transform, shoulder.Transform, go.Transform, setup);
            owners[i] = owner;
            pets[i] = pet;
        }
        // The channels come up with the characters' first frame.
        host.Step(Dt);
        for (var i = 0; i < Characters; i++)
        {
            pets[i].AttachTo(owners[i]);
        }
        // Long enough for every parrot to have dropped a few times, so the pools are warm.
        for (var f = 0; f < 12000; f++)
        {
            Frame();
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        EngineHost.ClearCurrent();
        host.Dispose();
    }

    [Benchmark]
    public int Frame()
    {
        frame++;
        // Each owner walks for 10 s and then stands for 20 s, out of step with the others.
        for (var i = 0; i < Characters; i++)
        {
            var phase = (frame + i * 37) % 1800;
            if (phase < 600)
            {
                owners[i].Transform.Position += new Vector3(MathF.Sin(i + frame * 0.002f), 0, MathF.Cos(i + frame * 0.002f)) * (1.5f * Dt);
            }
            // Now and then an owner asks for the trick: a hunt, a fire, a flap.
            if (phase == 900 && AskForTricks)
            {
                pets[i].Ask();
            }
        }
        host.Step(Dt);
        return frame;
    }
}
