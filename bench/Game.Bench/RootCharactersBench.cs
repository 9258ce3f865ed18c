/*
 * Times one host step over a crowd of characters that belong to a non-local player. Setup builds
 * the world and the people, keeps four parameter handles per character and runs 600 frames before
 * anything is measured. Frame pushes new values through those handles on every sixth call, then
 * steps the host, which it does on every call. The frame counter runs on from the warm-up into the
 * measured calls, so the stamps keep rising.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine;
using Engine.Core;
using Game.Character;
using Game.Core;
using Protocol.World;
using Zyvel.GameNetwork.General;

namespace Game.Bench;

/// <summary>
/// One frame of 200 copies of other players' characters with all twelve modules enabled and ticking, each
/// receiving its moving values ("speed", "lookPoint", "characterRotation", "crouch") 10 times a second. Goal:
/// under 1 ms and 0 bytes a frame for the roots and their modules (no animation: the copies have no model).
/// </summary>
[MemoryDiagnoser]
public class RootCharactersBench
{
    private const int Characters = 200;
    private readonly NetParam[] speeds = new NetParam[Characters];
    private readonly NetParam[] looks = new NetParam[Characters];
    private readonly NetParam[] turns = new NetParam[Characters];
    private readonly NetParam[] crouches = new NetParam[Characters];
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
            var root = BenchPeople.Person("Copy " + i, Vector3.Zero, (uint)(i + 1), other);
            var net = root.NetworkObject!;
            foreach (var module in root.Modules)
            {
                module.Enabled = true;
            }

            // Looked up once, so Frame does no lookup by name. The null-forgiving marks check
            // nothing: a missing parameter would only fail at the first feed, in frame 6.
            speeds[i] = net.GetParam(RootCharacter.SpeedParam)!;
            looks[i] = net.GetParam(RootCharacter.LookPointParam)!;
            turns[i] = net.GetParam(RootCharacter.CharacterRotationParam)!;
            crouches[i] = net.GetParam(RootCharacter.CrouchParam)!;
        }

        for (var f = 0; f < 600; f++)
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
        if (frame % 6 == 0)
        {
            var stamp = frame / 60.0;
            for (var i = 0; i < Characters; i++)
            {
                var angle = (float)stamp + i;
                speeds[i].SetValueFromNet(WorldValue.FromFloat(2f + MathF.Sin(angle)), stamp);
                looks[i].SetValueFromNet(WorldValue.FromVector3(new Vector3(MathF.Cos(angle), 0, MathF.Sin(angle))), stamp);
                turns[i].SetValueFromNet(WorldValue.FromRotation(Quaternion.CreateFromAxisAngle(Vector3.UnitY, angle)), stamp);
                // Feeds fall on multiples of 6, whose remainders by 7 go 6, 5, 4 and so on, so
                // each character crouches in one sample of seven: number 6 at frame 6, number 5 at
                // frame 12.
                crouches[i].SetValueFromNet(WorldValue.FromBool(i % 7 == frame % 7), stamp);
                speeds[i].OnNetChangeParam();
            }
        }

        host.Step(1.0 / 60);
        return frame;
    }
}
