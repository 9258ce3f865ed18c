/*
 * Draws and drives the caret of one input field, with the field itself as the owner of text and
 * selection. Pointer handlers turn a screen point into a caret index through the maps and write a
 * selection with SetSelection, or leave a pending tap when the field is not focused yet. FrameStep
 * then does the rest in a fixed order: filter and lay out changed text, apply the pending tap or
 * long press, keep focus, sync the on-screen keyboard, read the field's selection back, scroll and
 * redraw. The `anchor` and `focus` fields are therefore working copies that each frame refreshes.
 * ConsumeBack reaches the last focused caret through the host's RtlCaretShared.
 */
using System.Numerics;
using System.Text;
using Engine;
using Engine.Core;
using Engine.Diagnostics;
using Engine.Rendering;
using Engine.Text;
using Engine.Ui;
using Game.Core;
using Game.Core.Localization;

namespace Game.Ui.Framework;

/// <summary>
/// The caret, selection, touch gestures and on-screen keyboard bridge of a one-line input field whose text is shown
/// through a right-to-left display text (<see cref="LUIInputText.rtlText"/>). The field keeps the text as typed; the
/// display draws it shaped and in visual order, so this component hides the field's own caret and selection and
/// draws its own over the display, on maps read from the display's own layout. It hit-tests taps against caret
/// positions, handles tap, double tap, long press and drag selection, blinks the caret, scrolls the display so the
/// caret stays inside the field, drops emoji the text renderer cannot show, and drives the platform's on-screen
/// keyboard where there is one (on the desktop the field types from the physical keyboard). Add it after the input
/// field on the same object, so its answer to a pointer event is the last. Main thread.
/// </summary>
public sealed class RtlInputCaret : Behaviour, IPointerDownHandler, IInitializePotentialDragHandler, IDragHandler, IPointerUpHandler
{
    /// <summary>
    /// Seconds since the last focused frame in which ConsumeBack still claims the back action: a
    /// stamp 0.2 s old counts, one 0.4 s old does not.
    /// </summary>
    private const double BackWindow = 0.3;
    /// <summary>
    /// Seconds after a reactivation by a keep-open rectangle during which missing focus does not
    /// close the keyboard.
    /// </summary>
    private const double KeepOpenGrace = 0.5;
    /// <summary>
    /// Seconds the keyboard must stay hidden before that counts as a dismissal, so a short flicker
    /// does not end editing.
    /// </summary>
    private const double DismissDelay = 0.25;
    /// <summary>
    /// Caret height as a multiple of the font size when there are no glyphs to measure; size 20
    /// gives 31.2.
    /// </summary>
    private const float EmptyLineHeight = 1.56f;
    /// <summary>
    /// Leads the text given to the keyboard, so there is something to delete even when the
    /// selection starts at 0. Without it, a backspace there would leave the keyboard's text
    /// unchanged and a selected range could not be deleted.
    /// </summary>
    private const char KeyboardMark = '\u200B';

    private readonly RtlCaretMaps maps = new();
    private readonly List<float> spanBuffer = new(64);
    private UiInputField? field;
    private UiText? display;
    private RectTransform? displayRect;
    private RectTransform? caretRect;
    private RtlCaretGraphic? graphic;
    /// <summary>
    /// The display's position without scrolling. Offsets are added to this value and not to the
    /// current position, so they cannot add up.
    /// </summary>
    private Vector2 restPosition;
    private float scrollOffset;
    private bool setUp;
    /// <summary>
    /// Remembers that the one set-up attempt failed, so later calls to SetUp answer false without
    /// searching or logging again.
    /// </summary>
    private bool disabledBySetUp;

    /// <summary>
    /// This and the next two fields say what the maps were built from: the field's text, the
    /// display's text and the layout version. A difference in one of them makes FrameStep rebuild.
    /// </summary>
    private string laidOutText = string.Empty;
    private string? laidOutDisplay;
    private int laidOutVersion = -1;
    private float caretBottom;
    private float caretTop;

    private bool pointerHeld;
    private bool dragged;
    private bool longPressFired;
    private bool pendingTap;
    private int pendingTapIndex;
    /// <summary>
    /// Set by SetSelection and cleared on release; it tells OnPointerUp that this press has a
    /// selection to defend.
    /// </summary>
    private bool gestureChanged;
    /// <summary>
    /// While set, a drag extends from the whole word between wordStart and wordEnd; the next press
    /// clears it.
    /// </summary>
    private bool wordMode;
    private int wordStart;
    private int wordEnd;
    private double pressTime;
    private Vector2 pressPosition;
    private Camera? pressCamera;
    private double lastTapTime = -10;
    private int lastTapIndex = -1;

    /// <summary>
    /// The selection's fixed end and, below, its moving end. The anchor may be the larger of the
    /// two after a drag towards lower indices.
    /// </summary>
    private int anchor;
    private int focus;

