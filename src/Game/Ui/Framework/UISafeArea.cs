/*
 * Shifts or pads child rectangles to match the device's safe area. LateUpdate polls that area and,
 * when it differs from the last one seen, turns its side margins into local units for Apply. Apply
 * takes back the recorded changes, then Fit walks down the tree from each child, and records what
 * it changes for the next undo. A branch ends at the first element that is changed or exempt.
 */
using System.Numerics;
using Engine;
using Engine.Core;
using Engine.Text;
using Engine.Ui;

namespace Game.Ui.Framework;

/// <summary>
/// Keeps the UI under it clear of the screen's cut-outs on the left and right: when the device reports a new safe
/// area, small controls sitting in the left cut-out are nudged right and <see cref="UISafeAreaPadding"/> panels are
/// pulled in from both sides. Every application first undoes the previous one, so changes never accumulate.
/// Scroll views, layout groups and exempt objects are left alone with everything under them. Main thread.
/// </summary>
public class UISafeArea : Behaviour
{
    /// <summary>
    /// Each list of items is paired by index with the list of amounts below it, so the two must be
    /// added to and cleared together.
    /// </summary>
    private readonly List<RectTransform> movedItems = new(64);
    private readonly List<float> movedShifts = new(64);
    private readonly List<RectTransform> paddedItems = new(4);
    private readonly List<(float Left, float Right)> paddedInsets = new(4);
    private static readonly List<Graphic> Scratch = new(32);
    private RectTransform? rect;
    private Rect lastSafeArea;
    private bool hasLastSafeArea;

    protected override void Awake() => rect = GetComponent<RectTransform>();

    protected override void LateUpdate()
    {
        if (rect is null)
        {
            return;
        }
        var ui = UiSystem.Current;
        var safe = ui.SafeArea;
        if (hasLastSafeArea && safe == lastSafeArea)
        {
            return;
        }
        lastSafeArea = safe;
        hasLastSafeArea = true;
        var screenWidth = ui.ScreenWidth;
        // Converts screen units to this rectangle's units: with a screen 2400 wide and a rectangle
        // 1200 wide, a safe area starting at 100 gives a left margin of 50.
        var scale = screenWidth > 0 ? rect.Rect.Width / screenWidth : 0;
        var left = safe.X * scale;
        var right = (screenWidth - (safe.X + safe.Width)) * scale;
        Apply(left, right);
    }

    private void Apply(float left, float right)
    {
        // Undone before the zero-margin return and before Fit measures, so old shifts neither
        // linger nor distort the new positions. Subtracting the recorded amount keeps any other
        // movement made since.
        for (var i = 0; i < movedItems.Count; i++)
        {
            if (movedItems[i] is { IsDestroyed: false } e)
            {
                e.AnchoredPosition -= new Vector2(movedShifts[i], 0);
            }
        }
        movedItems.Clear();
        movedShifts.Clear();
        for (var i = 0; i < paddedItems.Count; i++)
        {
            if (paddedItems[i] is { IsDestroyed: false } e)
            {
                e.OffsetMin -= new Vector2(paddedInsets[i].Left, 0);
                e.OffsetMax += new Vector2(paddedInsets[i].Right, 0);
            }
        }
        paddedItems.Clear();
        paddedInsets.Clear();
        if (left <= 0 && right <= 0)
        {
            return;
        }
        var w = rect!.Rect.Width;
        for (var i = 0; i < Transform.ChildCount; i++)
        {
            Fit(Transform.GetChild(i), 0, w, w, left, right);
        }
    }

    private void Fit(Transform t, float pl, float pw, float w, float left, float right)
    {
        var e = t.GameObject.GetComponent<RectTransform>();
        if (e is null)
        {
            return;
        }
        // Edges are measured from the root's left edge: in a parent at 0, anchors at 0, an offset
        // of 10 and a size of 80 give 10 to 90.
        var x0 = pl + pw * e.AnchorMin.X + e.OffsetMin.X;
        var width = (e.AnchorMax.X - e.AnchorMin.X) * pw + e.SizeDelta.X;
        var x1 = x0 + width;
        if (e.GameObject.GetComponent<ScrollRect>() is not null || e.GameObject.GetComponent<ILayoutGroup>() is not null
            || e.GameObject.GetComponent<ISafeAreaExempt>() is not null)
        {
            return;
        }
        if (e.GameObject.GetComponent<UISafeAreaPadding>() is not null)
        {
            e.OffsetMin += new Vector2(left, 0);
            e.OffsetMax -= new Vector2(right, 0);
            paddedItems.Add(e);
            paddedInsets.Add((left, right));
            return;
        }
        // The anchor, not the visible edge, must lie within the left margin. Stretched elements,
        // and those at least half the root's width, are not moved but searched for smaller
        // controls inside.
        if (left > 0 && e.AnchorMax.X - e.AnchorMin.X < 0.001f && pl + pw * e.AnchorMin.X <= left
            && x0 < w / 2 && width < w / 2 && x1 > 0 && x0 < w && ShowsSomething(e.GameObject))
        {
            e.AnchoredPosition += new Vector2(left, 0);
            movedItems.Add(e);
            movedShifts.Add(left);
            // Children move with their parent, so going deeper could shift them twice.
            return;
        }
        for (var i = 0; i < t.ChildCount; i++)
        {
            Fit(t.GetChild(i), x0, width, w, left, right);
        }
    }

    private static bool ShowsSomething(GameObject obj)
    {
        if (obj.GetComponentInChildren<Selectable>(true) is not null || obj.GetComponentInChildren<UiText>(true) is not null)
        {
            return true;
        }
        Scratch.Clear();
        obj.GetComponentsInChildren(Scratch, true);
        var any = false;
        for (var i = 0; i < Scratch.Count && !any; i++)
        {
            any = Scratch[i].Enabled;
        }
        // Emptied after use too, since the static list would otherwise keep references to these
        // graphics.
        Scratch.Clear();
        return any;
    }
}
