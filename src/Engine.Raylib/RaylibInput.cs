using System.Numerics;
using Engine.Input;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Engine.Raylib;

/// <summary>
/// Keyboard, mouse (pointer 0), typed characters and the clipboard of the raylib window. raylib reads
/// the devices when a frame is shown, so each poll sees what happened during the previous frame.
/// The desktop window has no touch screen: raylib's touch points there only mirror the mouse, which is
/// already pointer 0, so no touches are reported. Main thread, window open.
/// </summary>
public sealed class RaylibInput : InputSystem
{
    private static readonly (KeyCode Code, MouseButton Button)[] MouseButtons =
    [
        (KeyCode.Mouse0, MouseButton.Left),
        (KeyCode.Mouse1, MouseButton.Right),
        (KeyCode.Mouse2, MouseButton.Middle),
    ];

    private readonly bool[] queuedPress = new bool[(int)KeyboardKey.KeyboardMenu + 1];

    public override string ClipboardText
    {
        get => GetClipboardText_() ?? string.Empty;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            SetClipboardText(value);
        }
    }

    protected override void ReadDevices()
    {
        // The press queue also holds keys pressed and let go between two frames.
        Array.Clear(queuedPress);
        for (var key = GetKeyPressed(); key != 0; key = GetKeyPressed())
        {
            if ((uint)key < (uint)queuedPress.Length)
            {
                queuedPress[key] = true;
            }
        }
        foreach (var (code, key) in RaylibKeyMap.Keys)
        {
            var isDown = IsKeyDown(key);
            var pressed = IsKeyPressed(key) || queuedPress[(int)key];
            var released = IsKeyReleased(key) || (queuedPress[(int)key] && !isDown);
            SetKey(code, isDown, pressed, released);
        }
        foreach (var (code, button) in MouseButtons)
        {
            SetKey(code, IsMouseButtonDown(button), IsMouseButtonPressed(button), IsMouseButtonReleased(button));
        }
        var mouse = GetMousePosition();
        SetMousePosition(new Vector2(mouse.X, GetScreenHeight() - mouse.Y));
        AddScroll(GetMouseWheelMoveV());
        for (var c = GetCharPressed(); c != 0; c = GetCharPressed())
        {
            AddTypedCharacter(c);
        }
    }
}
