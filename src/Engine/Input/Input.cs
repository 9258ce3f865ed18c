using System.Numerics;
using Engine.Core;

namespace Engine.Input;

/// <summary>
/// The input of the host running on this thread (its <c>Input</c> system, when it is an
/// <see cref="InputSystem"/>). Without one every query answers "nothing pressed". Positions are pixels
/// from the bottom-left corner of the screen. Main thread.
/// </summary>
public static class Input
{
    /// <summary>The current host's input system, or null.</summary>
    public static InputSystem? Current => EngineHost.Current?.Input as InputSystem;

    public static bool GetKey(KeyCode key) => Current?.GetKey(key) ?? false;

    public static bool GetKeyDown(KeyCode key) => Current?.GetKeyDown(key) ?? false;

    public static bool GetKeyUp(KeyCode key) => Current?.GetKeyUp(key) ?? false;

    public static bool GetButton(string name) => Current?.GetButton(name) ?? false;

    public static bool GetButtonDown(string name) => Current?.GetButtonDown(name) ?? false;

    public static bool GetButtonUp(string name) => Current?.GetButtonUp(name) ?? false;

    public static float GetAxis(string name) => Current?.GetAxis(name) ?? 0f;

    public static float GetAxisRaw(string name) => Current?.GetAxisRaw(name) ?? 0f;

    public static bool GetMouseButton(int button) => Current?.GetMouseButton(button) ?? false;

    public static bool GetMouseButtonDown(int button) => Current?.GetMouseButtonDown(button) ?? false;

    public static bool GetMouseButtonUp(int button) => Current?.GetMouseButtonUp(button) ?? false;

    /// <summary>The mouse, pointer 0.</summary>
    public static Vector2 MousePosition => Current?.MousePosition ?? Vector2.Zero;

    public static Vector2 MouseScrollDelta => Current?.MouseScrollDelta ?? Vector2.Zero;

    /// <summary>The first touch if a finger is down, else the mouse.</summary>
    public static Vector2 PointerPosition
    {
        get
        {
            var input = Current;
            if (input is null)
            {
                return Vector2.Zero;
            }
            return input.TouchCount > 0 ? input.GetTouch(0).Position : input.MousePosition;
        }
    }

    public static int TouchCount => Current?.TouchCount ?? 0;

    public static Touch GetTouch(int index) =>
        (Current ?? throw new ArgumentOutOfRangeException(nameof(index), index, "no touches without an input system")).GetTouch(index);

    public static bool TouchSupported => Current?.TouchSupported ?? false;

    public static bool AnyKey => Current?.AnyKey ?? false;

    public static bool AnyKeyDown => Current?.AnyKeyDown ?? false;

    /// <summary>Characters typed this frame.</summary>
    public static string InputString => Current?.InputString ?? string.Empty;

    /// <summary>The device's Back: Escape went down this frame (once per press).</summary>
    public static bool BackPressed => GetKeyDown(KeyCode.Escape);

    /// <summary>The system clipboard's text; setting it without an input system does nothing.</summary>
    public static string ClipboardText
    {
        get => Current?.ClipboardText ?? string.Empty;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            if (Current is { } input)
            {
                input.ClipboardText = value;
            }
        }
    }

    /// <summary>The named axes and buttons of the current input system.</summary>
    public static InputActionMap? Actions => Current?.Actions;
}
