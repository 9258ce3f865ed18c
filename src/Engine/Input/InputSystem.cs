using System.Numerics;
using System.Text;
using Engine.Core;
using Engine.Diagnostics;

namespace Engine.Input;

/// <summary>
/// The input state of one host for one frame, read through <see cref="Input"/>. The host calls
/// <see cref="Poll"/> first thing every frame; a backend's <see cref="ReadDevices"/> then reports what
/// its devices did since the last poll, and the named axes are advanced. "Down" and "up" hold for the
/// one frame after the change. Positions are pixels from the bottom-left corner of the screen; the
/// mouse is pointer 0. Main thread of the host.
/// </summary>
public abstract class InputSystem : IInputSystem
{
    private const int KeySlots = (int)KeyCode.Max;

    private readonly bool[] held = new bool[KeySlots];
    private readonly bool[] down = new bool[KeySlots];
    private readonly bool[] up = new bool[KeySlots];
    private readonly List<Touch> touches = new();
    private readonly StringBuilder typed = new();
    private readonly Dictionary<string, float> axisValues = new(StringComparer.Ordinal);
    private readonly HashSet<string> warnedNames = new(StringComparer.Ordinal);
    private Vector2 mousePosition;
    private Vector2 mouseDelta;
    private Vector2 scroll;
    private bool hasMousePosition;
    private string inputString = string.Empty;
    private int heldCount;
    private bool anyDown;

    public InputActionMap Actions { get; } = InputActionMap.CreateDefault();

    /// <summary>How many frames have been polled.</summary>
    public int PolledFrames { get; private set; }

    public Vector2 MousePosition => mousePosition;

    /// <summary>Pointer movement since the last frame, in pixels.</summary>
    public Vector2 MouseDelta => mouseDelta;

    /// <summary>Wheel notches this frame (y: up positive).</summary>
    public Vector2 MouseScrollDelta => scroll;

    public int TouchCount => touches.Count;

    public virtual bool TouchSupported => false;

    /// <summary>Characters typed this frame, in order (control keys excluded).</summary>
    public string InputString => inputString;

    public bool AnyKey => heldCount > 0;

    public bool AnyKeyDown => anyDown;

    /// <summary>The system clipboard's text ("" when empty or unavailable).</summary>
    public abstract string ClipboardText { get; set; }

    /// <summary>Called by the host at the start of each frame.</summary>
    public void Poll()
    {
        Array.Clear(down);
        Array.Clear(up);
        anyDown = false;
        scroll = Vector2.Zero;
        typed.Clear();
        var previousMouse = mousePosition;
        var hadMouse = hasMousePosition;
        ReadDevices();
        mouseDelta = hadMouse && hasMousePosition ? mousePosition - previousMouse : Vector2.Zero;
        inputString = typed.Length == 0 ? string.Empty : typed.ToString();
        AdvanceAxes(Time.UnscaledDeltaTime);
        PolledFrames++;
    }

    public bool GetKey(KeyCode key) => InRange(key) && held[(int)key];

    public bool GetKeyDown(KeyCode key) => InRange(key) && down[(int)key];

    public bool GetKeyUp(KeyCode key) => InRange(key) && up[(int)key];

    /// <summary>Mouse button 0 (left), 1 (right) or 2 (middle) held.</summary>
    public bool GetMouseButton(int button) => GetKey(MouseKey(button));

    public bool GetMouseButtonDown(int button) => GetKeyDown(MouseKey(button));

    public bool GetMouseButtonUp(int button) => GetKeyUp(MouseKey(button));

    public Touch GetTouch(int index)
    {
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual((uint)index, (uint)touches.Count, nameof(index));
        return touches[index];
    }

    /// <summary>The eased value of a named axis; 0 (and one warning) for an unknown name.</summary>
    public float GetAxis(string name)
    {
        if (!Actions.TryGetAxis(name, out var axis))
        {
            WarnUnknown("axis", name);
            return 0f;
        }
        return axis.Source == AxisSource.Keys ? axisValues.GetValueOrDefault(name) : RawValue(axis);
    }

    /// <summary>The value of a named axis without easing: -1, 0 or 1 for keys.</summary>
    public float GetAxisRaw(string name)
    {
        if (!Actions.TryGetAxis(name, out var axis))
        {
            WarnUnknown("axis", name);
            return 0f;
        }
        return RawValue(axis);
    }

