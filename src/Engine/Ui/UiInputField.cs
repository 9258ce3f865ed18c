using System.Globalization;
using System.Numerics;
using System.Text;
using Engine.Core;
using Engine.Input;
using Engine.Text;

namespace Engine.Ui;

/// <summary>
/// A text input field on the UI canvas: it keeps the text as typed (logical order) and shows it
/// through its own <see cref="UiText"/>, shaped and ordered right to left where it is Persian, with a
/// caret and a selection that stand where the characters are drawn (arrows move in the direction they
/// point on screen). Typing comes from the keyboard's character queue (any layout, Persian included),
/// editing keys, the clipboard and the mouse (click, drag, double-click). With an event system on the
/// canvas the pointer comes through its events (so a panel over the field takes the click); without one
/// the field reads the mouse itself. Main thread.
/// </summary>
public sealed class UiInputField : Behaviour, IPointerDownHandler, IPointerUpHandler, IInitializePotentialDragHandler, IDragHandler
{
    private const float DoubleClickTime = 0.3f;
    private const float RepeatDelay = 0.5f;
    private const float RepeatInterval = 0.04f;

    private readonly StringBuilder edit = new();
    private readonly StringBuilder accepted = new();
    private readonly List<float> spanBuffer = new(64);
    private UiText? textComponent;
    private UiText? placeholder;
    private InputCaretGraphic? caret;
    private string text = string.Empty;
    private int anchor;
    private int focus;
    private bool focused;
    private bool dragging;
    private float blinkStart;
    private float lastClickTime = -10;
    private int lastClickIndex = -1;
    private KeyCode repeatKey;
    private float repeatAt;
    private (int Anchor, int Focus, bool Focused, bool Visible, int Version) drawn = (-1, -1, false, false, -1);

    /// <summary>The text as typed. Setting it keeps the caret inside it and raises <see cref="ValueChanged"/> when it changed.</summary>
    public string Text
    {
        get => text;
        set => SetText(value ?? string.Empty, notify: true);
    }

    /// <summary>The graphic that shows the text (its own; texts typed here are never parsed as markup).</summary>
    public UiText? TextComponent
    {
        get => textComponent;
        set
        {
            textComponent = value;
            caret = null;
            if (value is not null)
            {
                value.RichText = false;
            }
            Refresh();
        }
    }

    /// <summary>Shown while the text is empty.</summary>
    public UiText? Placeholder
    {
        get => placeholder;
        set
        {
            placeholder = value;
            Refresh();
        }
    }

    /// <summary>Most characters (UTF-16 units) the text may hold; 0 for no limit.</summary>
    public int CharacterLimit { get; set; }

    public InputFieldContentType ContentType { get; set; } = InputFieldContentType.Standard;

    /// <summary>Enter starts a new line instead of submitting.</summary>
    public bool MultiLine { get; set; }

    /// <summary>Blinks per second (0: always on).</summary>
    public float CaretBlinkRate { get; set; } = 0.85f;

    public Color CaretColor { get; set; } = new(0.15f, 0.15f, 0.15f);

    public float CaretWidth { get; set; } = 2;

    public Color SelectionColor { get; set; } = new(0.66f, 0.81f, 1f, 0.75f);

    /// <summary>Emoji (and their joiners and presentation selectors) are dropped from what is typed or pasted.</summary>
    public bool FilterEmoji { get; set; }

    /// <summary>Do not open an on-screen keyboard of its own (a caret of the game's drives one instead).</summary>
    public bool ShouldHideSoftKeyboard { get; set; }

    /// <summary>The character shown for each character of a password.</summary>
    public char MaskCharacter { get; set; } = '\u2022';

    public bool IsFocused => focused;

    /// <summary>The selection's fixed end and moving end (the caret), as caret indices into <see cref="Text"/>.</summary>
    public int SelectionAnchor
    {
        get => anchor;
        set => Select(value, focus);
    }

    public int SelectionFocus
    {
        get => focus;
        set => Select(anchor, value);
    }

    /// <summary>Raised with the new text whenever it changes.</summary>
    public event Action<string>? ValueChanged;

    /// <summary>Raised with the text when editing ends (focus lost, Enter, Escape).</summary>
    public event Action<string>? EndEdit;

