using System.Numerics;
using Engine;
using Engine.Core;
using Engine.Text;
using Engine.Ui;

namespace Game.Ui.Framework;

/// <summary>
/// Keeps a focused text field above the on-screen keyboard: it measures the keyboard, works out how far
/// <see cref="target"/> must rise for the field (or the <see cref="UIKeyboardArea"/> around it) to clear the
/// keyboard by <see cref="gap"/>, and eases it there and back. It can move the whole target or raise only its
/// bottom edge, and can hold a chat-like list at its bottom meanwhile. On the desktop the keyboard covers nothing
/// and the target stays at rest. Main thread.
/// </summary>
public sealed class UIKeyboardLift : Behaviour
{
    private const float SnapDistance = 0.5f;
    private const double HeightQueryInterval = 0.1;

    private static readonly Vector3[] Corners = new Vector3[4];

    private UiInputField? currentField;
    private Vector2 rest;
    private float lift;
    private float lastHeight;
    private Canvas? rootCanvas;
    private bool rootLookedUp;
    private bool setUp;

    public LiftMode mode { get; set; } = LiftMode.Move;

    /// <summary>The one field to watch; when none, any focused field under <see cref="target"/>.</summary>
    public UiInputField? input { get; set; }

    /// <summary>The rectangle that is lifted (the component's own when none is set).</summary>
    public RectTransform? target { get; set; }

    /// <summary>Held at its bottom while the lift changes, when it was at its bottom.</summary>
    public ScrollRect? keepAtBottom { get; set; }

    /// <summary>Room kept between the keyboard's top and what must stay visible, in the target parent's units.</summary>
    public float gap { get; set; }

    /// <summary>Least height left to the target in <see cref="LiftMode.Resize"/> mode.</summary>
    public float minHeight { get; set; } = 220;

    /// <summary>Easing rate of the lift, per second.</summary>
    public float speed { get; set; } = 18;

    /// <summary>The current lift (0 at rest).</summary>
    public float Lift => lift;

    /// <summary>The last focused field seen while the keyboard was up.</summary>
    public UiInputField? CurrentField => currentField;

    /// <summary>
    /// The height in screen pixels the on-screen keyboard covers, as the platform of the current host reports it,
    /// asked again only when the value kept is at least 0.1 s old (or the clock went back). Main thread.
    /// </summary>
    public static float KeyboardHeight()
    {
        var host = EngineHost.Current;
        if (host is null)
        {
            return 0;
        }
        var cache = host.Services.GetOrAdd(static () => new KeyboardHeightCache());
        var now = host.TimeState.UnscaledTime;
        if (now - cache.QueriedAt >= HeightQueryInterval || now < cache.QueriedAt)
        {
            var height = DesktopKeyboard.For(host).Height;
            cache.Height = float.IsFinite(height) && height > 0 ? height : 0;
            cache.QueriedAt = now;
        }
        return cache.Height;
    }

    /// <summary>True while there is a touch or the primary mouse button is held.</summary>
    public static bool PointerDown() => Engine.Input.Input.TouchCount > 0 || Engine.Input.Input.GetMouseButton(0);

    /// <summary>The watched field when it is focused, else none.</summary>
    public UiInputField? FocusedField()
    {
        if (input is not null)
        {
            return !input.IsDestroyed && input.IsFocused ? input : null;
        }
        var selected = EventSystem.Current?.CurrentSelectedGameObject;
        if (selected is null || target is null || !selected.Transform.IsChildOf(target.Transform))
        {
            return null;
        }
        var field = selected.GetComponent<UiInputField>();
        return field is not null && field.IsFocused ? field : null;
    }

