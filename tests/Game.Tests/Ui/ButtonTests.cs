/*
 * Presses SafeButton and ButtonPro in a headless window layer and counts which clicks get through.
 * A SafeButton calls a method on its target by name, and the private Receiver supplies methods
 * that fit, throw or lack the parameter. A guard drops clicks that follow an accepted one too
 * closely; the tests place its length between 0.1 and 0.25 s. Time moves only through layer.Step,
 * so a test steps past the guard before a press that has to count.
 */
using Engine;
using Engine.Core;
using Engine.Ui;
using Game.Ui.Framework;

namespace Game.Tests.Ui;

public sealed class ButtonTests
{
    [Fact]
    public void TwoSafeButtonsTappedATenthApartCallOnlyTheFirst()
    {
        using var layer = new WindowLayer();
        var target = new GameObject("Target").AddComponent<Receiver>();
        // The name may carry a parameter list. Both spellings must reach the same method, or the
        // later count of 2 could not be met.
        var a = Make(target, "Pressed(ClickContext)");
        var b = Make(target, "Pressed");
        a.Press();
        layer.Step(0.1);
        b.Press();
        Assert.Equal(1, target.Calls);
        // This makes 0.25 s since the press of a, which is outside the guard.
        layer.Step(0.15);
        b.Press();
        Assert.Equal(2, target.Calls);
    }

    [Fact]
    public void AFoundMethodThatThrowsIsLoggedOnceAndNotSentAgainByName()
    {
        using var layer = new WindowLayer();
        layer.Test.Errors.Expect("[SafeButton] Reflection failed: boom");
        var target = new GameObject("Target").AddComponent<Receiver>();
        Make(target, "Throws()").Press();
        // Falling back to a message by name after the exception would run the method again and
        // make this 2.
        Assert.Equal(1, target.Thrown);
        Assert.Single(layer.Test.Errors.Errors);
    }

    [Fact]
    public void AMethodWithoutTheClickParameterIsReachedByMessageWithTheBareName()
    {
        using var layer = new WindowLayer();
        var target = new GameObject("Target").AddComponent<Receiver>();
        Make(target, "NoArgs()").Press();
        // Gets past the guard, so the press on the missing name is really attempted and stays
        // silent by itself.
        layer.Step(0.3);
        Make(target, "Missing").Press();
        Assert.Equal(1, target.NoArgCalls);
        Assert.Empty(layer.Test.Errors.Errors);
    }

    [Theory]
    [InlineData(null, "Pressed", "Target component is not set")]
    [InlineData("set", "", "Function name is not set!")]
    public void AButtonWithoutTargetOrNameSaysWhich(string? target, string name, string error)
    {
        using var layer = new WindowLayer();
        layer.Test.Errors.Expect(error);
        // In the row with a target only the empty name is at fault, so each row provokes one
        // error.
        var receiver = target is null ? null : new GameObject("Target").AddComponent<Receiver>();
        Make(receiver, name).Press();
        Assert.Single(layer.Test.Errors.Errors);
    }

    [Fact]
    public void APressButtonDropsASecondClickWithinTheGuard()
    {
        using var layer = new WindowLayer();
        var button = new GameObject("Pro").AddComponent<ButtonPro>();
        var clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        var data = new PointerEventData(0, PointerButton.Left);
        // The three clicks fall at 0, 0.1 and 0.25 s, and the middle one is dropped.
        button.OnPointerClick(data);
        layer.Step(0.1);
        button.OnPointerClick(data);
        layer.Step(0.15);
        button.OnPointerClick(data);
        Assert.Equal(2, clicks);
    }

    [Theory]
    [InlineData("not interactable")]
    [InlineData("inactive")]
    public void ATapOnAPressButtonThatCannotBePressedDoesNotHoldBackARealOne(string why)
    {
        using var layer = new WindowLayer();
        var off = new GameObject("Off").AddComponent<ButtonPro>();
        var on = new GameObject("On").AddComponent<ButtonPro>();
        var (offClicks, onClicks) = (0, 0);
        off.OnClick.AddListener(() => offClicks++);
        on.OnClick.AddListener(() => onClicks++);
        if (why == "inactive")
        {
            off.GameObject.SetActive(false);
        }
        else
        {
            off.Interactable = false;
        }
        var data = new PointerEventData(0, PointerButton.Left);
        layer.Step(0.3);

        off.OnPointerClick(data);
        // 0.05 s is well inside the guard, so the second button responds only if the refused tap
        // did not start it.
        layer.Step(0.05);
        on.OnPointerClick(data);

        Assert.Equal((0, 1), (offClicks, onClicks));
    }

    /// <summary>
    /// The object stays inactive until target and name are set, so activation never sees a
    /// half-configured button.
    /// </summary>
    private static SafeButton Make(Component? target, string name)
    {
        var obj = new GameObject("Safe");
        obj.SetActive(false);
        var button = obj.AddComponent<SafeButton>();
        button.target = target;
        button.functionName = name;
        obj.SetActive(true);
        return button;
    }

    private sealed class Receiver : Behaviour
    {
        public int Calls { get; private set; }

        public int Thrown { get; private set; }

        public int NoArgCalls { get; private set; }

        /// <summary>
        /// Counts only a context with a frame number that is not negative, so a call with a bad
        /// context shows up as a missing one.
        /// </summary>
        private void Pressed(ClickContext context) => Calls += context.frame >= 0 ? 1 : 0;

        private void Throws(ClickContext context)
        {
            // Counted before the throw, so that a failed call is still visible to the test.
            Thrown++;
            throw new InvalidOperationException("boom");
        }

        private void NoArgs() => NoArgCalls++;
    }
}