    /// <summary>Raised with the text when Enter submits it.</summary>
    public event Action<string>? Submit;

    /// <summary>Focuses the field: typing goes here and the caret shows at the end.</summary>
    public void ActivateInputField()
    {
        if (focused)
        {
            return;
        }
        focused = true;
        anchor = focus = text.Length;
        blinkStart = Now();
        Redraw(force: true);
    }

    /// <summary>Ends editing: the caret goes, <see cref="EndEdit"/> is raised.</summary>
    public void DeactivateInputField()
    {
        if (!focused)
        {
            return;
        }
        focused = false;
        dragging = false;
        anchor = focus;
        Redraw(force: true);
        EndEdit?.Invoke(text);
    }

    /// <summary>Sets the selection (clamped, never inside a surrogate pair) and shows it.</summary>
    public void Select(int newAnchor, int newFocus)
    {
        anchor = Clamp(newAnchor);
        focus = Clamp(newFocus);
        blinkStart = Now();
        Redraw(force: true);
    }

    /// <summary>
    /// Raises <see cref="Submit"/> with the text, as Enter would, for a keyboard the field does not read itself (an
    /// on-screen keyboard's done key). Main thread.
    /// </summary>
    public void SubmitText() => Submit?.Invoke(text);

    /// <summary>Types <paramref name="typed"/> at the caret as the keyboard would (filters, limit, selection replaced).</summary>
    public void Type(string typed)
    {
        ArgumentNullException.ThrowIfNull(typed);
        Insert(typed);
    }

    protected override void OnEnable() => Refresh();

    protected override void OnDisable()
    {
        if (focused)
        {
            DeactivateInputField();
        }
    }

