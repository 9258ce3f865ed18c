/*
 * Covers the UI animator from three sides: ready-made window states driven by a bool, the same
 * states driven by triggers, and a hand-built clip with keys, events and a condition. Parameters
 * only mark what should happen; the state changes when time is next evaluated, through a rig frame
 * or a direct call to Evaluate. The tests therefore set a parameter, advance by a known time, and
 * then read the state.
 */
using System.Numerics;
using Engine.Core;
using Engine.Ui;

namespace Engine.Tests.Ui;

public sealed class UiAnimatorTests
{
    /// <summary>
    /// The clip below names these methods in strings, so renaming one here also means changing its
    /// string.
    /// </summary>
    private sealed class Listener : Behaviour
    {
        public List<string> Calls { get; } = new();

        public void Landed() => Calls.Add("landed");

        public void Counted(object? n) => Calls.Add("counted " + n);
    }

    [Fact]
    public void TheOpenBoolFadesAndScalesAWindowInAndOutAndHiddenWindowsLetClicksThrough()
    {
        using var rig = new UiRig(1920, 1080);
        var window = rig.Add<Image>("Coin_popup", rig.Root, Vector2.Zero, new Vector2(400, 300));
        var animator = window.GameObject.AddComponent<UiAnimator>();
        animator.AddWindowStates();
        var group = window.GetComponent<CanvasGroup>()!;
        // The group was never added by the test: AddWindowStates supplies it and hides the window
        // at once, before any frame runs.
        Assert.Equal(0, group.Alpha);
        Assert.False(group.BlocksRaycasts);
        Assert.False(rig.Ui.IsPointerOverUi(new Vector2(960, 540)));

        animator.SetBool("open", true);
        // 0.1 s falls inside the opening, so alpha and scale are checked as ranges, while clicks
        // are already blocked.
        rig.Frame(0.1);
        Assert.Equal("open", animator.CurrentStateName);
        Assert.InRange(group.Alpha, 0.01f, 0.99f);
        Assert.InRange(window.Transform.LocalScale.X, 0.9f, 1f);
        Assert.True(group.BlocksRaycasts);
        rig.Frame(0.1);
        rig.Frame(0.1);
        Assert.Equal(1, group.Alpha);
        Assert.Equal(1, window.Transform.LocalScale.X);
        Assert.True(rig.Ui.IsPointerOverUi(new Vector2(960, 540)));

        animator.SetBool("open", false);
        rig.Frame(0.05);
        Assert.Equal("close", animator.CurrentStateName);
        rig.Frame(0.2);
        Assert.Equal(0, group.Alpha);
        Assert.False(rig.Ui.IsPointerOverUi(new Vector2(960, 540)));
        // A window faded to zero is left out of the draw list altogether, not drawn transparent.
        Assert.Null(rig.Renderer.LastFrame!.Ui.Find(window));
    }

    [Fact]
    public void TriggersAreUsedUpAndPlayAgainFromAnyState()
    {
        using var rig = new UiRig(1920, 1080);
        var toast = rig.Add<Image>("toast", rig.Root, Vector2.Zero, new Vector2(400, 80));
        var animator = toast.GameObject.AddComponent<UiAnimator>();
        animator.AddWindowStates();
        animator.SetTrigger("show");
        rig.Frame(0.3);
        Assert.Equal("show", animator.CurrentStateName);
        Assert.Equal(1, animator.NormalizedTime);
        // The time stays at its end value of 1 here, which shows the trigger was used up and did
        // not restart the state.
        rig.Frame(0.1);
        Assert.Equal(1, animator.NormalizedTime);
        animator.SetTrigger("show");
        rig.Frame(0.05);
        // 0.05 s reads as 0.25, so the state lasts 0.2 s and has restarted from zero although it
        // was already current.
        Assert.Equal(0.25f, animator.NormalizedTime, 3);
        animator.SetTrigger("hide");
        rig.Frame(0.3);
        Assert.Equal("hide", animator.CurrentStateName);
        Assert.Equal(0, toast.GetComponent<CanvasGroup>()!.Alpha);
    }

    [Fact]
    public void ClipEventsCallMethodsByNameOnceAsTheTimePassesThem()
    {
        using var rig = new UiRig(1920, 1080);
        var panel = rig.Add<Image>("panel", rig.Root, Vector2.Zero, new Vector2(100, 100));
        var listener = panel.GameObject.AddComponent<Listener>();
        var animator = panel.GameObject.AddComponent<UiAnimator>();
        var clip = new UiAnimationClip("bounce", 0.5f);
        clip.Track(UiAnimatedProperty.PositionY).Key(0, 0).Key(0.25f, 40).Key(0.5f, 0);
        clip.Event(0, "Counted", 0).Event(0.25f, "Landed").Event(0.5f, "Counted", 2);
        animator.AddState(clip);
        animator.AddState(new UiAnimationClip("idle", 0));
        // The null source lets the transition start from any state, here idle. Greater is strict:
        // level 3 stays in idle, level 4 moves on.
        animator.AddTransition(new UiAnimatorTransition(null, "bounce", [new UiAnimatorCondition("level", UiConditionMode.Greater, 3)]));
        animator.Play("idle");
        animator.SetInteger("level", 3);
        rig.Frame(0.1);
        Assert.Equal("idle", animator.CurrentStateName);
        animator.SetInteger("level", 4);
        // Evaluating zero seconds still takes the transition and fires the event placed at time 0.
        animator.Evaluate(0);
        Assert.Equal(["counted 0"], listener.Calls);
        // Direct calls to Evaluate work on a disabled animator too.
        animator.Enabled = false;
        animator.Evaluate(0.25f);
        Assert.Equal(40, panel.RectTransform.AnchoredPosition.Y, 3);
        // 0.25 + 0.3 = 0.55 s overshoots the 0.5 s clip: the end event still fires, the one at
        // 0.25 does not repeat, and the position rests on the last key.
        animator.Evaluate(0.3f);
        Assert.Equal(["counted 0", "landed", "counted 2"], listener.Calls);
        Assert.Equal(0, panel.RectTransform.AnchoredPosition.Y, 3);
        animator.Play("missing");
        // Declaring the line after it was logged is fine, because the rig compares only on
        // dispose.
        rig.Expect("no animation state 'missing'");
    }
}