    /// <summary>
    /// This group holds the state of the last Redraw; FrameStep compares against it to skip frames
    /// in which nothing visible changed.
    /// </summary>
    private int drawnAnchor = -1;
    private int drawnFocus = -1;
    private bool drawnFocused;
    private bool drawnVisible;
    private float drawnScroll;
    private bool dirty = true;
    private double blinkStart;

    private bool handledHere;
    private bool keyboardOpen;
    /// <summary>
    /// The text the keyboard held at the last sync, mark included. It is the "old" side of the
    /// comparison in ApplyKeyboardEdit, so it must be renewed whenever the keyboard's text is set.
    /// </summary>
    private string keyboardText = string.Empty;
    private string syncFieldText = string.Empty;
    private int syncStart;
    private int syncEnd;
    private bool keyboardSeenVisible;
    private double keyboardHiddenSince = -1;
    /// <summary>
    /// The outcome of the last UpdateKeepOpen. Only a field that was focused, or in grace, one
    /// frame earlier can be reactivated by a keep-open rectangle.
    /// </summary>
    private bool focusedOrWithinGrace;
    private double graceUntil = -1;

    /// <summary>Caret width in the display text's local units.</summary>
    public float caretWidth { get; set; } = 3;

    /// <summary>Room kept between the caret and the left or right edge of the text while scrolling.</summary>
    public float scrollPadding { get; set; } = 30;

    /// <summary>Seconds a press must be held, without being dragged, to select the word under it.</summary>
    public float longPressTime { get; set; } = 0.45f;

    /// <summary>Greatest time in seconds between two taps that form a double tap.</summary>
    public float doubleTapTime { get; set; } = 0.3f;

    /// <summary>Rectangles that keep the field focused and the keyboard open when touched or selected.</summary>
    public List<RectTransform> keepOpen { get; } = new();

    /// <summary>The maps the caret stands on (read-only use).</summary>
    public RtlCaretMaps Maps => maps;

    /// <summary>The overlay that draws caret and selection (null before set-up).</summary>
    public RtlCaretGraphic? Graphic => graphic;

    /// <summary>The selection's fixed and moving end, as the caret last applied or read them.</summary>
    public int Anchor => anchor;

    public int Focus => focus;

    /// <summary>The display text's horizontal scroll offset.</summary>
    public float ScrollOffset => scrollOffset;

    /// <summary>True when this platform's on-screen keyboard is driven by the caret.</summary>
    public bool KeyboardHandledHere => handledHere;

    /// <summary>
    /// For back handling elsewhere: true (and the field's editing ends, its keyboard closed) when a caret was seen
    /// focused within the last 0.3 s; false otherwise. Main thread.
    /// </summary>
    public static bool ConsumeBack()
    {
        var host = EngineHost.Current;
        var shared = host?.Services.Get<RtlCaretShared>();
        if (host is null || shared?.Active is not { } caret || host.TimeState.UnscaledTime - shared.ActiveTime > BackWindow)
        {
            return false;
        }
        // Forgetting the caret makes a second call answer false until a focused frame stamps it
        // again. Clearing the grace state stops UpdateKeepOpen from giving the focus straight
        // back.
        shared.Active = null;
        shared.ActiveTime = -10;
        caret.graceUntil = -1;
        caret.focusedOrWithinGrace = false;
        caret.CloseKeyboard();
        if (caret.field is { IsDestroyed: false, IsFocused: true } f)
        {
            f.DeactivateInputField();
        }
        return true;
    }

    /// <summary>
    /// What an edit of the on-screen keyboard's text makes of the field's text: the keyboard mirrors the field's text
    /// before the selection start behind one U+200B, so a change at its end is typing or deleting at the selection,
    /// and a change anywhere else resynchronises the field's head to the keyboard's text. Returns the new text and caret.
    /// </summary>
    public static (string Text, int Caret) ApplyKeyboardEdit(string text, int selStart, int selEnd, string oldKeyboard, string newKeyboard)
    {
        ArgumentNullException.ThrowIfNull(text);
        ArgumentNullException.ThrowIfNull(oldKeyboard);
        ArgumentNullException.ThrowIfNull(newKeyboard);
        // The clamps make the slices below valid for a selection that is out of range or reversed;
        // a reversed one collapses at its start.
        selStart = Math.Clamp(selStart, 0, text.Length);
        selEnd = Math.Clamp(selEnd, selStart, text.Length);
        var m = Math.Min(oldKeyboard.Length, newKeyboard.Length);
        var prefix = 0;
        while (prefix < m && oldKeyboard[prefix] == newKeyboard[prefix])
        {
            prefix++;
        }
        var suffix = 0;
        // The suffix may not reach into the prefix. From "aa" to "aaa" the prefix takes 2 and
        // leaves no room for a suffix, so the edit reads as one "a" typed at the end.
        while (suffix < m - prefix && oldKeyboard[oldKeyboard.Length - 1 - suffix] == newKeyboard[newKeyboard.Length - 1 - suffix])
        {
            suffix++;
        }
        var inserted = newKeyboard[prefix..(newKeyboard.Length - suffix)].Replace("\u200B", string.Empty, StringComparison.Ordinal);
        var removed = oldKeyboard.Length - suffix - prefix;
        // A common suffix means the change was not at the end, for example a replaced earlier
        // letter. With "abcd", the caret at 3 and the keyboard going from "abc" to "xbc" behind
        // the mark, the head becomes "xbc", the result "xbcd" and the caret 3.
        if (suffix > 0)
        {
            var head = newKeyboard.Replace("\u200B", string.Empty, StringComparison.Ordinal);
            return (string.Concat(head, text.AsSpan(selEnd)), head.Length);
        }
        // With a range selected, the edit replaces just that range and the removed count is
        // ignored. In "abcd" with 1 to 3 selected, one backspace gives "ad" with the caret at 1,
        // and the "a" stays.
        if (selStart < selEnd)
        {
            return (string.Concat(text.AsSpan(0, selStart), inserted, text.AsSpan(selEnd)), selStart + inserted.Length);
        }
        // Deleting the mark itself must not reach below index 0, hence the limit. In "abcd" with
        // the caret at 2, going from "ab" to "ax" removes one and inserts one: the result is
        // "axcd" with the caret at 2.
        var deleted = removed > 0 ? Math.Min(removed, selStart) : 0;
        return (string.Concat(text.AsSpan(0, selStart - deleted), inserted, text.AsSpan(selStart)), selStart + inserted.Length - deleted);
    }

