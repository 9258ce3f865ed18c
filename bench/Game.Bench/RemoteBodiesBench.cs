using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine;
using Engine.Core;
using Zyvel.GameNetwork.General.Core;

namespace Game.Bench;

/// <summary>
/// One frame of 500 remote bodies: each body's position and rotation read through its predictor, with a new
/// sample of each arriving every sixth frame (10 a second at 60 frames a second). Goal: under 0.5 ms and 0 bytes
/// per frame.
/// </summary>
[MemoryDiagnoser]
public class RemoteBodiesBench
{
    private const int Bodies = 500;
    private readonly NetPredicationClass[] positions = new NetPredicationClass[Bodies];
    private readonly NetPredicationClass[] rotations = new NetPredicationClass[Bodies];
    private ManualClock clock = null!;
    private EngineHost host = null!;
    private int frame;

    [GlobalSetup]
    public void Setup()
    {
        clock = new ManualClock();
        host = new EngineHost(clock);
        host.MakeCurrent();
        for (var i = 0; i < Bodies; i++)
        {
            positions[i] = new NetPredicationClass();
            positions[i].SetPredictionType(1);
            rotations[i] = new NetPredicationClass();
            rotations[i].SetPredictionType(1);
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
    public float Frame()
    {
        clock.Advance(1.0 / 60);
        frame++;
        var stamp = frame / 60f;
        var feed = frame % 6 == 0;
        var sum = 0f;
        for (var i = 0; i < Bodies; i++)
        {
            if (feed)
            {
                var angle = stamp + i;
                positions[i].SetVector3(new Vector3(MathF.Cos(angle) * 5, 0, MathF.Sin(angle) * 5), stamp);
                rotations[i].SetQuaternion(Quaternion.CreateFromAxisAngle(Vector3.UnitY, angle), stamp);
            }

            sum += positions[i].GetVector3().X + rotations[i].GetQuaternion().W;
        }

        return sum;
    }
}
