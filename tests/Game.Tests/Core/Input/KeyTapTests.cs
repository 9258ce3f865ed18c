/*
 * Tests that a press and release which both fall between two frames still count as one press. The
 * tests drive a `HeadlessInput` set on the host; `PCInputHandler` turns its keys into function
 * values and the `InputSystemManager` reads those one step later.
 */
using Engine.Input;
using Game.Core;

namespace Game.Tests.Core.Input;

/// <summary>Keys and buttons pressed and let go between two frames, as a quick tap is on a loaded machine.</summary>
[Trait("Group", "input")]
public sealed class KeyTapTests
{
    private static (HeadlessInput Keys, InputSystemManager Manager) Keyboard(TestHost host)
    {
        var keys = new HeadlessInput();
        host.Host.Input = keys;
        var manager = new Engine.Core.GameObject("Input").AddComponent<InputSystemManager>();
        new Engine.Core.GameObject("Keyboard").AddComponent<PCInputHandler>();
        // One frame runs before any key is touched, so the tap meets components that are already
        // running.
        host.Step();
        return (keys, manager);
    }

    [Theory]
    [InlineData(KeyCode.Space, "x")]
    [InlineData(KeyCode.F, "weaponFire")]
    [InlineData(KeyCode.R, "weaponReload")]
    [InlineData(KeyCode.Tab, "weaponSwitch")]
    [InlineData(KeyCode.G, "throwCancel")]
    [InlineData(KeyCode.X, "throwItem")]
    [InlineData(KeyCode.LeftControl, "crouch")]
    [InlineData(KeyCode.E, "r2")]
    [InlineData(KeyCode.Q, "l2")]
    [InlineData(KeyCode.C, "circle")]
    public void ATapBetweenTwoFramesPressesItsFunctionForOneStep(KeyCode key, string name)
    {
        using var host = new TestHost();
        var (keys, manager) = Keyboard(host);
        var function = manager.GetFunction(name);
        var downs = 0;
        function.AddOnDown(() => downs++);

        keys.Tap(key);
        // The first step lets the handler write the tapped key's value, the second lets the
        // manager read it as a press.
        host.Step();
        host.Step();
        Assert.True(function.down, "the tap is seen as a press at the next step");
        host.Step();
        Assert.True(function.up);
        // Further frames show that the tap is used up: no second press follows.
        host.Steps(3);

        Assert.Equal(1, downs);
        Assert.False(function.pressed);
    }

    [Fact]
    public void AClickOfTheRightButtonBetweenTwoFramesAimsForOneStep()
    {
        using var host = new TestHost();
        var (keys, manager) = Keyboard(host);

        // Both calls come before the next step, so no frame ever sees the button held.
        keys.PressMouseButton(PCInputHandler.AimButton);
        keys.ReleaseMouseButton(PCInputHandler.AimButton);
        host.Step();
        host.Step();

        Assert.True(manager.GetFunction(PCInputHandler.WeaponAim).down);
    }
}