    /// <summary>What must stay visible for <paramref name="field"/>: its keyboard area under the target, else the field.</summary>
    public RectTransform? KeepVisibleRect(UiInputField field)
    {
        ArgumentNullException.ThrowIfNull(field);
        var area = field.GetComponentInParent<UIKeyboardArea>(includeInactive: true);
        if (area is not null && target is not null && area.Transform.IsChildOf(target.Transform))
        {
            return area.GetComponent<RectTransform>();
        }
        return field.GetComponent<RectTransform>();
    }

    /// <summary>The lift wanted for a keyboard <paramref name="height"/> pixels tall.</summary>
    public float ComputeLift(float height)
    {
        if (!rootLookedUp)
        {
            rootLookedUp = true;
            rootCanvas = GetComponentInParent<Canvas>(includeInactive: true)?.RootCanvas;
        }
        var camera = rootCanvas is null || rootCanvas.RenderMode == CanvasRenderMode.ScreenSpaceOverlay ? null : rootCanvas.WorldCamera;
        if (currentField is null || currentField.IsDestroyed || target is null)
        {
            return lift;
        }
        var parent = target.ParentRect;
        if (parent is null || !UiGeometry.ScreenPointToLocalPointInRectangle(parent, new Vector2(0, height), camera, out var top))
        {
            return lift;
        }
        var keyboardTop = top.Y;
        if (mode == LiftMode.Resize)
        {
            var r = parent.Rect;
            var restBottom = r.YMin + target.AnchorMin.Y * r.Height + rest.Y;
            var restTop = r.YMin + target.AnchorMax.Y * r.Height + target.OffsetMax.Y;
            return Math.Max(0, Math.Min(keyboardTop + gap - restBottom, restTop - minHeight - restBottom));
        }
        var keep = KeepVisibleRect(currentField);
        if (keep is null)
        {
            return lift;
        }
        keep.GetWorldCorners(Corners);
        var bottom = float.MaxValue;
        foreach (var corner in Corners)
        {
            bottom = Math.Min(bottom, parent.Transform.InverseTransformPoint(corner).Y);
        }
        return Math.Max(0, keyboardTop + gap - (bottom - lift));
    }

    /// <summary>Places the target at its rest plus the current lift.</summary>
    public void ApplyLift()
    {
        if (target is null || target.IsDestroyed)
        {
            return;
        }
        if (mode == LiftMode.Resize)
        {
            target.OffsetMin = new Vector2(target.OffsetMin.X, rest.Y + lift);
        }
        else
        {
            target.AnchoredPosition = rest + new Vector2(0, lift);
        }
    }

    protected override void Start() => SetUp();

    protected override void LateUpdate()
    {
        SetUp();
        var field = FocusedField();
        var height = field is not null ? KeyboardHeight() : 0;
        if (height > 0)
        {
            lastHeight = height;
            currentField = field;
        }
        else if (lift > 0 && currentField is not null && PointerDown())
        {
            // The keyboard reports no height for a moment while a finger is down: hold.
            height = lastHeight;
        }
        var wanted = height > 0 ? ComputeLift(height) : 0;
        var atBottom = keepAtBottom is { IsDestroyed: false } && keepAtBottom.VerticalNormalizedPosition <= 0.01f;
        if (wanted == lift)
        {
            return;
        }
        var dt = Time.UnscaledDeltaTime;
        lift += (wanted - lift) * (1 - MathF.Exp(-speed * dt));
        if (MathF.Abs(lift - wanted) < SnapDistance)
        {
            lift = wanted;
        }
        ApplyLift();
        if (atBottom)
        {
            keepAtBottom!.VerticalNormalizedPosition = 0;
        }
    }

    protected override void OnDisable()
    {
        currentField = null;
        lift = 0;
        if (setUp)
        {
            ApplyLift();
        }
    }

    private void SetUp()
    {
        if (setUp)
        {
            return;
        }
        setUp = true;
        target ??= GameObject.GetComponent<RectTransform>();
        if (target is not null)
        {
            rest = mode == LiftMode.Resize ? target.OffsetMin : target.AnchoredPosition;
        }
    }
}
