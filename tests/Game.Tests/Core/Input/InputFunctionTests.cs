/*
 * Tests the named input functions and the manager that steps them. Writers put values on a
 * function during a frame; the manager's next step turns them into `pressed`, `down` and `up`,
 * calls the listeners and clears the values, so a held button has to be written again for every
 * step. Some tests call `manager.Step()` directly to control that cycle, others step the whole
 * host so that on-screen controls write too. A `TestHost` has to exist before the manager is made.
 */
using System.Numerics;
using Engine;
using Engine.Core;
using Game.Core;

namespace Game.Tests.Core.Input;

public sealed class InputFunctionTests
{
    private static InputSystemManager Manager() => new GameObject("Input").AddComponent<InputSystemManager>();

    [Fact]
    public void NamesAreExactAndThePadFunctionsAreMadeInOrderWithTheManager()
    {
        using var host = new TestHost();
        var manager = Manager();

        // Asking for an unknown name creates the function and later calls return the same object.
        // Case counts, so "jump" and "Jump" are two functions.
        Assert.Same(manager.GetFunction("jump"), manager.GetFunction("jump"));
        Assert.NotSame(manager.GetFunction("jump"), manager.GetFunction("Jump"));
        Assert.Equal(InputSystemManager.GamePadNames, manager.Functions.Take(15).Select(f => f.name));
        Assert.Same(InputSystemManager.leftStick, manager.GetFunction("leftStick"));
        Assert.Same(InputSystemManager.arrowL, manager.Functions[14]);
        Assert.DoesNotContain(manager.Functions, f => f.name == "arrowD");
        Assert.True(manager.inputEnabled);
        Assert.Same(manager, InputSystemManager.Instance);
    }

    /// <summary>
    /// The limit itself is not a press: 0.5 stays released and 0.5001 presses. The sign counts too,
    /// so -1 is no press.
    /// </summary>
    [Theory]
    [InlineData(0f, false)]
    [InlineData(0.5f, false)]
    [InlineData(0.5001f, true)]
    [InlineData(1f, true)]
    [InlineData(-1f, false)]
    public void AValueAboveOneHalfIsPressedAndFiresDownAtTheNextStep(float value, bool pressed)
    {
        using var host = new TestHost();
        var manager = Manager();
        var f = manager.GetFunction("fire");
        var downs = 0;
        f.AddOnDown(() => downs++);

        f.SetValue1D(value);
        // `IsPressed` follows the written value at once, while `pressed`, `down` and the listener
        // wait for the step.
        Assert.Equal(pressed, f.IsPressed);
        manager.Step();

        Assert.Equal(pressed, f.pressed);
        Assert.Equal(pressed, f.down);
        Assert.Equal(pressed ? 1 : 0, downs);
        // The step clears the values for the next writers: unwritten, the next step sees a release.
        Assert.Equal(0f, f.value_1d);
        manager.Step();
        // Nothing was written since the last step, so a function that was pressed now reports its
        // release; one that never was reports none.
        Assert.Equal(pressed, f.up);
        Assert.False(f.down);
    }

    [Fact]
    public void AConsumedPressReadsReleasedWhileHeldAndTheNextPressFiresAgain()
    {
        using var host = new TestHost();
        var manager = Manager();
        var f = manager.GetFunction("use");
        var downs = 0;
        var ups = 0;
        f.AddOnDown(() => downs++);
        f.AddOnUp(() => ups++);

        f.SetValue1D(1f);
        manager.Step();
        Assert.Equal(1, downs);
        // The step cleared the value, so it is written again to keep the button held. `Consume`
        // then hides the press although the value is still 1, and the next step reports it as a
        // release.
        f.SetValue1D(1f);
        f.Consume();
        Assert.False(f.IsPressed);
        manager.Step();
        Assert.True(f.up);
        Assert.Equal(1, ups);

        // Held on for several frames: still taken, no second press.
        for (var i = 0; i < 5; i++)
        {
            f.SetValue1D(1f);
            manager.Step();
            Assert.False(f.pressed);
        }
        Assert.Equal(1, downs);

        // Let go, then pressed again: a new press.
        manager.Step();
        // One step without a written value counts as letting go, and that ends the consumed state.
        Assert.False(f.consumed);
        f.SetValue1D(1f);
        manager.Step();
        Assert.Equal(2, downs);
        Assert.True(f.down);
    }

