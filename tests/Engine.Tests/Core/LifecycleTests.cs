/*
 * Checks how objects and behaviours pass through Awake, enabling, start, disabling and
 * destruction, and what scene loads, focus changes and quitting do to them. Logger and small
 * nested behaviours record the calls they get, and the tests step a host on a ManualClock and
 * compare. The rule behind many of the cases is timing: Awake and OnEnable come at once on an
 * active object, Start waits for a frame, and destroys or scene loads asked for during a frame
 * wait for its end.
 */
using Engine;
using Engine.Core;

namespace Engine.Tests.Core;

public class LifecycleTests
{
    /// <summary>
    /// The level at which the component is switched off: itself, its object, or the parent of its
    /// object.
    /// </summary>
    public enum SwitchOff
    {
        Component,
        Object,
        Parent,
    }

    [Theory]
    [InlineData(SwitchOff.Component)]
    [InlineData(SwitchOff.Object)]
    [InlineData(SwitchOff.Parent)]
    public void DisabledComponentGetsNoFrameCallsAndItsRoutinesStayStopped(SwitchOff how)
    {
        using var host = new EngineHost(new ManualClock());
        var parent = new GameObject("p");
        var obj = new GameObject("o");
        obj.Transform.SetParent(parent.Transform);
        var logger = obj.AddComponent<Logger>();
        var runner = obj.AddComponent<Runner>();
        var routine = runner.StartCoroutine(runner.Counting());
        host.Step(0.016);
        // Taken after the first frame, so any later growth would mean the routine had come back to
        // life.
        var steps = runner.Steps;

        logger.Calls.Clear();
        Switch(false);
        host.RunFrames(3, 0.016);
        // OnDisable comes once and no frame calls follow, whichever of the three levels was
        // switched.
        Assert.Equal(new[] { "a.OnDisable" }, logger.Calls);
        Assert.True(routine.IsDone);
        Assert.False(logger.IsActiveAndEnabled);

        Switch(true);
        host.RunFrames(3, 0.016);
        // Disabling ends a routine for good instead of pausing it; enabling again does not bring
        // it back.
        Assert.Equal(steps, runner.Steps);
        Assert.Equal(0, host.RoutineCount);
        // Back on, it gets its frames again, without a second Awake or Start.
        Assert.Equal(new[] { "a.OnDisable", "a.OnEnable" }, logger.Calls.Take(2));
        Assert.Equal(3, logger.Calls.Count(c => c == "a.Update"));
        Assert.DoesNotContain("a.Start", logger.Calls);
        Assert.DoesNotContain("a.Awake", logger.Calls);

        void Switch(bool on)
        {
            // The component case has to switch both behaviours one by one, while the other two
            // reach both through the object.
            switch (how)
            {
                case SwitchOff.Component:
                    logger.Enabled = on;
                    runner.Enabled = on;
                    break;
                case SwitchOff.Object:
                    obj.SetActive(on);
                    break;
                default:
                    parent.SetActive(on);
                    break;
            }
        }
    }

    [Fact]
    public void InactiveObjectDefersAwakeUntilActivated()
    {
        using var host = new EngineHost(new ManualClock());
        var parent = new GameObject("p");
        parent.SetActive(false);
        var child = new GameObject("c");
        child.Transform.SetParent(parent.Transform);
        // The child is itself active but sits under an inactive parent, and that is enough to hold
        // Awake back.
        var logger = child.AddComponent<Logger>();
        host.Step(0.005);
        Assert.Empty(logger.Calls);
        Assert.False(logger.IsActiveAndEnabled);

        parent.SetActive(true);
        // The two frames add up to only 0.01 s, less than a fixed step of 0.02 s, so no
        // FixedUpdate appears in the list.
        host.Step(0.005);
        Assert.Equal(new[] { "a.Awake", "a.OnEnable", "a.Start", "a.Update", "a.LateUpdate" }, logger.Calls);
    }

