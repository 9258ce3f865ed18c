/*
 * Pins the order and timing of the phases inside an engine frame. Fake systems, behaviours and
 * after-update hooks append names to a shared list, which is compared with the expected sequence.
 * Each test makes its EngineHost on a ManualClock before any object, and time moves only by the
 * amounts the test hands in, so fixed-step counts and delta times can be worked out by hand. Lists
 * are cleared after setup where only one frame is to be seen.
 */
using Engine;
using Engine.Core;

namespace Engine.Tests.Core;

public class FrameOrderTests
{
    /// <summary>
    /// One instance can fill all four system slots of the host, so their calls land in a single
    /// list in the order the host makes them.
    /// </summary>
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
        // "network" is registered first but has the higher order value, so the expected list has
        // "queue" ahead of it.
        host.AfterUpdates.Add(AfterUpdateOrder.SyncContext + 90, () => calls.Add("network"), "network");
        host.AfterUpdates.Add(AfterUpdateOrder.SyncContext - 10, () => calls.Add("queue"), "queue");

        // Awake and OnEnable run inside AddComponent, before any frame. They are cleared so that
        // the next comparison holds one frame only.
        Assert.Equal(new[] { "a.Awake", "a.OnEnable" }, calls);
        calls.Clear();
        // 0.02 s is exactly one fixed step, so each physics entry appears once. Start comes even
        // before physics.
        host.Step(0.02);

