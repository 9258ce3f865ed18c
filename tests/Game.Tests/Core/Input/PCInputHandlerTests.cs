/*
 * Tests which input functions the keyboard and mouse drive, on foot and in a vehicle. Each test
 * replaces the host's input with a `HeadlessInput`, holds keys and steps the host.
 * `PCInputHandler` writes the values of the held keys after the manager has cleared the old ones,
 * so a value can be read after one step and `pressed` after the next.
 */
using System.Numerics;
using Engine;
using Engine.Core;
using Engine.Input;
using Game.Character;
using Game.Core;
using Game.Core.World;

namespace Game.Tests.Core.Input;

public sealed class PCInputHandlerTests
{
    /// <summary>
    /// No frame is run here, so the components see their first frame in the test's own first step,
    /// with the keys already held.
    /// </summary>
    private static (HeadlessInput Keys, InputSystemManager Manager) Scene(TestHost host)
    {
        var keys = new HeadlessInput();
        host.Host.Input = keys;
        var manager = new GameObject("Input").AddComponent<InputSystemManager>();
        new GameObject("Keyboard").AddComponent<PCInputHandler>();
        return (keys, manager);
    }

    [Theory]
    [InlineData(KeyCode.R, "weaponReload")]
    [InlineData(KeyCode.Tab, "weaponSwitch")]
    [InlineData(KeyCode.G, "throwCancel")]
    [InlineData(KeyCode.Z, "crouch")]
    [InlineData(KeyCode.LeftControl, "crouch")]
    [InlineData(KeyCode.F, "weaponFire")]
    [InlineData(KeyCode.Space, "x")]
    [InlineData(KeyCode.W, "r2")]
    [InlineData(KeyCode.E, "r2")]
    [InlineData(KeyCode.S, "l2")]
    [InlineData(KeyCode.Q, "l2")]
    [InlineData(KeyCode.C, "circle")]
    public void AHeldKeyPressesItsFunctionAtTheNextStep(KeyCode key, string function)
    {
        using var host = new TestHost();
        var (keys, manager) = Scene(host);
        keys.Press(key);
        host.Step();
        Assert.Equal(1f, manager.GetFunction(function).value_1d);
        // On foot no key in the table throws; F in particular fires the weapon.
        Assert.Equal(0f, manager.GetFunction("throwItem").value_1d);
        host.Step();
        Assert.True(manager.GetFunction(function).pressed);
        keys.Release(key);
        // Letting go takes two steps as well: in the first the handler stops writing, in the
        // second the manager finds no value.
        host.Step();
        host.Step();
        Assert.False(manager.GetFunction(function).pressed);
    }

    [Fact]
    public void TheRightMouseButtonAims()
    {
        using var host = new TestHost();
        var (keys, manager) = Scene(host);
        keys.PressMouseButton(1);
        host.Step();
        Assert.Equal(1f, manager.GetFunction("weaponAim").value_1d);
    }

    /// <summary>
    /// Two keys at once would give (1, -1) with a length of about 1.41; scaled to length 1, each
    /// part is 0.7071. The arrow keys drive the same axes as the letters.
    /// </summary>
    [Theory]
    [InlineData(new[] { KeyCode.W }, 0f, 1f)]
    [InlineData(new[] { KeyCode.A }, -1f, 0f)]
    [InlineData(new[] { KeyCode.S, KeyCode.D }, 0.70710677f, -0.70710677f)]
    [InlineData(new[] { KeyCode.UpArrow, KeyCode.RightArrow }, 0.70710677f, 0.70710677f)]
    public void OnFootTheAxesDriveTheLeftStickAtMostAtFullLength(KeyCode[] held, float x, float y)
    {
        using var host = new TestHost();
        var (keys, _) = Scene(host);
        foreach (var key in held)
        {
            keys.Press(key);
        }
        host.Steps(8);
        var stick = InputSystemManager.leftStick!.value_2d;
        Assert.Equal(x, stick.X, 3);
        Assert.Equal(y, stick.Y, 3);
        // The small margin allows for rounding in the scaled diagonal.
        Assert.True(stick.Length() <= 1.0001f);
    }

    [Fact]
    public void InAVehicleOnlyTheArrowsGiveTheVerticalInputAndFThrows()
    {
        using var host = new TestHost();
        var (keys, manager) = Scene(host);
        var world = new GameObject("World").AddComponent<WorldManager>();
        var person = new GameObject("Person").AddComponent<RootCharacter>();
        // A seat on the local character is what makes this a vehicle scene; the handler learns of
        // it through the `WorldManager`.
        person.Seat = new GameObject("Seat").AddComponent<CharacterSeat>();
        world.LocalCharacter = person;

        keys.Press(KeyCode.W);
        keys.Press(KeyCode.F);
        host.Steps(8);
        // W still gives throttle through "r2" but no longer moves the stick, and F changes from
        // firing to throwing.
        Assert.Equal(0f, InputSystemManager.leftStick!.value_2d.Y);
        Assert.Equal(1f, manager.GetFunction("r2").value_1d);
        Assert.Equal(1f, manager.GetFunction("throwItem").value_1d);
        Assert.Equal(0f, manager.GetFunction("weaponFire").value_1d);

        keys.Press(KeyCode.DownArrow);
        host.Step();
        // W is still held and must not cancel the arrow: the sum of both would be 0, not -1.
        Assert.Equal(-1f, InputSystemManager.leftStick.value_2d.Y);
    }
}
