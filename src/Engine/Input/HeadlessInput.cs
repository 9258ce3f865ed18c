/*
 * Queues simulated key, pointer, scroll, text and touch input between frames and hands it to the
 * InputSystem base when ReadDevices runs. Key calls update the wanted state and append an event;
 * ReadDevices replays the events in order, then applies the final state, and clears what it
 * consumed so nothing is reported twice. Touches live longer: a Finger stays listed across polls
 * until its lift has been reported. Nothing here takes a lock, so calls must not overlap a poll.
 */
using System.Numerics;

namespace Engine.Input;

/// <summary>
/// Input without devices, driven by tests: what is pressed, moved or typed between two frames shows
/// at the next poll, as a device's events would. A press and release before the same poll count as a
/// tap (down and up in one frame). Call from the host's thread between frames.
/// </summary>
public sealed class HeadlessInput : InputSystem
{
    /// <summary>
    /// The state each key will have after the next poll, indexed by KeyCode. Press and Release
    /// compare against it, so pressing a held key or releasing an idle one queues nothing.
    /// </summary>
    private readonly bool[] wanted = new bool[(int)KeyCode.Max];
    private readonly List<(KeyCode Key, bool Down)> events = new();
    private readonly List<int> typedCodePoints = new();
    private readonly List<Finger> fingers = new();
    private readonly List<Touch> frameTouches = new();
    private Vector2 pointer;
    private bool pointerMoved;
    private Vector2 pendingScroll;
    private bool touchSupported = true;

    public override string ClipboardText { get; set; } = string.Empty;

    public override bool TouchSupported => touchSupported;

    /// <summary>
    /// Changes only what TouchSupported answers; BeginTouch works either way.
    /// </summary>
    public void SetTouchSupported(bool supported) => touchSupported = supported;

    public void Press(KeyCode key)
    {
        Check(key);
        if (!wanted[(int)key])
        {
            wanted[(int)key] = true;
            events.Add((key, true));
        }
    }

    public void Release(KeyCode key)
    {
        Check(key);
        if (wanted[(int)key])
        {
            wanted[(int)key] = false;
            events.Add((key, false));
        }
    }

    /// <summary>Down and up before the next frame.</summary>
    public void Tap(KeyCode key)
    {
        Press(key);
        Release(key);
    }

    public void ReleaseAll()
    {
        for (var i = 0; i < wanted.Length; i++)
        {
            if (wanted[i])
            {
                Release((KeyCode)i);
            }
        }
    }

    /// <summary>Moves the mouse (pointer 0) to pixels from the bottom-left corner.</summary>
    public void MovePointer(Vector2 position)
    {
        pointer = position;
        pointerMoved = true;
    }

    public void PressMouseButton(int button) => Press(CheckedMouseKey(button));

    public void ReleaseMouseButton(int button) => Release(CheckedMouseKey(button));

    public void Scroll(Vector2 notches) => pendingScroll += notches;

    public void Type(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        for (var i = 0; i < text.Length; i++)
        {
            // Throws ArgumentException on an unpaired surrogate; characters before it are already
            // queued by then. A valid pair gives one code point, so the index skips its second
            // half: three chars made of "a" and a pair queue two code points.
            var codePoint = char.ConvertToUtf32(text, i);
            if (char.IsHighSurrogate(text[i]))
            {
                i++;
            }
            typedCodePoints.Add(codePoint);
        }
    }

    public void BeginTouch(int fingerId, Vector2 position)
    {
        // Lifted fingers are not found here, so an id can go down again while its earlier lift
        // still waits to be reported; both then appear as separate touches.
        if (FindFinger(fingerId) is not null)
        {
            throw new InvalidOperationException($"finger {fingerId} is already down");
        }
        fingers.Add(new Finger(fingerId, position));
    }

    public void MoveTouch(int fingerId, Vector2 position) => ActiveFinger(fingerId).Position = position;

