using Game.Core;

namespace Game.Character;

/// <summary>
/// Binds the owner's game-pad buttons to the character's actions: "x" crouches and stands up again, "circle" held
/// aims a throw and let go throws, "tris" takes the phone out or puts it away. The on-screen controls write the
/// same "crouch" and "throwItem" functions, which count as the buttons do. Copies never use it. Main thread.
/// </summary>
public sealed class CharacterInputMap
{
    /// <summary>The three game-pad buttons, in slot order.</summary>
    public static readonly IReadOnlyList<string> ButtonNames = ["x", "circle", "tris"];

    private static readonly string[] ControlNames = ["crouch", "throwItem", ""];

    private readonly RootCharacter root;
    private readonly InputFunction?[] slots = new InputFunction?[3];
    private readonly ButtonState[] states = new ButtonState[3];
    private InputFunction? current;
    private int currentSlot = -1;

    public CharacterInputMap(RootCharacter root) => this.root = root;

    /// <summary>The character crouches by the owner's choice.</summary>
    public bool CrouchOn { get; private set; }

    /// <summary>A throw is being aimed (the throw button is held).</summary>
    public bool ThrowHeld { get; private set; }

    /// <summary>The throw button was let go this frame: the throw goes.</summary>
    public bool ThrowReleased { get; private set; }

    /// <summary>The phone button was pressed this frame.</summary>
    public bool PhonePressed { get; private set; }

    /// <summary>Some button is held.</summary>
    public bool AnyHeld { get; private set; }

    /// <summary>The input function of an action's button, or null without an input manager.</summary>
    public InputFunction? FunctionOf(CharacterAction action) =>
        InputSystemManager.Instance?.GetFunction(ButtonNames[(int)action]);

    /// <summary>The button of a slot is held this frame.</summary>
    public bool IsHeld(int slot) => slot is >= 0 and < 3 && states[slot].Held;

    /// <summary>The button of a slot went down this frame.</summary>
    public bool WasPressed(int slot) => slot is >= 0 and < 3 && states[slot].Pressed;

    /// <summary>The button of a slot came up this frame.</summary>
    public bool WasReleased(int slot) => slot is >= 0 and < 3 && states[slot].Released;

    /// <summary>Reads the buttons and starts what they ask for.</summary>
    public void FrameStep()
    {
        if (InputSystemManager.Instance is not { } input)
        {
            return;
        }

        AnyHeld = false;
        for (var i = 0; i < slots.Length; i++)
        {
            current = slots[i] ??= input.GetFunction(ButtonNames[i]);
            currentSlot = i;
            var held = current.IsPressed || (ControlNames[i].Length > 0 && input.GetFunction(ControlNames[i]).IsPressed);
            var was = states[i].Held;
            states[i] = new ButtonState(held, held && !was, !held && was);
            AnyHeld |= held;
        }

        current = null;
        currentSlot = -1;
        ThrowHeld = states[(int)CharacterAction.Throw].Held;
        ThrowReleased = states[(int)CharacterAction.Throw].Released;
        PhonePressed = states[(int)CharacterAction.Phone].Pressed;
        if (root.Body is { Director: not null } directed)
        {
            // A body with a behaviour director takes its own crouch and jump buttons through the director.
            CrouchOn = directed.RequestsCrouch;
        }
        else
        {
            if (states[(int)CharacterAction.Crouch].Pressed && root.Seat is null)
            {
                CrouchOn = !CrouchOn;
            }

            if (root.Body is { } body)
            {
                body.RequestsCrouch = CrouchOn;
            }
        }

        if (PhonePressed)
        {
            root.TogglePhone();
        }
    }

    /// <summary>One button's state this frame.</summary>
    private readonly record struct ButtonState(bool Held, bool Pressed, bool Released);
}