    [Fact]
    public void DestroyIsDeferredToTheEndOfTheFrameAndTakesTheChildren()
    {
        using var host = new EngineHost(new ManualClock());
        var parent = new GameObject("p");
        var child = new GameObject("c");
        child.Transform.SetParent(parent.Transform);
        var childLogger = child.AddComponent<Logger>();
        var killer = new GameObject("k").AddComponent<Killer>();
        killer.Target = parent;
        host.Step(0.016);

        Assert.True(killer.SawAliveAfterDestroy);
        Assert.True(parent.IsDestroyed);
        Assert.True(child.IsDestroyed);
        Assert.True(childLogger.IsDestroyed);
        Assert.False(EngineObject.IsAlive(childLogger));
        // The logger still gets its LateUpdate in the frame in which its parent was destroyed;
        // only after that come OnDisable and OnDestroy. Entries up to LateUpdate are skipped
        // because they are not the point here.
        Assert.Equal(new[] { "a.OnDisable", "a.OnDestroy" }, childLogger.Calls.Skip(childLogger.Calls.IndexOf("a.LateUpdate") + 1));
        Assert.Null(GameObject.Find("c"));
        Assert.DoesNotContain(parent, SceneManager.ActiveScene.GetRootObjects());
    }

    [Fact]
    public void DestroyWithDelayWaitsScaledSeconds()
    {
        using var host = new EngineHost(new ManualClock());
        var obj = new GameObject("o");
        GameObject.Destroy(obj, 0.5f);
        // Four frames reach 0.4 s and six reach 0.6 s, which keeps both checks clear of the exact
        // 0.5 s mark, where rounding could decide.
        host.RunFrames(4, 0.1);
        Assert.False(obj.IsDestroyed);
        host.RunFrames(2, 0.1);
        Assert.True(obj.IsDestroyed);
    }

    [Fact]
    public void DueDestroysGoInOnePassAndOnesTheyMakeJoinItWhileLaterOnesWait()
    {
        using var host = new EngineHost(new ManualClock());
        var objects = Enumerable.Range(0, 6).Select(i => new GameObject("o" + i)).ToArray();
        var chained = new GameObject("chained");
        // Destroying objects[2] asks for another destroy while the pass is already running.
        objects[2].AddComponent<DestroysOnDestroy>().Next = chained;
        for (var i = 0; i < objects.Length; i++)
        {
            // Even indexes are due at once and odd ones after 10 s, so due and waiting entries
            // alternate in the queue.
            GameObject.Destroy(objects[i], i % 2 == 0 ? 0 : 10);
        }

        host.Step(0.1);

        Assert.Equal(new[] { true, false, true, false, true, false }, objects.Select(o => o.IsDestroyed));
        Assert.True(chained.IsDestroyed);
        // Still waiting are objects 1, 3 and 5. The chained object has already gone in the same
        // pass as the one that asked for it.
        Assert.Equal(3, host.PendingDestroyCount);
        // 110 frames of 0.1 s make 11 s, well past the 10 s delay.
        host.RunFrames(110, 0.1);
        Assert.All(objects, o => Assert.True(o.IsDestroyed));
        Assert.Equal(0, host.PendingDestroyCount);
    }

    [Fact]
    public void ABehaviourPassesItsLifecycleStepsAsOneState()
    {
        using var host = new EngineHost(new ManualClock());
        var obj = new GameObject("o");
        var logger = obj.AddComponent<Logger>();
        // The state is a set of flags. The first frame swaps PendingStart for Started, and
        // disabling clears Live alone, so enabling again does not ask for a second Start.
        Assert.Equal(LifecycleState.Awoken | LifecycleState.PendingStart | LifecycleState.Live, logger.State);

        host.Step(0.016);
        Assert.Equal(LifecycleState.Awoken | LifecycleState.Started | LifecycleState.Live, logger.State);

        logger.Enabled = false;
        Assert.Equal(LifecycleState.Awoken | LifecycleState.Started, logger.State);
        logger.Enabled = true;
        Assert.Equal(LifecycleState.Awoken | LifecycleState.Started | LifecycleState.Live, logger.State);
    }