    /// <summary>A named button (or key axis) held.</summary>
    public bool GetButton(string name) => Button(name, held);

    public bool GetButtonDown(string name) => Button(name, down);

    public bool GetButtonUp(string name) => Button(name, up);

    /// <summary>Reports what the devices did since the last poll, through the Set/Add methods below.</summary>
    protected abstract void ReadDevices();

    /// <summary>A key's state now, and whether it went down or up since the last poll (both for a quick tap).</summary>
    protected void SetKey(KeyCode key, bool isHeld, bool wentDown, bool wentUp)
    {
        if (!InRange(key))
        {
            return;
        }
        var i = (int)key;
        if (held[i] != isHeld)
        {
            heldCount += isHeld ? 1 : -1;
            held[i] = isHeld;
        }
        down[i] |= wentDown;
        up[i] |= wentUp;
        anyDown |= wentDown;
    }

    protected void SetMousePosition(Vector2 position)
    {
        mousePosition = position;
        hasMousePosition = true;
    }

    protected void AddScroll(Vector2 notches) => scroll += notches;

    protected void AddTypedCharacter(int codePoint)
    {
        if (codePoint < 0x20 || codePoint == 0x7f || codePoint > 0x10FFFF || (codePoint >= 0xD800 && codePoint <= 0xDFFF))
        {
            return;
        }
        typed.Append(char.ConvertFromUtf32(codePoint));
    }

    /// <summary>Replaces this frame's touches.</summary>
    protected void SetTouches(IEnumerable<Touch> current)
    {
        touches.Clear();
        touches.AddRange(current);
    }

    protected static KeyCode MouseKey(int button) => button switch
    {
        0 => KeyCode.Mouse0,
        1 => KeyCode.Mouse1,
        2 => KeyCode.Mouse2,
        _ => KeyCode.None,
    };

    private static bool InRange(KeyCode key) => key > KeyCode.None && key < KeyCode.Max;

    private bool Button(string name, bool[] table)
    {
        if (Actions.TryGetButton(name, out var button))
        {
            return AnyOf(button.Keys, table);
        }
        if (Actions.TryGetAxis(name, out var axis) && axis.Source == AxisSource.Keys)
        {
            return AnyOf(axis.PositiveKeys, table) || AnyOf(axis.NegativeKeys, table);
        }
        WarnUnknown("button", name);
        return false;
    }

    private static bool AnyOf(IReadOnlyList<KeyCode> keys, bool[] table)
    {
        // Indexed: a foreach over the interface would box its enumerator on every poll.
        for (var i = 0; i < keys.Count; i++)
        {
            if (table[(int)keys[i]])
            {
                return true;
            }
        }
        return false;
    }

    private float RawValue(InputAxis axis) => axis.Source switch
    {
        AxisSource.Keys => (AnyOf(axis.PositiveKeys, held) ? 1f : 0f) - (AnyOf(axis.NegativeKeys, held) ? 1f : 0f),
        AxisSource.MouseX => mouseDelta.X * axis.Scale,
        AxisSource.MouseY => mouseDelta.Y * axis.Scale,
        AxisSource.MouseScrollWheel => scroll.Y * axis.Scale,
        _ => 0f,
    };

    private void AdvanceAxes(float dt)
    {
        dt = float.IsFinite(dt) && dt > 0 ? dt : 0;
        foreach (var axis in Actions.Axes)
        {
            if (axis.Source != AxisSource.Keys)
            {
                continue;
            }
            var value = axisValues.GetValueOrDefault(axis.Name);
            var target = RawValue(axis);
            if (target != 0)
            {
                if (axis.Snap && value != 0 && MathF.Sign(value) != MathF.Sign(target))
                {
                    value = 0;
                }
                value = Toward(value, target, axis.Sensitivity * dt);
            }
            else
            {
                value = Toward(value, 0, axis.Gravity * dt);
            }
            axisValues[axis.Name] = value;
        }
    }

    private static float Toward(float current, float target, float step) =>
        MathF.Abs(target - current) <= step ? target : current + MathF.Sign(target - current) * step;

    private void WarnUnknown(string kind, string name)
    {
        if (warnedNames.Add(kind + ":" + name))
        {
            Log.Warning($"[Input] unknown {kind} '{name}'");
        }
    }
}