    /// <summary>True when the text holds a surrogate, U+FE0F, U+FE0E or U+200D.</summary>
    public static bool NeedsEmojiFilter(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        foreach (var c in text)
        {
            if (char.IsSurrogate(c) || c is '\uFE0F' or '\uFE0E' or '\u200D')
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>True for a letter or digit, "_" and the zero-width non-joiner.</summary>
    public static bool IsWordChar(char c) => char.IsLetterOrDigit(c) || c is '_' or '\u200C';

    /// <summary>The caret x of caret index <paramref name="i"/>, local to the display text.</summary>
    public float CaretXAt(int i) => maps.CaretXAt(i);

    /// <summary>The caret index nearest to a screen point (x only: the field is one line).</summary>
    public int HitTestIndex(Vector2 screenPoint, Camera? camera)
    {
        var count = maps.CaretXs.Count - 1;
        if (!maps.MapsValid)
        {
            // Without valid maps no x can be trusted to an index, so the hit is the end of the
            // text last laid out.
            return laidOutText.Length;
        }
        if (displayRect is null || !UiGeometry.ScreenPointToLocalPointInRectangle(displayRect, screenPoint, camera, out var local))
        {
            // The last caret index stands in when the point cannot be projected onto the display;
            // the maximum covers an empty list, where the count is -1.
            return Math.Max(count, 0);
        }
        return maps.HitTest(local.X);
    }

    /// <summary>Sets the selection as a gesture does and writes it to the field.</summary>
    public void SetSelection(int newAnchor, int newFocus)
    {
        anchor = newAnchor;
        focus = newFocus;
        gestureChanged = true;
        ApplySelectionToField();
    }

    /// <summary>Selects the word around <paramref name="index"/> (word mode), or places the caret there when there is none.</summary>
    public void SelectWordAt(int index)
    {
        var text = field?.Text ?? string.Empty;
        index = Math.Clamp(index, 0, text.Length);
        var start = index;
        // Looks at the character before the index first, so an index at a word's end still finds
        // it: in "ab cd", index 2 selects 0 to 2 and index 3 selects 3 to 5.
        while (start > 0 && IsWordChar(text[start - 1]))
        {
            start--;
        }
        var end = index;
        while (end < text.Length && IsWordChar(text[end]))
        {
            end++;
        }
        // Reached when neither neighbour is a word character, such as between two spaces or in
        // empty text.
        if (start == end)
        {
            SetSelection(index, index);
            return;
        }
        // The word's bounds are stored so that a drag in the same press can extend from them.
        wordMode = true;
        wordStart = start;
        wordEnd = end;
        SetSelection(start, end);
    }

    /// <summary>
    /// Records the press for the later drag and long-press checks, then places the caret, selects a
    /// word or defers the tap.
    /// </summary>
    public void OnPointerDown(PointerEventData eventData)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        // Only the primary button edits; a right or middle press is someone else's.
        if (eventData.Button != PointerButton.Left || !SetUp())
        {
            return;
        }
        var now = Now();
        dragged = false;
        longPressFired = false;
        wordMode = false;
        pointerHeld = true;
        pressTime = now;
        pressPosition = eventData.Position;
        pressCamera = eventData.PressEventCamera;
        var i = HitTestIndex(eventData.Position, pressCamera);
        // The second press may land one caret index away from the first. Since each press renews
        // the time and index, a quick third one selects the word again.
        var doubleTap = now - lastTapTime <= doubleTapTime && Math.Abs(i - lastTapIndex) < 2;
        lastTapTime = now;
        lastTapIndex = i;
        if (field!.IsFocused)
        {
            if (doubleTap)
            {
                SelectWordAt(i);
            }
            else
            {
                SetSelection(i, i);
            }
        }
        else
        {
            // Activating the field puts its caret at the end, so a selection written now could be
            // lost. FrameStep applies the index once the field has focus and drops it if it has
            // none.
            pendingTap = true;
            pendingTapIndex = i;
        }
    }

    /// <summary>Selection follows the pointer from the first pixel.</summary>
    public void OnInitializePotentialDrag(PointerEventData eventData)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        eventData.UseDragThreshold = false;
    }

