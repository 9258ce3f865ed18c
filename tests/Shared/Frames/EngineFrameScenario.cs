using System.Numerics;
using Engine;
using Engine.Core;

namespace Tests.Shared.Frames;

/// <summary>
/// One headless frame with 1,000 objects of two behaviours each (one turns its object in the frame call, one falls in
/// the fixed step and moves in the late call). Shared by the frame benchmark and the allocation test that guards its
/// budget of 0 bytes per frame.
/// </summary>
public sealed class EngineFrameScenario : IDisposable
{
    public const double FrameSeconds = 1.0 / 60;

    private readonly EngineHost host;

    /// <summary>Makes the host (current on this thread) and its objects, and runs a few frames so every list has its size.</summary>
    public EngineFrameScenario()
    {
        host = new EngineHost(new ManualClock());
        for (var i = 0; i < 1000; i++)
        {
            var obj = new GameObject("o" + i);
            obj.AddComponent<Spinner>();
            obj.AddComponent<Follower>();
        }
        host.RunFrames(10, FrameSeconds);
    }

    public EngineHost Host => host;

    public void Frame() => host.Step(FrameSeconds);

    public void Dispose() => host.Dispose();

    private sealed class Spinner : Behaviour
    {
        protected override void Update() => Transform.Rotate(new Vector3(0, 90 * Time.DeltaTime, 0));
    }

    private sealed class Follower : Behaviour
    {
        private Vector3 velocity;

        protected override void FixedUpdate() => velocity += new Vector3(0, -9.81f, 0) * Time.DeltaTime;

        protected override void LateUpdate() => Transform.LocalPosition += velocity * Time.DeltaTime * 0.001f;
    }
}