    public void EndTouch(int fingerId) => ActiveFinger(fingerId).Lift(TouchPhase.Ended);

    public void CancelTouch(int fingerId) => ActiveFinger(fingerId).Lift(TouchPhase.Canceled);

    protected override void ReadDevices()
    {
        // First pass passes on each press and release in call order. Tap(Space) leaves two
        // entries, so both the down and the up are handed over although the key ends released.
        foreach (var (key, isDown) in events)
        {
            SetKey(key, GetKey(key) || isDown, isDown, !isDown);
        }
        // The final state wins, whatever happened in between.
        foreach (var (key, _) in events)
        {
            SetKey(key, wanted[(int)key], false, false);
        }
        events.Clear();
        // The first poll sets the position even without a MovePointer call, so the base starts
        // from this class's pointer value.
        if (pointerMoved || PolledFrames == 0)
        {
            SetMousePosition(pointer);
            pointerMoved = false;
        }
        AddScroll(pendingScroll);
        pendingScroll = Vector2.Zero;
        foreach (var codePoint in typedCodePoints)
        {
            AddTypedCharacter(codePoint);
        }
        typedCodePoints.Clear();
        ReadTouches();
    }

    private void ReadTouches()
    {
        frameTouches.Clear();
        // Fingers marked Done had their lift reported by the previous poll. Removing them before
        // the loop, not when marking them, gives the lift exactly one frame.
        fingers.RemoveAll(f => f.Done);
        foreach (var finger in fingers)
        {
            TouchPhase phase;
            if (!finger.Reported)
            {
                // A finger lifted before its first poll still shows Began first, its lift one frame later.
                phase = TouchPhase.Began;
                finger.Reported = true;
            }
            else if (finger.Lifted)
            {
                phase = finger.LiftPhase;
                finger.Done = true;
            }
            else
            {
                phase = finger.Position != finger.LastReported ? TouchPhase.Moved : TouchPhase.Stationary;
            }
            // Movement since the last report, also on the lift frame. A finger begun at x 10 and
            // moved to 15 before its first poll shows Began at 15 with zero delta; moved on to 18,
            // it then shows Moved with delta 3.
            var delta = phase == TouchPhase.Began ? Vector2.Zero : finger.Position - finger.LastReported;
            frameTouches.Add(new Touch(finger.Id, finger.Position, delta, phase));
            finger.LastReported = finger.Position;
        }
        SetTouches(frameTouches);
    }

    private Finger? FindFinger(int id)
    {
        foreach (var finger in fingers)
        {
            if (finger.Id == id && !finger.Lifted)
            {
                return finger;
            }
        }
        return null;
    }

    /// <summary>
    /// Throws for an unknown id and for a finger already lifted, so a touch cannot be moved or
    /// ended twice.
    /// </summary>
    private Finger ActiveFinger(int id) =>
        FindFinger(id) is { } finger ? finger : throw new InvalidOperationException($"finger {id} is not down");

    private static void Check(KeyCode key)
    {
        // Max itself is refused because wanted has Max entries, the last at Max - 1.
        if (key <= KeyCode.None || key >= KeyCode.Max)
        {
            throw new ArgumentOutOfRangeException(nameof(key), key, "not a key");
        }
    }

    private static KeyCode CheckedMouseKey(int button)
    {
        var key = MouseKey(button);
        return key == KeyCode.None ? throw new ArgumentOutOfRangeException(nameof(button), button, "mouse buttons are 0, 1 and 2") : key;
    }

    private sealed class Finger(int id, Vector2 position)
    {
        public int Id { get; } = id;

        public Vector2 Position { get; set; } = position;

        public Vector2 LastReported { get; set; } = position;

        public bool Reported { get; set; }

        public bool Lifted { get; private set; }

        public bool Done { get; set; }

        public TouchPhase LiftPhase { get; private set; }

        public void Lift(TouchPhase phase)
        {
            Lifted = true;
            LiftPhase = phase;
        }
    }
}
