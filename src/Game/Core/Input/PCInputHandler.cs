using System.Numerics;
using Engine;
using Engine.Core;
using Engine.Input;
using Game.Core.World;

namespace Game.Core;

/// <summary>
/// Plays the game with keyboard and mouse: once a frame it reads the movement axes and the keys and writes them into
/// the input functions, as the on-screen controls do on a phone. On foot F fires; in a vehicle F throws (out of the
/// window) and the up and down arrows alone give the vertical input, since W and S then drive the throttle and the
/// brake. Space is the pad's "x" (jump), W and E its "r2", S and Q its "l2", C its "circle", T its "tris" (the
/// phone), L its "box" (the phone's torch). Runs in the frame's updates after the input manager's step (the scene makes the manager first). Main thread.
/// </summary>
public sealed class PCInputHandler : Behaviour
{
    public const string WeaponFire = "weaponFire";
    public const string WeaponAim = "weaponAim";
    public const string WeaponSwitch = "weaponSwitch";
    public const string WeaponReload = "weaponReload";
    public const string Crouch = "crouch";
    public const string ThrowItem = "throwItem";
    public const string ThrowCancel = "throwCancel";

    /// <summary>The mouse button that aims.</summary>
    public const int AimButton = 1;

    private InputFunction? fire;
    private InputFunction? aim;
    private InputFunction? weaponSwitch;
    private InputFunction? reload;
    private InputFunction? crouch;
    private InputFunction? throwItem;
    private InputFunction? throwCancel;
    private InputSystemManager? cachedFor;

    protected override void Update()
    {
        if (InputSystemManager.Instance is not { } manager)
        {
            return;
        }
        // Looked up on the first frame (and again should the manager be replaced, since functions belong to it).
        if (fire is null || !ReferenceEquals(cachedFor, manager))
        {
            cachedFor = manager;
            fire = manager.GetFunction(WeaponFire);
            aim = manager.GetFunction(WeaponAim);
            weaponSwitch = manager.GetFunction(WeaponSwitch);
            reload = manager.GetFunction(WeaponReload);
            crouch = manager.GetFunction(Crouch);
            throwItem = manager.GetFunction(ThrowItem);
            throwCancel = manager.GetFunction(ThrowCancel);
        }

        var inVehicle = WorldManager.Instance?.LocalCharacter?.Seat is { InVehicle: true };
        var move = new Vector2(Input.GetAxis("Horizontal"), inVehicle ? VehicleVertical() : Input.GetAxis("Vertical"));
        if (move.LengthSquared() > 1f)
        {
            move = Vector2.Normalize(move);
        }
        // Added, not set: the on-screen stick has written its part already this frame, and the two together drive.
        if (move != Vector2.Zero)
        {
            InputSystemManager.leftStick?.AddValue2D(move.X, move.Y);
        }

        Hold(Button(AimButton), aim);
        Hold(Key(KeyCode.F), inVehicle ? throwItem : fire);
        Hold(Key(KeyCode.R), reload);
        Hold(Key(KeyCode.Tab), weaponSwitch);
        Hold(Key(KeyCode.X), throwItem); // held to aim a throw, let go to throw
        Hold(Key(KeyCode.G), throwCancel);
        Hold(Key(KeyCode.Z) || Key(KeyCode.LeftControl), crouch);
        Hold(Key(KeyCode.Space), InputSystemManager.x);
        Hold(Key(KeyCode.W) || Key(KeyCode.E), InputSystemManager.r2);
        Hold(Key(KeyCode.S) || Key(KeyCode.Q), InputSystemManager.l2);
        Hold(Key(KeyCode.C), InputSystemManager.circle);
        Hold(Key(KeyCode.P), InputSystemManager.tris); // T is the vehicles' get-in key
        Hold(Key(KeyCode.L), InputSystemManager.box);
    }

    // A key pressed and let go between two frames is no longer held when the frame reads it, but it went down: the
    // press is kept for one step, or a quick tap of Space would never jump.
    private static bool Key(KeyCode key) => Input.GetKey(key) || Input.GetKeyDown(key);

    private static bool Button(int button) => Input.GetMouseButton(button) || Input.GetMouseButtonDown(button);

    private static float VehicleVertical() =>
        (Input.GetKey(KeyCode.UpArrow) ? 1f : 0f) - (Input.GetKey(KeyCode.DownArrow) ? 1f : 0f);

    private static void Hold(bool held, InputFunction? function)
    {
        if (held)
        {
            function?.AddValue1D(1f);
        }
    }
}
