using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine;
using Engine.Core;
using Game.Character;
using Game.Character.Wearables;
using Game.Content.Humanoid;
using Game.Content.Wearables;
using Game.Core;
using Game.Data;
using Zyvel.GameNetwork.General;

namespace Game.Bench;

/// <summary>
/// One frame of 200 other players' characters, each on the built-in humanoid with its badge, dressed from its data
/// (hat, glasses, outfit, watch or gloves, shoes) as a copy is dressed from the owner's payload. Besides the host's
/// step, the frame reads the world matrix of every worn piece (what drawing them needs) and turns every badge to a
/// moving camera. <see cref="Dressed"/> false runs the same figures bare, so the difference between the two rows is
/// what the wear placement and its pieces cost. Goal for that difference plus the badges: under 0.5 ms and 0 bytes a
/// frame.
/// </summary>
[MemoryDiagnoser]
public class DressedCharactersBench
{
    private const int Characters = 200;

    private static readonly string[] Outfits =
    [
        """{"prob":{"character_clothes":{"selected":"hoodie"},"character_hat":{"selected":"cap"},"character_glasses":{"selected":"sunglasses"},"character_watch":{"selected":"watch"},"character_shoes":{"selected":"sneakers"}}}""",
        """{"prob":{"character_clothes":{"selected":"uniform"},"character_hat":{"selected":"fedora","adjust":{"tilt":-40}},"character_glasses":{"selected":"round"},"character_gloves":{"selected":"gloves"},"character_shoes":{"selected":"boots"}}}""",
        """{"prob":{"character_clothes":{"selected":"summer"},"character_hat":{"selected":"beanie"},"character_watch":{"selected":"watch","adjust":{"height":-60}},"character_shoes":{"selected":"sneakers"}}}""",
    ];

    private readonly CharacterInfoPoint[] badges = new CharacterInfoPoint[Characters];
    private readonly List<Transform> worn = [];
    private EngineHost host = null!;
    private Transform[] pieces = [];
    private int frame;

    [Params(true, false)]
    public bool Dressed { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        host = BenchPeople.World(new ManualClock());
        RegisterWear();
        var other = new NetPlayer { PlayerId = 2, AccountId = "other" };
        for (var i = 0; i < Characters; i++)
        {
            var root = BenchPeople.Person("Copy " + i, new Vector3(i % 20 * 2f, 0f, i / 20 * 2f), (uint)(i + 1), other);
            var figure = HumanoidBuilder.Build(HumanoidLook.All[i % HumanoidLook.All.Count], "Figure", root.Transform);
            root.AdoptBody(figure.Root);
            badges[i] = BenchPeople.Badge(root);
            if (Dressed)
            {
                var rig = new WearRig(figure.Transform, figure.Animator, null, HumanoidWearSetup.For(HumanoidWearSetup.HeightFactor(figure.Transform, figure.Animator)));
                rig.WearFromNode(DataNode.FromJson(Outfits[i % Outfits.Length]));
                foreach (var slot in WearRig.SlotKeys)
                {
                    rig.CollectWornParts(slot, worn);
                }
            }
        }
        pieces = [.. worn];
        if (Dressed && pieces.Length < Characters * 4)
        {
            throw new InvalidOperationException($"only {pieces.Length} worn pieces: the wear records did not load");
        }
        host.Step(1.0 / 60);
        BenchPeople.NameBadges(badges);
        for (var f = 0; f < 200; f++)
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
    public float Frame()
    {
        frame++;
        host.Step(1.0 / 60);
        var t = frame / 60f;
        var camera = new Vector3(20 + (15 * MathF.Cos(t)), 4, 20 + (15 * MathF.Sin(t)));
        for (var i = 0; i < Characters; i++)
        {
            badges[i].FaceCamera(camera);
        }
        var sum = 0f;
        foreach (var piece in pieces)
        {
            sum += piece.LocalToWorldMatrix.M41;
        }
        return sum;
    }

    private static void RegisterWear()
    {
        var list = new List<ProbData>();
        WearableCatalog.Dress(list, (_, _) => null!);
        foreach (var w in list.OfType<WearData>())
        {
            if (Assets.Load<WearData>(WearableCatalog.PathOf(w)) is null)
            {
                Assets.Register(WearableCatalog.PathOf(w), w);
            }
        }
    }
}
