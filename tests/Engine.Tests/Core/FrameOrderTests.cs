using Engine;

namespace Engine.Tests.Core;

public class FrameOrderTests
{
    private sealed class Systems(List<string> calls) : IInputSystem, IPhysicsSystem, IAnimationSystem, IRenderSystem
    {
        public void Poll() => calls.Add("input");

        public void Step(float dt) => calls.Add("physics");

        public void DeliverEvents() => calls.Add("contacts");

        public void Evaluate(float dt) => calls.Add("animation");

        public void Render() => calls.Add("render");
    }

    [Fact]
    public void OneFrameRunsEveryPhaseInTheDocumentedOrder()
    {
        using var host = new EngineHost(new ManualClock());
        var logger = new GameObject("o").AddComponent<Logger>();
        var calls = logger.Calls;
        var systems = new Systems(calls);
        host.Input = systems;
        host.Physics = systems;
        host.Animation = systems;
        host.Renderer = systems;
        host.AfterUpdates.Add(AfterUpdateOrder.GameNetwork, () => calls.Add("network"), "network");
        host.AfterUpdates.Add(AfterUpdateOrder.MainThreadQueue, () => calls.Add("queue"), "queue");

        Assert.Equal(new[] { "a.Awake", "a.OnEnable" }, calls);
        calls.Clear();
        host.Step(0.02);

        Assert.Equal(new[]
        {
            "input", "a.Start", "physics", "contacts", "a.FixedUpdate", "a.Update", "a.LateUpdate", "animation", "queue", "network", "render",
        }, calls);
    }

    [Theory]
    [InlineData(0.1, 5)]
    [InlineData(0.02, 1)]
    [InlineData(0.01, 0)]
    [InlineData(1.0, 16)] // a long frame is cut to the largest step the loop takes (one third of a second)
    public void FixedStepsFollowTheScaledTime(double frame, int expectedFixedSteps)
    {
        using var host = new EngineHost(new ManualClock());
        var logger = new GameObject("o").AddComponent<Logger>();
        host.Step(frame);
        Assert.Equal(expectedFixedSteps, logger.Calls.Count(c => c == "a.FixedUpdate"));
        Assert.Equal(1, logger.Calls.Count(c => c == "a.Update"));
        Assert.True(logger.Calls.IndexOf("a.Start") < logger.Calls.IndexOf("a.Update"));
        if (expectedFixedSteps > 0)
        {
            Assert.True(logger.Calls.IndexOf("a.Start") < logger.Calls.IndexOf("a.FixedUpdate"));
        }
    }

    [Fact]
    public void LowFrameRateStillStepsPhysicsAtTheFixedRate()
    {
        using var host = new EngineHost(new ManualClock());
        var logger = new GameObject("o").AddComponent<Logger>();
        host.RunFrames(10, 0.05); // 20 frames per second against 50 fixed steps per second
        Assert.Equal(25, logger.Calls.Count(c => c == "a.FixedUpdate"));
        Assert.Equal(0.5, Time.FixedTime, 6);
    }

    [Fact]
    public void ComponentAddedDuringAFrameStartsBeforeItsFirstUpdateNextFrame()
    {
        using var host = new EngineHost(new ManualClock());
        var spawner = new GameObject("s").AddComponent<Spawner>();
        host.Step(0.005);
        Assert.Equal(new[] { "a.Awake", "a.OnEnable" }, spawner.Spawned!.Calls);
        host.Step(0.005);
        Assert.Equal(new[] { "a.Awake", "a.OnEnable", "a.Start", "a.Update", "a.LateUpdate" }, spawner.Spawned.Calls);
    }

    [Fact]
    public void AThrowingComponentDoesNotStopTheOthers()
    {
        using var host = new EngineHost(new ManualClock());
        new GameObject("bad").AddComponent<Thrower>();
        var logger = new GameObject("good").AddComponent<Logger>();
        host.Step(0.016);
        host.Step(0.016);
        Assert.Equal(2, logger.Calls.Count(c => c == "a.Update"));
    }

    [Fact]
    public void AfterUpdateHooksRunByOrderThenByRegistration()
    {
        using var host = new EngineHost(new ManualClock());
        var calls = new List<string>();
        host.AfterUpdates.Add(AfterUpdateOrder.Audio, () => calls.Add("audio"), "audio");
        host.AfterUpdates.Add(AfterUpdateOrder.GameNetwork, () => calls.Add("net1"), "net1");
        var removed = host.AfterUpdates.Add(AfterUpdateOrder.GameNetwork, () => calls.Add("gone"), "gone");
        host.AfterUpdates.Add(AfterUpdateOrder.GameNetwork, () => throw new InvalidOperationException("boom"), "boom");
        host.AfterUpdates.Add(AfterUpdateOrder.GameNetwork, () => calls.Add("net2"), "net2");
        host.AfterUpdates.Add(AfterUpdateOrder.MainThreadQueue, () => calls.Add("queue"), "queue");
        removed.Dispose();
        host.Step(0.016);
        Assert.Equal(new[] { "queue", "net1", "net2", "audio" }, calls);
    }

    private sealed class Spawner : Behaviour
    {
        public Logger? Spawned;

        protected override void Update() => Spawned ??= new GameObject("child").AddComponent<Logger>();
    }

    private sealed class Thrower : Behaviour
    {
        protected override void Update() => throw new InvalidOperationException("update fails");
    }
}