        Assert.Equal(new[]
        {
            "input", "a.Start", "physics", "contacts", "a.FixedUpdate", "a.Update", "a.LateUpdate", "animation", "queue", "network", "render",
        }, calls);
    }

    [Fact]
    public void RoutinesDelayedCallsEndOfFrameDestroysAndSceneLoadsHaveTheirPlaceInTheFrame()
    {
        using var host = new EngineHost(new ManualClock());
        host.Scenes.Register("next", _ => { });
        var calls = new List<string>();
        var systems = new Systems(calls);
        host.Physics = systems;
        host.Animation = systems;
        host.Renderer = systems;
        host.AfterUpdates.Add(AfterUpdateOrder.SyncContext + 90, () => calls.Add("network"), "network");
        host.Scenes.SceneLoaded += scene => calls.Add("scene " + scene.Name);
        var phases = new GameObject("o").AddComponent<Phases>();
        // Must be set before Arm, which hands the same list on to the victim.
        phases.Calls = calls;
        // A first frame gets the object past its start. The fake systems log in it although Phases
        // does not, hence the clear that follows.
        host.Step(0.02);
        calls.Clear();

        phases.Arm();
        host.Step(0.02);

        // No "input" entry appears because this test leaves the Input slot unset. The destroy and
        // the scene load are both asked for in Update, yet come after the end-of-frame routine,
        // with the destroy first.
        Assert.Equal(new[]
        {
            "physics", "contacts", "Fixed", "routine after fixed step", "Update", "invoke", "routine next frame", "Late",
            "animation", "network", "render", "routine end of frame", "OnDestroy", "scene next",
        }, calls);
    }

    /// <summary>
    /// With a step of 0.02 s, a 0.1 s frame holds 5 steps and a 0.01 s frame none. The 1.0 s frame
    /// is cut to about 0.333 s, which holds 16 whole steps (16.67 rounded down).
    /// </summary>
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
        // With no fixed step IndexOf would give -1 for "a.FixedUpdate", and the comparison would
        // fail for no good reason.
        if (expectedFixedSteps > 0)
        {
            Assert.True(logger.Calls.IndexOf("a.Start") < logger.Calls.IndexOf("a.FixedUpdate"));
        }
    }

    /// <summary>
    /// The cut to a third of a second comes before the scale: at scale 2 a 0.5 s frame gives 0.333
    /// * 2 = 0.667 s of game time, while the unscaled delta stays at 0.5 s.
    /// </summary>
    [Theory]
    [InlineData(1.0, 0.05, 0.05, 0.05)]
    [InlineData(0.5, 0.05, 0.025, 0.05)]
    [InlineData(0.0, 0.05, 0.0, 0.05)]
    [InlineData(2.0, 0.5, 0.6666667, 0.5)] // a stall counts for at most a third of a second of game time
    public void ClocksFollowTheTimeScaleAndTheRealClock(float scale, double frame, float expectedDelta, float expectedUnscaled)
    {
        var clock = new ManualClock(100); // the clock's own origin is not the host's start
        using var host = new EngineHost(clock);
        var probe = new GameObject("o").AddComponent<ClockProbe>();
        Time.TimeScale = scale;
        host.RunFrames(3, frame);

        Assert.Equal(3, Time.FrameCount);
        Assert.Equal(expectedDelta, Time.DeltaTime, 5);
        Assert.Equal(expectedUnscaled, Time.UnscaledDeltaTime, 5);
        Assert.Equal(3 * expectedDelta, Time.TimeAsDouble, 5);
        Assert.Equal(3 * frame, Time.UnscaledTimeAsDouble, 6);
        Assert.Equal(3 * frame, Time.RealtimeSinceStartup, 6);
        Assert.All(probe.FixedDeltas, d => Assert.Equal(Time.FixedDeltaTime, d));
        // The quotient is rounded down because a part step does not run: 3 * 0.05 / 0.02 = 7.5
        // gives 7. The small addend keeps a quotient that should be whole from dropping by one
        // through floating-point error.
        Assert.Equal((int)Math.Floor(3 * expectedDelta / Time.FixedDeltaTime + 1e-4), probe.FixedDeltas.Count);

        // Real time is read from the clock when asked, not when the frame began; frame time waits for the next frame.
        clock.Advance(0.25);
        Assert.Equal(3 * frame + 0.25, Time.RealtimeSinceStartup, 6);
        Assert.Equal(3 * frame, Time.UnscaledTimeAsDouble, 6);
    }

    [Fact]
    public void AShorterFixedStepRunsMoreOftenAndIsWhatPhysicsCodeReads()
    {
        using var host = new EngineHost(new ManualClock());
        var probe = new GameObject("o").AddComponent<ClockProbe>();
        Time.FixedDeltaTime = 0.01f;
        host.RunFrames(5, 0.02);
        // Five frames of 0.02 s make 0.1 s, which holds ten steps of 0.01 s.
        Assert.Equal(10, probe.FixedDeltas.Count);
        Assert.All(probe.FixedDeltas, d => Assert.Equal(0.01f, d));
        Assert.Equal(0.1, Time.FixedTime, 6);
        // Zero is refused for the fixed step but is a valid time scale, where only negative values
        // are refused.
        Assert.Throws<ArgumentOutOfRangeException>(() => Time.FixedDeltaTime = 0);
        Assert.Throws<ArgumentOutOfRangeException>(() => Time.TimeScale = -1);
    }

    [Fact]
    public void LowFrameRateStillStepsPhysicsAtTheFixedRate()
    {
        using var host = new EngineHost(new ManualClock());
        var logger = new GameObject("o").AddComponent<Logger>();
        host.RunFrames(10, 0.05); // 20 frames per second against 50 fixed steps per second
        // Each frame holds 2.5 steps, so the half left over has to carry into the next frame.
        // Dropping it would give 2 * 10 = 20 steps instead of 25.
        Assert.Equal(25, logger.Calls.Count(c => c == "a.FixedUpdate"));
        Assert.Equal(0.5, Time.FixedTime, 6);
    }

    [Fact]
    public void ComponentAddedDuringAFrameStartsBeforeItsFirstUpdateNextFrame()
    {
        using var host = new EngineHost(new ManualClock());
        var spawner = new GameObject("s").AddComponent<Spawner>();
        // Two frames of 0.005 s stay below one fixed step of 0.02 s, which keeps FixedUpdate out
        // of the expected lists.
        host.Step(0.005);
        // Spawned in the middle of Update, the logger gets Awake and OnEnable at once but not even
        // the LateUpdate of that same frame.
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
        // The second frame shows that the exception harms neither the rest of its own frame nor
        // the one after it.
        host.Step(0.016);
        Assert.Equal(2, logger.Calls.Count(c => c == "a.Update"));
    }

    [Fact]
    public void AfterUpdateHooksRunByOrderThenByRegistration()
    {
        using var host = new EngineHost(new ManualClock());
        var calls = new List<string>();
        host.AfterUpdates.Add(AfterUpdateOrder.Audio, () => calls.Add("audio"), "audio");
        host.AfterUpdates.Add(AfterUpdateOrder.SyncContext + 90, () => calls.Add("net1"), "net1");
        var removed = host.AfterUpdates.Add(AfterUpdateOrder.SyncContext + 90, () => calls.Add("gone"), "gone");
        host.AfterUpdates.Add(AfterUpdateOrder.SyncContext + 90, () => throw new InvalidOperationException("boom"), "boom");
        host.AfterUpdates.Add(AfterUpdateOrder.SyncContext + 90, () => calls.Add("net2"), "net2");
        host.AfterUpdates.Add(AfterUpdateOrder.SyncContext - 10, () => calls.Add("queue"), "queue");
        removed.Dispose();
        host.Step(0.016);
        // Hooks with equal order keep their registration order. The disposed hook is gone, and the
        // one that throws does not keep "net2" from running after it.
        Assert.Equal(new[] { "queue", "net1", "net2", "audio" }, calls);
    }

    /// <summary>Arms one of each kind of deferred work in one frame and logs when each runs in the next.</summary>
    private sealed class Phases : Behaviour
    {
        public List<string> Calls = new();
        /// <summary>
        /// Keeps the frame callbacks silent until Arm has been called.
        /// </summary>
        private bool armed;
        private Victim? victim;

        /// <summary>
        /// Called between frames. Each routine stops at its first yield here, so nothing is logged
        /// until the next frame.
        /// </summary>
        public void Arm()
        {
            // The delay is shorter than the 0.02 s frame that follows, so the call falls due in
            // that frame.
            Invoke(nameof(Invoked), 0.01f);
            StartCoroutine(Waiting(null, "routine next frame"));
            StartCoroutine(Waiting(WaitForFixedUpdate.Instance, "routine after fixed step"));
            StartCoroutine(Waiting(WaitForEndOfFrame.Instance, "routine end of frame"));
            victim = new GameObject("victim").AddComponent<Victim>();
            victim.Calls = Calls;
            armed = true;
        }

        protected override void FixedUpdate() => Log("Fixed");

        protected override void Update()
        {
            Log("Update");
            if (armed && victim is not null)
            {
                // Asked for inside the frame: both wait for its end.
                GameObject.Destroy(victim.GameObject);
                SceneManager.LoadScene("next");
            }
        }

        protected override void LateUpdate() => Log("Late");

        private void Invoked() => Calls.Add("invoke");

        private void Log(string what)
        {
            if (armed)
            {
                Calls.Add(what);
            }
        }

        /// <summary>
        /// A null wait means resuming in the next frame; the name is logged only after the wait is
        /// over.
        /// </summary>
        private System.Collections.IEnumerator Waiting(object? wait, string name)
        {
            yield return wait;
            Calls.Add(name);
        }
    }

    private sealed class Victim : Behaviour
    {
        public List<string> Calls = new();

        protected override void OnDestroy() => Calls.Add("OnDestroy");
    }

    /// <summary>
    /// Records the delta time that code in a fixed step reads, which is the fixed step and not the
    /// frame's delta.
    /// </summary>
    private sealed class ClockProbe : Behaviour
    {
        public List<float> FixedDeltas = new();

        protected override void FixedUpdate()
        {
            // Checked before the value is added, so a call outside a fixed step leaves no entry
            // and the count the test expects comes out short.
            Assert.True(Time.InFixedStep);
            FixedDeltas.Add(Time.DeltaTime);
        }
    }

    private sealed class Spawner : Behaviour
    {
        public Logger? Spawned;

        /// <summary>
        /// The null-coalescing assignment makes the child in the first Update only; later frames
        /// keep the same one.
        /// </summary>
        protected override void Update() => Spawned ??= new GameObject("child").AddComponent<Logger>();
    }

    private sealed class Thrower : Behaviour
    {
        protected override void Update() => throw new InvalidOperationException("update fails");
    }
}