    [Fact]
    public void DestroyedComponentLeavesItsObject()
    {
        using var host = new EngineHost(new ManualClock());
        var obj = new GameObject("o");
        var logger = obj.AddComponent<Logger>();
        GameObject.Destroy(logger);
        // Until the frame ends, the component can still be found on its object.
        Assert.Same(logger, obj.GetComponent<Logger>());
        host.Step(0.016);
        Assert.Null(obj.GetComponent<Logger>());
        Assert.False(obj.IsDestroyed);
    }

    [Fact]
    public void SceneLoadKeepsOnlyObjectsMarkedToSurvive()
    {
        using var host = new EngineHost(new ManualClock());
        host.Scenes.Register("next", scene => new GameObject("fresh"));
        var kept = new GameObject("kept");
        GameObject.DontDestroyOnLoad(kept);
        var dropped = new GameObject("dropped");
        var loadedNames = new List<string>();
        host.Scenes.SceneLoaded += s => loadedNames.Add(s.Name);

        SceneManager.LoadScene("next");

        // No frame is running here, so LoadScene does its work before it returns and no step is
        // needed.
        Assert.True(dropped.IsDestroyed);
        Assert.False(kept.IsDestroyed);
        Assert.NotNull(GameObject.Find("fresh"));
        Assert.Same(kept, GameObject.Find("kept"));
        Assert.Equal(new[] { "next" }, loadedNames);
    }

    [Fact]
    public void SceneLoadAskedInsideAFrameHappensAtItsEnd()
    {
        using var host = new EngineHost(new ManualClock());
        host.Scenes.Register("next", _ => { });
        var loader = new GameObject("l").AddComponent<Loader>();
        host.Step(0.016);
        // The loader was not marked to survive, so the load it asked for destroys it too, though
        // only once the frame is over.
        Assert.True(loader.IsDestroyed);
        Assert.Equal("next", SceneManager.ActiveScene.Name);
    }

    [Fact]
    public void QuitAndFocusReachEveryAwokenBehaviour()
    {
        using var host = new EngineHost(new ManualClock());
        var b = new GameObject("o").AddComponent<AppEvents>();
        var quitting = 0;
        host.Quitting += () => quitting++;
        host.SetFocus(false);
        // Repeating the same focus value, or quitting twice, must not notify again. No frame runs
        // in this test, so the behaviour is reached although it has not yet started.
        host.SetFocus(false);
        host.Quit();
        host.Quit();
        Assert.Equal(new[] { "focus False", "quit" }, b.Calls);
        Assert.Equal(1, quitting);
        Assert.True(host.QuitRequested);
    }

    private sealed class Killer : Behaviour
    {
        public GameObject? Target;
        public bool SawAliveAfterDestroy;

        protected override void Update()
        {
            // Also false for null, so after Target is cleared below the later frames do nothing.
            if (Target is { IsDestroyed: false })
            {
                GameObject.Destroy(Target);
                // Looks up the child by the name "c" that the test gives it, to show that the
                // whole tree is still there right after Destroy. The result is kept in a field for
                // the test to check after the frame.
                SawAliveAfterDestroy = EngineObject.IsAlive(Target) && GameObject.Find("c") is not null;
                Target = null;
            }
        }
    }

    private sealed class Loader : Behaviour
    {
        protected override void Update()
        {
            SceneManager.LoadScene("next");
            Assert.False(IsDestroyed);
        }
    }

    private sealed class AppEvents : Behaviour
    {
        public List<string> Calls = new();

        protected override void OnApplicationFocus(bool hasFocus) => Calls.Add("focus " + hasFocus);

        protected override void OnApplicationQuit() => Calls.Add("quit");
    }

    /// <summary>
    /// Asks for another destroy from inside OnDestroy, that is, while the host is working through
    /// the ones already due.
    /// </summary>
    private sealed class DestroysOnDestroy : Behaviour
    {
        public GameObject? Next;

        protected override void OnDestroy()
        {
            if (Next is not null)
            {
                GameObject.Destroy(Next);
            }
        }
    }
}