    public void OnDrag(PointerEventData eventData)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        if (!pointerHeld || field is null || !field.IsFocused)
        {
            return;
        }
        dragged = true;
        var j = HitTestIndex(eventData.Position, pressCamera);
        // The fixed end is the word's far side, so the word stays selected whichever way the drag
        // goes. For a word from 3 to 6, dragging to 1 selects 6 to 1, dragging to 9 selects 3 to
        // 9, and coming back inside restores 3 to 6.
        if (!wordMode)
        {
            SetSelection(anchor, j);
        }
        else if (j < wordStart)
        {
            SetSelection(wordEnd, j);
        }
        else if (j > wordEnd)
        {
            SetSelection(wordStart, j);
        }
        else
        {
            SetSelection(wordStart, wordEnd);
        }
    }

    /// <summary>
    /// Writes the gesture's selection once more, in case the field's own handling of the release,
    /// which runs earlier on this object, changed it.
    /// </summary>
    public void OnPointerUp(PointerEventData eventData)
    {
        if (gestureChanged && field is { IsFocused: true })
        {
            ApplySelectionToField();
        }
        gestureChanged = false;
        pointerHeld = false;
    }

    protected override void Start() => SetUp();

    protected override void LateUpdate() => FrameStep();

    // The frame step, after the other updates; benchmarks call it alone.
    internal void FrameStep()
    {
        // SetUp comes first because it fills `field` and `display`; both can also be destroyed
        // while this component lives on.
        if (!SetUp() || field is not { IsDestroyed: false } || display is not { IsDestroyed: false })
        {
            return;
        }
        var f = field!;
        var now = Now();
        var focused = f.IsFocused;
        if (focused)
        {
            var shared = EngineHost.Current?.Services.GetOrAdd(static () => new RtlCaretShared());
            if (shared is not null)
            {
                // Stamped every focused frame, so ConsumeBack can recognise a field that lost its
                // focus only a moment ago.
                shared.Active = this;
                shared.ActiveTime = now;
            }
        }

        var text = f.Text;
        // Text equal to what was last laid out has been through the filter already, so the scan
        // runs only after a change.
        if (!string.Equals(text, laidOutText, StringComparison.Ordinal))
        {
            if (NeedsEmojiFilter(text))
            {
                // The filter may write a shorter text to the field, so the steps below must go on
                // with its result.
                text = FilterEmoji(text);
            }
        }
        // A new font size, alignment or rectangle lays the display out again and moves every glyph: so does the caret.
        if (!string.Equals(text, laidOutText, StringComparison.Ordinal) || !string.Equals(display!.Text, laidOutDisplay, StringComparison.Ordinal)
            || display.Layout.Version != laidOutVersion)
        {
            RebuildLayout(text);
        }

        if (pendingTap)
        {
            pendingTap = false;
            if (f.IsFocused)
            {
                // Clamped because the index was found on the text at press time, which may have
                // been longer than the present one.
                var i = Math.Clamp(pendingTapIndex, 0, f.Text.Length);
                SetSelection(i, i);
            }
        }

        // Fires once for each press, after the layout step, so the hit test runs on maps of the
        // current text. A drag rules it out.
        if (pointerHeld && !dragged && !longPressFired && longPressTime <= now - pressTime)
        {
            longPressFired = true;
            SelectWordAt(HitTestIndex(pressPosition, pressCamera));
        }

        // Must run before the keyboard sync: it may give the field its focus back or start the
        // grace time, and both decide whether SyncKeyboard closes the keyboard.
        UpdateKeepOpen(now);
        if (handledHere)
        {
            SyncKeyboard(now);
        }

        // Read again, as the steps above can activate or deactivate the field and change its text.
        // From here on the field's selection overrides the local copies.
        focused = f.IsFocused;
        var length = f.Text.Length;
        anchor = Math.Clamp(f.SelectionAnchor, 0, length);
        focus = Math.Clamp(f.SelectionFocus, 0, length);
        if (anchor != drawnAnchor || focus != drawnFocus || focused != drawnFocused)
        {
            // Restarting the phase makes the caret visible right after it moves, so it does not
            // vanish while typing or tapping.
            blinkStart = now;
        }
        var rate = f.CaretBlinkRate;
        var phase = rate * (now - blinkStart);
        // Shown during the first half of each cycle. At rate 2, 0.2 s after the restart the phase
        // is 0.4 and the caret shows; at 0.3 s it is 0.6 and hidden. A rate of zero or less means
        // no blinking.
        var visible = rate <= 0 || phase - Math.Floor(phase) < 0.5;

        if (focused)
        {
            ScrollToCaret(CaretXAt(focus));
        }
        else
        {
            SetScrollOffset(0);
        }

        if (dirty || anchor != drawnAnchor || focus != drawnFocus || focused != drawnFocused || visible != drawnVisible || scrollOffset != drawnScroll)
        {
            Redraw(anchor, focus, focused, visible);
        }
    }

    /// <summary>
    /// Drops the unfinished gesture, closes the keyboard if this caret opened it, and puts the
    /// display back at its resting position.
    /// </summary>
    protected override void OnDisable()
    {
        pointerHeld = false;
        pendingTap = false;
        gestureChanged = false;
        CloseKeyboard();
        if (displayRect is { IsDestroyed: false })
        {
            SetScrollOffset(0);
        }
    }

    /// <summary>
    /// Finds the field and display, creates the overlay and hides the field's own drawing. The work
    /// is done on the first call from Start, a press or a frame, whichever comes first; the result
    /// says whether the caret is usable.
    /// </summary>
    private bool SetUp()
    {
        if (setUp)
        {
            return !disabledBySetUp;
        }
        setUp = true;
        field = GameObject.GetComponent<UiInputField>();
        var localized = GameObject.GetComponent<LUIInputText>();
        if (field is null || localized?.rtlText is null)
        {
            disabledBySetUp = true;
            Log.Warning($"[UI] the right-to-left caret on '{GameObject.Name}' needs an input field and a localized input text with its display text; it is off");
            Enabled = false;
            return false;
        }
        display = localized.rtlText.Graphic;
        displayRect = display.RectTransform;
        // Has to be read before the first scroll moves the display.
        restPosition = displayRect.AnchoredPosition;

        handledHere = DesktopKeyboard.For(EngineHost.Current).IsSupported;
        if (handledHere)
        {
            // The caret opens the keyboard itself, so the field is told to hide its own.
            field.ShouldHideSoftKeyboard = true;
        }

        var overlay = new GameObject("RtlCaret") { Layer = display.GameObject.Layer };
        overlay.Transform.SetParent(display.Transform.Parent, false);
        overlay.Transform.SiblingIndex = display.Transform.SiblingIndex;
        caretRect = overlay.AddComponent<RectTransform>();
        // With the same parent, anchors, size and pivot as the display, an x from the maps can be
        // used in the overlay without conversion.
        caretRect.AnchorMin = displayRect.AnchorMin;
        caretRect.AnchorMax = displayRect.AnchorMax;
        caretRect.AnchoredPosition = displayRect.AnchoredPosition;
        caretRect.SizeDelta = displayRect.SizeDelta;
        caretRect.Pivot = displayRect.Pivot;
        graphic = overlay.AddComponent<RtlCaretGraphic>();
        graphic.RaycastTarget = false;
        // Copied only here, so a caretWidth set after set-up does not reach the overlay.
        graphic.caretWidth = caretWidth;
        // Both colours must be taken before the field's are cleared below, or the overlay would be
        // transparent too.
        graphic.caretColor = field.CaretColor;
        graphic.selectionColor = field.SelectionColor;

        // The field's own text would show through beside the shaped one. If it is the display
        // itself, it must stay visible.
        if (field.TextComponent is { } own && own != display)
        {
            own.Color = own.Color with { A = 0 };
        }
        var clear = new Color(0, 0, 0, 0);
        field.CaretColor = clear;
        field.SelectionColor = clear;
        return true;
    }

    private void RebuildLayout(string text)
    {
        var shown = display!;
        laidOutText = text;
        laidOutDisplay = shown.Text;
        // The layout has to be current before it is read. The version is stored after this call;
        // an earlier one would look outdated in the next frame and cause another rebuild.
        shown.ForceLayoutUpdate();
        var layout = shown.Layout;
        laidOutVersion = layout.Version;
        var r = displayRect!.Rect;
        // The rectangle's left edge turns glyph positions into local ones, and its right edge is
        // where the caret stands in an empty text.
        maps.Rebuild(text, layout, shown.RightToLeft, shown.FixOptions, r.XMin, r.XMax);
        if (layout.GlyphCount > 0)
        {
            caretTop = shown.FirstLineAscender;
            caretBottom = shown.FirstLineDescender;
        }
        else
        {
            // Without glyphs the height is estimated and placed by alignment. With font size 20
            // and the rectangle's centre at 0, the caret runs from 15.6 down to -15.6.
            var lineHeight = shown.FontSize * EmptyLineHeight;
            caretTop = shown.VerticalAlignment switch
            {
                TextVerticalAlignment.Top => r.YMax - shown.Margins.Top,
                TextVerticalAlignment.Bottom => r.YMin + shown.Margins.Bottom + lineHeight,
                _ => r.Center.Y + lineHeight / 2,
            };
            caretBottom = caretTop - lineHeight;
        }
        // Glyphs may have moved while the selection indices stayed the same, so the index
        // comparison alone would miss this redraw.
        dirty = true;
    }

    /// <summary>
    /// Clamps the working copies to the field's current text and writes them only when they differ
    /// from what the field has.
    /// </summary>
    private void ApplySelectionToField()
    {
        var f = field;
        if (f is null)
        {
            return;
        }
        var length = f.Text.Length;
        anchor = Math.Clamp(anchor, 0, length);
        focus = Math.Clamp(focus, 0, length);
        if (f.SelectionAnchor != anchor || f.SelectionFocus != focus)
        {
            f.Select(anchor, focus);
        }
    }

    /// <summary>
    /// Stores the state being drawn, then fills the overlay with either the caret or the selection,
    /// never both. Without focus it leaves the overlay empty.
    /// </summary>
    private void Redraw(int drawAnchor, int drawFocus, bool focused, bool visible)
    {
        drawnAnchor = drawAnchor;
        drawnFocus = drawFocus;
        drawnFocused = focused;
        drawnVisible = visible;
        drawnScroll = scrollOffset;
        dirty = false;
        var g = graphic!;
        g.ClearSpans();
        g.caretOn = false;
        g.yMin = caretBottom;
        g.yMax = caretTop;
        if (focused)
        {
            if (drawAnchor == drawFocus)
            {
                g.caretOn = visible;
                g.caretX = CaretXAt(drawFocus);
            }
            else
            {
                spanBuffer.Clear();
                // The maps want the lower index first, while a drag may have left the anchor above
                // the focus.
                maps.AddSelectionSpans(Math.Min(drawAnchor, drawFocus), Math.Max(drawAnchor, drawFocus), spanBuffer);
                for (var i = 0; i + 1 < spanBuffer.Count; i += 2)
                {
                    g.AddSpan(spanBuffer[i], spanBuffer[i + 1]);
                }
            }
        }
        g.Rebuild();
    }

    /// <summary>
    /// Shifts the display by the least amount that brings the caret inside the padded rectangle.
    /// With edges at -100 and 100 and padding 30, the caret must lie between -70 and 70, so one at
    /// x = -150 needs an offset of 80.
    /// </summary>
    private void ScrollToCaret(float x)
    {
        var r = displayRect!.Rect;
        var s = scrollOffset;
        if (x + s < r.XMin + scrollPadding)
        {
            s = r.XMin + scrollPadding - x;
        }
        else if (x + s > r.XMax - scrollPadding)
        {
            s = r.XMax - scrollPadding - x;
        }
        // The text grows to the left, so the offset is never negative and ends where the leftmost
        // glyph reaches the padding. A leftmost glyph at -160 allows at most 90 in the example
        // above; text that fits allows 0.
        s = Math.Clamp(s, 0, Math.Max(0, r.XMin + scrollPadding - maps.TextLeft));
        SetScrollOffset(s);
    }

    private void SetScrollOffset(float s)
    {
        var at = restPosition + new Vector2(s, 0);
        // The real position is compared as well, so a display that something else has moved is put
        // back even when the offset is unchanged.
        if (s == scrollOffset && displayRect!.AnchoredPosition == at)
        {
            return;
        }
        scrollOffset = s;
        displayRect!.AnchoredPosition = at;
        if (caretRect is { IsDestroyed: false })
        {
            // The overlay moves with the display; otherwise the caret would drift away from its
            // letter.
            caretRect.AnchoredPosition = at;
        }
    }

    /// <summary>
    /// Removes characters that have no sprite, writes the shorter text to the field and moves the
    /// selection with it. Returns the field's text after the change, or the input when nothing was
    /// dropped.
    /// </summary>
    private string FilterEmoji(string text)
    {
        var f = field!;
        var sprites = TextSystem.For(EngineHost.Current!).Emoji;
        var startAnchor = f.SelectionAnchor;
        var startFocus = f.SelectionFocus;
        var newAnchor = startAnchor;
        var newFocus = startFocus;
        var kept = new StringBuilder(text.Length);
        var dropped = false;
        var loneSurrogate = false;
        for (var i = 0; i < text.Length; i++)
        {
            var c = text[i];
            var units = 1;
            bool keep;
            if (char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                units = 2;
                // A surrogate pair survives only if the emoji set has a sprite for its code point;
                // without a set, all pairs are dropped.
                keep = sprites is not null && sprites.TryGetSprite(char.ConvertToUtf32(c, text[i + 1]), out _);
            }
            else
            {
                loneSurrogate |= char.IsSurrogate(c);
                // Joiners and variation selectors go even next to an emoji that is kept. Only a
                // lone surrogate is worth the warning below.
                keep = !char.IsSurrogate(c) && c is not ('\u200D' or '\uFE0F' or '\uFE0E');
            }
            if (keep)
            {
                kept.Append(text, i, units);
            }
            else
            {
                dropped = true;
                // Moves each end back by the dropped units that lay before it, measured in the old
                // text as `i` is. For a pair dropped at 2, an end at 5 becomes 3, one at 3 inside
                // the pair becomes 2, and one at 1 stays.
                newAnchor -= Math.Clamp(startAnchor - i, 0, units);
                newFocus -= Math.Clamp(startFocus - i, 0, units);
            }
            i += units - 1;
        }
        if (!dropped)
        {
            return text;
        }
        if (loneSurrogate)
        {
            Log.Warning($"[UI] a broken character (a lone surrogate) was dropped from the text of '{GameObject.Name}'");
        }
        f.Text = kept.ToString();
        var length = f.Text.Length;
        // The selection is set after the text, since its indices refer to the shortened one, and
        // is then read back from the field.
        f.Select(Math.Clamp(newAnchor, 0, length), Math.Clamp(newFocus, 0, length));
        anchor = f.SelectionAnchor;
        focus = f.SelectionFocus;
        return f.Text;
    }

    /// <summary>
    /// The field's selection in ascending order and within its text, whichever way it was dragged.
    /// </summary>
    private (int Start, int End) FieldSelection()
    {
        var f = field!;
        var length = f.Text.Length;
        var a = Math.Clamp(f.SelectionAnchor, 0, length);
        var b = Math.Clamp(f.SelectionFocus, 0, length);
        return (Math.Min(a, b), Math.Max(a, b));
    }

    /// <summary>
    /// The mark followed by the text before the selection start: "abcd" with 2 to 3 selected gives
    /// the mark and "ab". Selected and later text is not mirrored, so the end of the keyboard's
    /// text stands for the selection start.
    /// </summary>
    private string KeyboardTextOfField()
    {
        var (start, _) = FieldSelection();
        return string.Concat(KeyboardMark.ToString(), field!.Text.AsSpan(0, start));
    }

    /// <summary>
    /// Stores the three things SyncKeyboard compares against: the keyboard's text, the field's text
    /// and the field's selection.
    /// </summary>
    private void RememberSync(string text)
    {
        keyboardText = text;
        syncFieldText = field!.Text;
        (syncStart, syncEnd) = FieldSelection();
    }

    private void OpenKeyboard()
    {
        var keyboard = DesktopKeyboard.For(EngineHost.Current);
        var text = KeyboardTextOfField();
        keyboard.HideInput = true;
        // The field has no auto-correcting input type, so correction stays off; the field's limit is ours to apply.
        keyboard.Open(text, new OnScreenKeyboardRequest(field!.ContentType, Autocorrection: false, Multiline: false, Secure: false, Alert: false, Placeholder: string.Empty, CharacterLimit: 0));
        keyboardOpen = true;
        if (keyboard.CanSetSelection)
        {
            // The cursor belongs at the end, because ApplyKeyboardEdit reads a change there as
            // typing at the selection.
            keyboard.SetCursor(text.Length);
        }
        RememberSync(text);
    }

    private void PushKeyboardText()
    {
        var keyboard = DesktopKeyboard.For(EngineHost.Current);
        var text = KeyboardTextOfField();
        if (!string.Equals(keyboard.Text, text, StringComparison.Ordinal))
        {
            keyboard.Text = text;
            if (keyboard.CanSetSelection)
            {
                keyboard.SetCursor(text.Length);
            }
        }
        // Needed even when the keyboard's text was already right: moving only the selection's end
        // leaves the mirrored head the same, yet must be remembered.
        RememberSync(text);
    }

    private void CloseKeyboard()
    {
        if (keyboardOpen)
        {
            DesktopKeyboard.For(EngineHost.Current).Hide();
            keyboardOpen = false;
        }
        // Cleared even if no keyboard was open, so the dismissal check starts afresh with the next
        // one.
        keyboardSeenVisible = false;
        keyboardHiddenSince = -1;
    }

    /// <summary>
    /// Tells from visibility alone that the user put the keyboard away, for when its status still
    /// says visible.
    /// </summary>
    private bool KeyboardDismissedByUser(double now)
    {
        var keyboard = DesktopKeyboard.For(EngineHost.Current);
        if (keyboard.IsVisible || UIKeyboardLift.KeyboardHeight() > 0)
        {
            keyboardSeenVisible = true;
            keyboardHiddenSince = -1;
            return false;
        }
        // A keyboard that has not appeared yet is still on its way up and does not count as
        // dismissed.
        if (!keyboardSeenVisible)
        {
            return false;
        }
        if (keyboardHiddenSince < 0)
        {
            keyboardHiddenSince = now;
        }
        // If first seen hidden at 10.0 s, it still counts as open at 10.2 s and as dismissed at
        // 10.3 s.
        return now - keyboardHiddenSince > DismissDelay;
    }

    /// <summary>
    /// Ends editing as the keyboard asks: Done submits first, while the field is still active;
    /// every status then deactivates it. Clearing the flag keeps a keep-open rectangle from
    /// reactivating the field in the next frame.
    /// </summary>
    private void EndByKeyboard(OnScreenKeyboardStatus status)
    {
        CloseKeyboard();
        var f = field!;
        if (status == OnScreenKeyboardStatus.Done)
        {
            f.SubmitText();
        }
        f.DeactivateInputField();
        focusedOrWithinGrace = false;
    }

    /// <summary>
    /// Takes at most one step per frame, and the order sets who wins: lost focus, a held pointer,
    /// opening, a closed keyboard, a field changed elsewhere, a dismissal, typed text, and last a
    /// moved selection.
    /// </summary>
    private void SyncKeyboard(double now)
    {
        var f = field!;
        var keyboard = DesktopKeyboard.For(EngineHost.Current);
        if (!f.IsFocused)
        {
            // With no grace running, graceUntil is -1 and the keyboard closes at once.
            if (now >= graceUntil)
            {
                CloseKeyboard();
            }
            return;
        }
        // The selection is still moving during a press, so the keyboard waits for the release.
        if (pointerHeld)
        {
            return;
        }
        if (!keyboardOpen)
        {
            OpenKeyboard();
            return;
        }
        if (keyboard.Status != OnScreenKeyboardStatus.Visible)
        {
            EndByKeyboard(keyboard.Status);
            return;
        }
        // The field changed since the last sync by something other than the keyboard, so the field
        // wins and overwrites what the keyboard holds.
        if (!string.Equals(f.Text, syncFieldText, StringComparison.Ordinal))
        {
            PushKeyboardText();
            return;
        }
        if (KeyboardDismissedByUser(now))
        {
            EndByKeyboard(OnScreenKeyboardStatus.Canceled);
            return;
        }
        var typed = keyboard.Text ?? string.Empty;
        if (!string.Equals(typed, keyboardText, StringComparison.Ordinal))
        {
            var (start, end) = FieldSelection();
            var (text, caret) = ApplyKeyboardEdit(f.Text, start, end, keyboardText, typed);
            var limit = f.CharacterLimit;
            // The keyboard is opened without a limit, so the cut happens here; a limit of zero or
            // less means none. The comparison also guarantees that text[cut] below exists.
            if (limit > 0 && text.Length > limit)
            {
                var cut = limit;
                // Never keep half of a character.
                if (char.IsHighSurrogate(text[cut - 1]) && char.IsLowSurrogate(text[cut]))
                {
                    cut--;
                }
                text = text[..cut];
                caret = Math.Min(caret, text.Length);
            }
            if (!string.Equals(text, f.Text, StringComparison.Ordinal))
            {
                f.Text = text;
            }
            anchor = focus = caret;
            ApplySelectionToField();
            // Mirrors the result back, which restores a deleted mark and takes away characters the
            // limit cut off.
            PushKeyboardText();
            return;
        }
        var (s, e) = FieldSelection();
        if (!string.Equals(f.Text, syncFieldText, StringComparison.Ordinal) || s != syncStart || e != syncEnd)
        {
            // Only the selection moved, by a tap for example, so the mirrored head must now end at
            // the new start.
            PushKeyboardText();
        }
    }

    /// <summary>
    /// Gives the field its focus back when it was lost to a touch on, or the selection of, a
    /// keep-open rectangle.
    /// </summary>
    private void UpdateKeepOpen(double now)
    {
        var f = field!;
        var focusedNow = f.IsFocused;
        if (focusedNow)
        {
            graceUntil = -1;
        }
        else if (focusedOrWithinGrace && keepOpen.Count > 0 && PointerOverKeepOpen())
        {
            // Activating again puts the caret at the end; the player's caret stays where it was.
            var (a, b) = (anchor, focus);
            f.ActivateInputField();
            f.Select(a, b);
            // Covers the time until the field reports its focus again; the next focused frame ends
            // the grace.
            graceUntil = now + KeepOpenGrace;
        }
        focusedOrWithinGrace = f.IsFocused || now < graceUntil;
    }

    /// <summary>
    /// True when the selected object is one of the rectangles' own objects, or when the first
    /// touch, or the mouse with a button down, lies inside one. A hovering mouse does not count.
    /// </summary>
    private bool PointerOverKeepOpen()
    {
        var selected = EventSystem.Current?.CurrentSelectedGameObject;
        foreach (var rect in keepOpen)
        {
            if (rect is { IsDestroyed: false } && selected is not null && rect.GameObject == selected)
            {
                return true;
            }
        }
        Vector2 pointer;
        if (Engine.Input.Input.TouchCount > 0)
        {
            pointer = Engine.Input.Input.GetTouch(0).Position;
        }
        else if (Engine.Input.Input.GetMouseButton(0) || Engine.Input.Input.GetMouseButton(1) || Engine.Input.Input.GetMouseButton(2))
        {
            pointer = Engine.Input.Input.MousePosition;
        }
        else
        {
            return false;
        }
        var root = display?.Canvas?.RootCanvas;
        // An overlay canvas is already in screen coordinates, so it is tested without a camera.
        var camera = root is null || root.RenderMode == CanvasRenderMode.ScreenSpaceOverlay ? null : root.WorldCamera;
        foreach (var rect in keepOpen)
        {
            if (rect is { IsDestroyed: false } && UiGeometry.RectangleContainsScreenPoint(rect, pointer, camera))
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>
    /// Unscaled time keeps blinking, taps and delays running when the game's time scale is changed
    /// or zero.
    /// </summary>
    private static double Now() => Time.UnscaledTimeAsDouble;
}
