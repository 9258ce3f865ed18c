using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine.Core;
using Game.Character;
using Zyvel.GameNetwork.General;

namespace Game.Bench;

/// <summary>
/// The badges' own frame work over 200 other players' characters: turning every label to a moving camera and
/// scaling each badge by its distance (the drawing of their canvases is the UI's and is not counted here). Goal:
/// under 0.5 ms and 0 bytes a frame.
/// </summary>
[MemoryDiagnoser]
public class BadgesBench
{
    private const int Characters = 200;
    private readonly CharacterInfoPoint[] badges = new CharacterInfoPoint[Characters];
    private ManualClock clock = null!;
    private EngineHost host = null!;
    private int frame;

    [GlobalSetup]
    public void Setup()
    {
        clock = new ManualClock();
        host = BenchPeople.World(clock);
        var other = new NetPlayer { PlayerId = 2, AccountId = "other" };
        for (var i = 0; i < Characters; i++)
        {
            badges[i] = BenchPeople.Badge(BenchPeople.Person("Copy " + i, new Vector3(i % 20 * 3, 0, i / 20 * 3), (uint)(i + 1), other));
        }
        host.Step(1.0 / 60);
        BenchPeople.NameBadges(badges);
        for (var f = 0; f < 100; f++)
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
        var t = frame / 60f;
        var camera = new Vector3(30 + (20 * MathF.Cos(t)), 4, 30 + (20 * MathF.Sin(t)));
        for (var i = 0; i < Characters; i++)
        {
            badges[i].FaceCamera(camera);
        }
        return frame;
    }
}