    /// <summary>A press on the field (from the event system): focus, place the caret, or select a word on a double click.</summary>
    public void OnPointerDown(PointerEventData eventData)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        if (eventData.Button == PointerButton.Left && textComponent is { IsDestroyed: false })
        {
            Press(eventData.Position, eventData.PressEventCamera);
        }
    }

    /// <summary>Selection follows the pointer from the first pixel, not after the drag threshold.</summary>
    public void OnInitializePotentialDrag(PointerEventData eventData)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        eventData.UseDragThreshold = false;
    }

    public void OnDrag(PointerEventData eventData)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        if (dragging && focused && textComponent is { IsDestroyed: false })
        {
            DragTo(eventData.Position, eventData.PressEventCamera);
        }
    }

    public void OnPointerUp(PointerEventData eventData) => dragging = false;

    protected override void Update()
    {
        if (textComponent is null || textComponent.IsDestroyed)
        {
            return;
        }
        if (UiSystem.Find(GameObject.Host)?.EventSystem is { IsActiveAndEnabled: true })
        {
            DeactivateOnPressElsewhere();
        }
        else
        {
            HandlePointer();
        }
        if (focused)
        {
            HandleKeys();
            if (focused)
            {
                HandleCharacters(Input.Input.InputString);
            }
        }
        Redraw(force: false);
    }

    // Without an event system: the field reads the mouse itself.
    private void HandlePointer()
    {
        var camera = textComponent!.Canvas?.RootCanvas.EventCamera;
        var mouse = Input.Input.MousePosition;
        if (Input.Input.GetMouseButtonDown(0))
        {
            if (!Contains(mouse, camera))
            {
                DeactivateInputField();
                return;
            }
            Press(mouse, camera);
        }
        else if (dragging && Input.Input.GetMouseButton(0))
        {
            DragTo(mouse, camera);
        }
        else if (!Input.Input.GetMouseButton(0))
        {
            dragging = false;
        }
    }

    // With an event system a press on the field arrives as an event; a press anywhere else ends editing.
    private void DeactivateOnPressElsewhere()
    {
        if (focused && Input.Input.GetMouseButtonDown(0) && !Contains(Input.Input.MousePosition, textComponent!.Canvas?.RootCanvas.EventCamera))
        {
            DeactivateInputField();
        }
    }

    private bool Contains(Vector2 screen, Engine.Rendering.Camera? camera) =>
        UiGeometry.RectangleContainsScreenPoint(textComponent!.RectTransform, screen, camera)
        || (GameObject.GetComponent<RectTransform>() is { } own && UiGeometry.RectangleContainsScreenPoint(own, screen, camera));

    private void Press(Vector2 screen, Engine.Rendering.Camera? camera)
    {
        ActivateInputField();
        var index = HitIndex(screen, camera);
        var now = Now();
        if (now - lastClickTime <= DoubleClickTime && Math.Abs(index - lastClickIndex) < 2)
        {
            SelectWordAt(index);
            lastClickTime = -10;
            dragging = false;
            return;
        }
        var shift = Input.Input.GetKey(KeyCode.LeftShift) || Input.Input.GetKey(KeyCode.RightShift);
        Select(shift ? anchor : index, index);
        lastClickTime = now;
        lastClickIndex = index;
        dragging = true;
    }

    private void DragTo(Vector2 screen, Engine.Rendering.Camera? camera)
    {
        var index = HitIndex(screen, camera);
        if (index != focus)
        {
            Select(anchor, index);
        }
    }

    private int HitIndex(Vector2 screen, Engine.Rendering.Camera? camera)
    {
        var graphic = textComponent!;
        if (!UiGeometry.ScreenPointToLocalPointInRectangle(graphic.RectTransform, screen, camera, out var local))
        {
            return text.Length;
        }
        var box = graphic.ToBox(local);
        return Clamp(graphic.Layout.HitTest(box.X, box.Y));
    }

    private void HandleKeys()
    {
        var ctrl = Input.Input.GetKey(KeyCode.LeftControl) || Input.Input.GetKey(KeyCode.RightControl);
        var shift = Input.Input.GetKey(KeyCode.LeftShift) || Input.Input.GetKey(KeyCode.RightShift);
        if (ctrl)
        {
            if (Input.Input.GetKeyDown(KeyCode.A))
            {
                Select(0, text.Length);
            }
            else if (Input.Input.GetKeyDown(KeyCode.C))
            {
                Copy();
            }
            else if (Input.Input.GetKeyDown(KeyCode.X))
            {
                Copy();
                Replace(string.Empty);
            }
            else if (Input.Input.GetKeyDown(KeyCode.V))
            {
                Insert(Input.Input.ClipboardText ?? string.Empty);
            }
        }
        if (Input.Input.GetKeyDown(KeyCode.Return) || Input.Input.GetKeyDown(KeyCode.KeypadEnter))
        {
            if (MultiLine && !ctrl)
            {
                Insert("\n");
            }
            else
            {
                Submit?.Invoke(text);
                DeactivateInputField();
            }
            return;
        }
        if (Input.Input.GetKeyDown(KeyCode.Escape))
        {
            DeactivateInputField();
            return;
        }
        if (Pressed(KeyCode.Backspace))
        {
            if (anchor != focus)
            {
                Replace(string.Empty);
            }
            else if (focus > 0)
            {
                var from = focus - (focus >= 2 && char.IsLowSurrogate(text[focus - 1]) && char.IsHighSurrogate(text[focus - 2]) ? 2 : 1);
                anchor = from;
                Replace(string.Empty);
            }
        }
        if (Pressed(KeyCode.Delete))
        {
            if (anchor != focus)
            {
                Replace(string.Empty);
            }
            else if (focus < text.Length)
            {
                anchor = focus + (char.IsHighSurrogate(text[focus]) && focus + 1 < text.Length && char.IsLowSurrogate(text[focus + 1]) ? 2 : 1);
                Replace(string.Empty);
            }
        }
        if (Pressed(KeyCode.LeftArrow))
        {
            MoveVisually(-1, shift);
        }
        if (Pressed(KeyCode.RightArrow))
        {
            MoveVisually(1, shift);
        }
        if (Pressed(KeyCode.UpArrow))
        {
            MoveLine(-1, shift);
        }
        if (Pressed(KeyCode.DownArrow))
        {
            MoveLine(1, shift);
        }
        if (Input.Input.GetKeyDown(KeyCode.Home))
        {
            Select(shift ? anchor : 0, 0);
        }
        if (Input.Input.GetKeyDown(KeyCode.End))
        {
            Select(shift ? anchor : text.Length, text.Length);
        }
    }

    // A key counts when pressed, and again while held after a short delay, as a keyboard repeats.
    private bool Pressed(KeyCode key)
    {
        var now = Now();
        if (Input.Input.GetKeyDown(key))
        {
            repeatKey = key;
            repeatAt = now + RepeatDelay;
            return true;
        }
        if (repeatKey == key && Input.Input.GetKey(key) && now >= repeatAt)
        {
            repeatAt = now + RepeatInterval;
            return true;
        }
        return false;
    }

    private void MoveVisually(int direction, bool extend)
    {
        var layout = textComponent!.Layout;
        if (!extend && anchor != focus)
        {
            // A selection collapses to its end on the side the arrow points to.
            var a = layout.GetCaretX(anchor, out _);
            var f = layout.GetCaretX(focus, out _);
            var target = (direction < 0) == (a < f) ? anchor : focus;
            Select(target, target);
            return;
        }
        var current = layout.GetCaretX(focus, out var line);
        var best = -1;
        var bestX = 0f;
        for (var i = 0; i <= text.Length; i++)
        {
            if (i == focus || (i < text.Length && char.IsLowSurrogate(text[i]) && i > 0 && char.IsHighSurrogate(text[i - 1])))
            {
                continue;
            }
            var x = layout.GetCaretX(i, out var l);
            if (l != line || float.IsNaN(x))
            {
                continue;
            }
            var ahead = direction < 0 ? x < current - 0.01f : x > current + 0.01f;
            if (!ahead)
            {
                continue;
            }
            // The nearest position in that direction; of two at one place, the one next to the caret logically.
            if (best < 0 || (direction < 0 ? x > bestX + 0.01f : x < bestX - 0.01f)
                || (MathF.Abs(x - bestX) <= 0.01f && Math.Abs(i - focus) < Math.Abs(best - focus)))
            {
                best = i;
                bestX = x;
            }
        }
        if (best < 0)
        {
            // At the visual end of the line: move logically into the next or previous line.
            var next = focus + (direction > 0) switch { true => layout.Lines.Length > 0 && layout.Lines[line].RightToLeft ? -1 : 1, false => layout.Lines.Length > 0 && layout.Lines[line].RightToLeft ? 1 : -1 };
            best = Clamp(next);
        }
        Select(extend ? anchor : best, best);
    }

    private void MoveLine(int direction, bool extend)
    {
        var layout = textComponent!.Layout;
        var x = layout.GetCaretX(focus, out var line);
        var target = line + direction;
        if (target < 0 || target >= layout.LineCount)
        {
            var end = direction < 0 ? 0 : text.Length;
            Select(extend ? anchor : end, end);
            return;
        }
        var best = focus;
        var bestDistance = float.MaxValue;
        for (var i = 0; i <= text.Length; i++)
        {
            var cx = layout.GetCaretX(i, out var l);
            if (l == target && MathF.Abs(cx - x) < bestDistance)
            {
                bestDistance = MathF.Abs(cx - x);
                best = i;
            }
        }
        Select(extend ? anchor : best, best);
    }

    private void SelectWordAt(int index)
    {
        index = Clamp(index);
        var start = index;
        while (start > 0 && IsWordChar(text[start - 1]))
        {
            start--;
        }
        var end = index;
        while (end < text.Length && IsWordChar(text[end]))
        {
            end++;
        }
        Select(start, end);
    }

    private static bool IsWordChar(char c) => char.IsLetterOrDigit(c) || c == '_' || c == '\u200C' || char.IsSurrogate(c)
        || CharUnicodeInfo.GetUnicodeCategory(c) == UnicodeCategory.NonSpacingMark;

    private void Copy()
    {
        if (anchor == focus || ContentType == InputFieldContentType.Password)
        {
            return;
        }
        var (from, to) = Ordered();
        Input.Input.ClipboardText = text[from..to];
    }

    private void HandleCharacters(string typed)
    {
        if (typed.Length == 0)
        {
            return;
        }
        // Controls arrive as keys; only printable characters are typed.
        edit.Clear();
        foreach (var c in typed)
        {
            if (c >= 0x20 && c != 0x7F)
            {
                edit.Append(c);
            }
        }
        if (edit.Length > 0)
        {
            Insert(edit.ToString());
        }
    }

    private void Insert(string typed)
    {
        var (from, to) = Ordered();
        accepted.Clear();
        var limit = CharacterLimit > 0 ? CharacterLimit - (text.Length - (to - from)) : int.MaxValue;
        for (var i = 0; i < typed.Length; i++)
        {
            var c = typed[i];
            var pair = char.IsHighSurrogate(c) && i + 1 < typed.Length && char.IsLowSurrogate(typed[i + 1]);
            var cp = pair ? char.ConvertToUtf32(c, typed[i + 1]) : c;
            var units = pair ? 2 : 1;
            if (pair)
            {
                i++;
            }
            if (char.IsSurrogate((char)Math.Min(cp, 0xFFFF)) && !pair)
            {
                continue;
            }
            if (cp < 0x20 && !(cp == '\n' && MultiLine))
            {
                continue;
            }
            if (FilterEmoji && (UnicodeProperties.IsEmoji(cp) || cp == 0x200D))
            {
                continue;
            }
            if (accepted.Length + units > limit)
            {
                break;
            }
            var position = from + accepted.Length;
            if (!Accepts(cp, position, text.AsSpan(0, from), out var shown))
            {
                continue;
            }
            if (pair)
            {
                accepted.Append(c).Append(typed[i]);
            }
            else
            {
                accepted.Append((char)shown);
            }
        }
        if (accepted.Length == 0 && from == to)
        {
            return;
        }
        Replace(accepted.ToString());
    }

    // head is the text before the insertion; what this insertion accepted so far follows it.
    private bool Accepts(int cp, int position, ReadOnlySpan<char> head, out int shown)
    {
        var last = accepted.Length > 0 ? accepted[^1] : head.Length > 0 ? head[^1] : '\0';
        shown = cp;
        var isDigit = cp is >= '0' and <= '9' or >= 0x06F0 and <= 0x06F9 or >= 0x0660 and <= 0x0669;
        switch (ContentType)
        {
            case InputFieldContentType.Integer:
                return isDigit || (cp == '-' && position == 0 && !text.StartsWith('-'));
            case InputFieldContentType.Decimal:
                if (isDigit || (cp == '-' && position == 0 && !text.StartsWith('-')))
                {
                    return true;
                }
                return cp is '.' or 0x066B && !text.Contains('.') && !text.Contains('\u066B') && !Accepted('.') && !Accepted('\u066B');
            case InputFieldContentType.Alphanumeric:
                return isDigit || (cp <= 0xFFFF && char.IsLetterOrDigit((char)cp)) || Rune.IsLetterOrDigit(new Rune(cp));
            case InputFieldContentType.Name:
                if (cp == ' ')
                {
                    return position > 0 && last != '\0' && last != ' ';
                }
                if (cp is '\'' or 0x200C || Rune.GetUnicodeCategory(new Rune(cp)) == UnicodeCategory.NonSpacingMark)
                {
                    return position > 0;
                }
                if (!Rune.IsLetter(new Rune(cp)))
                {
                    return false;
                }
                var wordStart = position == 0 || last == ' ';
                var rune = new Rune(cp);
                shown = wordStart ? Rune.ToUpperInvariant(rune).Value : cp;
                return true;
            case InputFieldContentType.Email:
                if (cp == '@')
                {
                    return !text.Contains('@') && !Accepted('@') && position > 0;
                }
                return isDigit || (cp < 0x80 && (char.IsLetterOrDigit((char)cp) || "!#$%&'*+-/=?^_`{|}~.".Contains((char)cp)));
            default:
                return true;
        }
    }

    private bool Accepted(char c)
    {
        for (var i = 0; i < accepted.Length; i++)
        {
            if (accepted[i] == c)
            {
                return true;
            }
        }
        return false;
    }

    private void Replace(string inserted)
    {
        var (from, to) = Ordered();
        var next = string.Concat(text.AsSpan(0, from), inserted, text.AsSpan(to));
        var caretAt = from + inserted.Length;
        SetText(next, notify: true);
        Select(caretAt, caretAt);
    }

    private void SetText(string value, bool notify)
    {
        if (CharacterLimit > 0 && value.Length > CharacterLimit)
        {
            var cut = CharacterLimit;
            if (char.IsLowSurrogate(value[cut]) && char.IsHighSurrogate(value[cut - 1]))
            {
                cut--;
            }
            value = value[..cut];
        }
        if (string.Equals(value, text, StringComparison.Ordinal))
        {
            return;
        }
        text = value;
        anchor = Clamp(anchor);
        focus = Clamp(focus);
        Refresh();
        if (notify)
        {
            ValueChanged?.Invoke(text);
        }
    }

    private void Refresh()
    {
        if (textComponent is not null)
        {
            textComponent.RichText = false;
            textComponent.Text = ContentType == InputFieldContentType.Password ? new string(MaskCharacter, text.Length) : text;
        }
        if (placeholder is not null)
        {
            placeholder.Enabled = text.Length == 0;
        }
        Redraw(force: true);
    }

    private void Redraw(bool force)
    {
        var graphic = textComponent;
        if (graphic is null || graphic.IsDestroyed)
        {
            return;
        }
        caret ??= CreateCaret(graphic);
        var layout = graphic.Layout;
        var visible = focused && (CaretBlinkRate <= 0 || ((Now() - blinkStart) * CaretBlinkRate % 1f) < 0.5f);
        var state = (anchor, focus, focused, visible, layout.Version);
        if (!force && state == drawn)
        {
            return;
        }
        drawn = state;
        caret.CaretColor = CaretColor;
        caret.SelectionColor = SelectionColor;
        caret.CaretWidth = CaretWidth;
        var x = graphic.ToLocalX(layout.GetCaretX(focus, out var line));
        var lines = layout.Lines;
        float top, bottom;
        if (lines.Length > line)
        {
            top = graphic.ToLocalY(lines[line].Ascender);
            bottom = graphic.ToLocalY(lines[line].Descender);
        }
        else
        {
            var r = graphic.RectTransform.Rect;
            var height = graphic.FontSize * 1.2f;
            top = graphic.VerticalAlignment switch
            {
                TextVerticalAlignment.Top => r.YMax - graphic.Margins.Top,
                TextVerticalAlignment.Bottom => r.YMin + graphic.Margins.Bottom + height,
                _ => r.Center.Y + height / 2,
            };
            bottom = top - height;
        }
        spanBuffer.Clear();
        if (focused && anchor != focus)
        {
            var (from, to) = Ordered();
            for (var k = from; k < to; k++)
            {
                var g = layout.GetGlyphOfSource(k);
                if (g == TextLayout.DrawnByPrevious && k > 0)
                {
                    g = layout.GetGlyphOfSource(k - 1);
                }
                if (g >= 0)
                {
                    var glyph = layout.Glyphs[g];
                    spanBuffer.Add(graphic.ToLocalX(glyph.X));
                    spanBuffer.Add(graphic.ToLocalX(glyph.Right));
                }
            }
        }
        caret.Set(bottom, top, focused && anchor == focus && visible, x, System.Runtime.InteropServices.CollectionsMarshal.AsSpan(spanBuffer));
    }

    private InputCaretGraphic CreateCaret(UiText graphic)
    {
        var obj = new GameObject("Caret");
        obj.Transform.SetParent(graphic.Transform, false);
        var rt = obj.AddComponent<RectTransform>();
        rt.AnchorMin = Vector2.Zero;
        rt.AnchorMax = Vector2.One;
        rt.SizeDelta = Vector2.Zero;
        rt.Pivot = graphic.RectTransform.Pivot;
        rt.AnchoredPosition = Vector2.Zero;
        return obj.AddComponent<InputCaretGraphic>();
    }

    private (int From, int To) Ordered() => anchor <= focus ? (anchor, focus) : (focus, anchor);

    private int Clamp(int index)
    {
        index = Math.Clamp(index, 0, text.Length);
        if (index > 0 && index < text.Length && char.IsLowSurrogate(text[index]) && char.IsHighSurrogate(text[index - 1]))
        {
            index--;
        }
        return index;
    }

    private float Now() => (float)GameObject.Host.TimeState.UnscaledTime;
}
