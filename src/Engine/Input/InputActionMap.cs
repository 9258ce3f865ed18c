/*
 * Stores axis and button definitions by name in two separate dictionaries, so an axis and a button
 * may share a name. The Define methods check their arguments before writing, so a rejected call
 * leaves the earlier definition in place. CreateDefault builds its map through those same methods,
 * and lookups go through TryGetAxis and TryGetButton.
 */
namespace Engine.Input;

/// <summary>
/// The named axes and buttons of one input system. Defaults: "Horizontal" (A/D, left/right arrows),
/// "Vertical" (S/W, down/up arrows), "Mouse X", "Mouse Y", "Mouse ScrollWheel" (0.1 per notch),
/// "Jump" (Space), "Submit" (Return, keypad Enter), "Cancel" (Escape). Main thread.
/// </summary>
public sealed class InputActionMap
{
    /// <summary>
    /// Ordinal comparison makes names case-sensitive: "jump" does not find "Jump".
    /// </summary>
    private readonly Dictionary<string, InputAxis> axes = new(StringComparer.Ordinal);
    private readonly Dictionary<string, InputButton> buttons = new(StringComparer.Ordinal);

    /// <summary>
    /// A live view, not a copy: defining a new name while enumerating it makes the enumeration
    /// throw.
    /// </summary>
    public Dictionary<string, InputAxis>.ValueCollection Axes => axes.Values;

    public Dictionary<string, InputButton>.ValueCollection Buttons => buttons.Values;

    /// <summary>
    /// Each call builds a fresh map, so changing one leaves others as they were. In the key axes
    /// the first list is the positive side: D and right, W and up.
    /// </summary>
    public static InputActionMap CreateDefault()
    {
        var map = new InputActionMap();
        map.DefineAxis("Horizontal", [KeyCode.D, KeyCode.RightArrow], [KeyCode.A, KeyCode.LeftArrow]);
        map.DefineAxis("Vertical", [KeyCode.W, KeyCode.UpArrow], [KeyCode.S, KeyCode.DownArrow]);
        map.DefinePointerAxis("Mouse X", AxisSource.MouseX, 0.1f);
        map.DefinePointerAxis("Mouse Y", AxisSource.MouseY, 0.1f);
        map.DefinePointerAxis("Mouse ScrollWheel", AxisSource.MouseScrollWheel, 0.1f);
        map.DefineButton("Jump", KeyCode.Space);
        map.DefineButton("Submit", KeyCode.Return, KeyCode.KeypadEnter);
        map.DefineButton("Cancel", KeyCode.Escape);
        return map;
    }

    /// <summary>Adds or replaces a key axis.</summary>
    public InputAxis DefineAxis(string name, KeyCode[] positive, KeyCode[] negative, float sensitivity = 3f, float gravity = 3f, bool snap = true)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(positive);
        ArgumentNullException.ThrowIfNull(negative);
        // Written as a negated comparison so that NaN is refused too; "sensitivity <= 0" would let
        // it through.
        if (!(sensitivity > 0) || !(gravity > 0))
        {
            throw new ArgumentOutOfRangeException(nameof(sensitivity), "sensitivity and gravity must be positive");
        }
        CheckKeys(positive);
        CheckKeys(negative);
        // The arrays are cloned so that a caller changing its own array later cannot slip
        // unchecked keys into the axis. Empty arrays are accepted.
        var axis = new InputAxis(name, AxisSource.Keys, (KeyCode[])positive.Clone(), (KeyCode[])negative.Clone(), sensitivity, gravity, snap, 1f);
        // Replacing a name stores a new object; an InputAxis obtained earlier is no longer the one
        // in the map.
        axes[name] = axis;
        return axis;
    }

    /// <summary>Adds or replaces an axis driven by the pointer or the wheel.</summary>
    public InputAxis DefinePointerAxis(string name, AxisSource source, float scale)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (source == AxisSource.Keys)
        {
            throw new ArgumentException("key axes are defined with DefineAxis", nameof(source));
        }
        // Refuses NaN and infinities only; zero and negative scales pass, a negative one reversing
        // the direction.
        if (!float.IsFinite(scale))
        {
            throw new ArgumentOutOfRangeException(nameof(scale), scale, "scale must be finite");
        }
        // No keys drive this axis, so the key lists are empty and the easing arguments are fixed;
        // only the scale comes from the caller.
        var axis = new InputAxis(name, source, [], [], 1f, 1f, false, scale);
        axes[name] = axis;
        return axis;
    }

    /// <summary>Adds or replaces a button.</summary>
    public InputButton DefineButton(string name, params KeyCode[] keys)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(keys);
        CheckKeys(keys);
        var button = new InputButton(name, (KeyCode[])keys.Clone());
        buttons[name] = button;
        return button;
    }

    /// <summary>
    /// On a miss the out value is null despite its non-nullable type, so check the result before
    /// using it. A null name throws.
    /// </summary>
    public bool TryGetAxis(string name, out InputAxis axis) => axes.TryGetValue(name, out axis!);

    public bool TryGetButton(string name, out InputButton button) => buttons.TryGetValue(name, out button!);

    private static void CheckKeys(KeyCode[] keys)
    {
        foreach (var key in keys)
        {
            if (key <= KeyCode.None || key >= KeyCode.Max)
            {
                throw new ArgumentOutOfRangeException(nameof(keys), key, "not a key");
            }
        }
    }
}