    [Fact]
    public void ConsumeWithoutAPressTakesNothing()
    {
        using var host = new TestHost();
        var manager = Manager();
        var f = manager.GetFunction("use");
        // 0.5 is not above the limit, so there is no press to take. Were `consumed` set anyway,
        // the next real press would be swallowed.
        f.SetValue1D(0.5f);
        f.Consume();
        Assert.False(f.consumed);
    }

    [Fact]
    public void WithInputOffWritesAreIgnoredAndAHeldButtonReadsReleasedAtTheNextStep()
    {
        using var host = new TestHost();
        var manager = Manager();
        var f = manager.GetFunction("fire");
        f.SetValue1D(1f);
        f.SetValue2D(0.3f, 0.4f);
        manager.Step();
        Assert.True(f.pressed);

        manager.inputEnabled = false;
        f.SetValue1D(1f);
        f.AddValue1D(1f);
        f.SetValue2D(1f, 1f);
        f.AddValue2D(1f, 1f);
        // The last step left both values at zero, so any write that got through would show here.
        Assert.Equal(0f, f.value_1d);
        Assert.Equal(Vector2.Zero, f.value_2d);
        manager.Step();
        Assert.False(f.pressed);
        Assert.True(f.up);

        manager.inputEnabled = true;
        // Added values sum up within a step: 0.3 + 0.3 = 0.6 passes the limit, which neither part
        // does alone. The two vectors add up by component to (0.5, 1).
        f.AddValue1D(0.3f);
        f.AddValue1D(0.3f);
        f.AddValue2D(0.25f, 0f);
        f.AddValue2D(0.25f, 1f);
        Assert.True(f.IsPressed);
        Assert.Equal(new Vector2(0.5f, 1f), f.value_2d);
    }

    [Fact]
    public void ControlsWriteAfterTheClearingAndAFailingListenerSparesTheOthers()
    {
        using var host = new TestHost();
        var manager = Manager();
        var control = new GameObject("Stick").AddComponent<FixedStick>();
        host.Step();
        Assert.Same(control, Assert.Single(manager.Joys));
        // The control's write survives the step that made it: it is read at the next one.
        Assert.Equal(new Vector2(0.6f, -0.8f), InputSystemManager.leftStick!.value_2d);
        Assert.True(manager.GetFunction("x").value_1d > 0.5f);

        var f = manager.GetFunction("x");
        var heard = 0;
        f.AddOnDown(() => throw new InvalidOperationException("listener broke"));
        f.AddOnDown(() => heard++);
        // The failing listener's exception ends up in the error log; undeclared, it would fail the
        // test when the host is disposed.
        host.Errors.Expect("listener broke");
        // This step reads the value of "x" that the control wrote in the frame before, so both
        // listeners are called now.
        host.Step();
        Assert.Equal(1, heard);
        Assert.True(f.down);

        // A control that is gone is dropped, and writes no more.
        GameObject.Destroy(control.GameObject);
        host.Step();
        host.Step();
        Assert.Empty(manager.Joys);
        // The stick held (0.6, -0.8) while the control lived; zero shows that the old value was
        // cleared and not written again.
        Assert.Equal(Vector2.Zero, InputSystemManager.leftStick.value_2d);
    }

    [Fact]
    public void IconsReachEveryListenerAndRemovedOnesAreNotCalled()
    {
        using var host = new TestHost();
        var f = Manager().GetFunction("weaponFire");
        var seen = new List<Engine.Rendering.Sprite?>();
        // Kept in a variable because removal needs the same delegate that was added. Both
        // listeners add null to the list, so its length tells whether this one was called.
        Action<Engine.Rendering.Sprite?> gone = _ => seen.Add(null);
        f.AddOnIcon(s => seen.Add(s));
        f.AddOnIcon(gone);
        f.RemoveOnIcon(gone);
        f.ShowIcon(null);
        Assert.Single(seen);
    }

    /// <summary>
    /// Writes the same stick position and a full press of "x" each time it is asked, like a control
    /// that is held without a pause.
    /// </summary>
    private sealed class FixedStick : UIJoyBase
    {
        public override void WriteInput(InputSystemManager manager)
        {
            InputSystemManager.leftStick!.SetValue2D(0.6f, -0.8f);
            manager.GetFunction("x").SetValue1D(1f);
        }
    }
}
