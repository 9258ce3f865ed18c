/*
 * Sizes a popup's window from its body. OnEnable finds the window and the frame, pins the body
 * under the frame's top margin and asks for a snap. LateUpdate then does the work: it compares the
 * body's size with the last one seen, and a change sets the dirty flag, which keeps the height
 * spring and the fades running until both are done. The two child arrays share the child index and
 * hold what was visible at the last look, which is how a newly shown child is told from an old
 * one.
 */
using System.Numerics;
using Engine;
using Engine.Core;
using Engine.Ui;

namespace Game.Ui.Framework;

/// <summary>
/// A popup body that keeps its host window as tall as the body plus the frame's margins, springing to each new
/// height (the first layout after enabling snaps), and fades in children that become visible. Main thread.
/// </summary>
public class NeoPopupLayout : Behaviour
{
    public float fadeTime = 0.18f;

    private RectTransform? panel;
    private RectTransform? host;
    private NeoPopupFrame? popupFrame;
    private float heightVelocity;
    private bool[] childActive = Array.Empty<bool>();
    private CanvasGroup?[] childGroups = Array.Empty<CanvasGroup?>();
    private bool fading;
    private bool dirty;
    private bool snapNext;
    /// <summary>
    /// NaN equals nothing, so until a real size is stored here any comparison counts as a change.
    /// </summary>
    private Vector2 lastPanelSize = new(float.NaN);

    /// <summary>True until the height has settled and every fade has finished.</summary>
    public bool IsDirty => dirty;

    public bool Resolve()
    {
        panel = GetComponent<RectTransform>();
        host = Transform.Parent is { } p ? p.GameObject.GetComponent<RectTransform>() : null;
        if (popupFrame is null && host is not null)
        {
            // Searches upward from the host, inactive objects included, and keeps the frame once
            // found. Without a frame the component does nothing.
            popupFrame = host.GameObject.GetComponentInParent<NeoPopupFrame>(true);
        }
        return popupFrame is not null;
    }

    protected override void OnEnable()
    {
        if (!Resolve() || panel is null)
        {
            return;
        }
        panel.AnchorMin = new Vector2(0, 1);
        panel.AnchorMax = new Vector2(1, 1);
        panel.Pivot = new Vector2(0.5f, 1);
        panel.OffsetMin = new Vector2(popupFrame!.side, panel.OffsetMin.Y);
        // Read before the top offset moves, since that alone would change the height. A body of
        // 300 under a top margin of 140 then gets offsets -140 and -440.
        var height = panel.Rect.Height;
        panel.OffsetMax = new Vector2(-popupFrame.side, -popupFrame.top);
        panel.OffsetMin = new Vector2(popupFrame.side, -popupFrame.top - height);
        lastPanelSize = panel.Rect.Size;
        dirty = snapNext = true;
    }

    /// <summary>
    /// With the default margins a body of 300 needs 140 + 300 + 44 = 484. Call only after Resolve
    /// has found the frame.
    /// </summary>
    public float DesiredHeight() => popupFrame!.top + panel!.Rect.Height + popupFrame.bottom;

    public void SetHostHeight(float value) => host!.SetSizeWithCurrentAnchors(RectAxis.Vertical, value);

    public void SnapshotChildren()
    {
        var count = Transform.ChildCount;
        if (count != childActive.Length)
        {
            childActive = new bool[count];
            childGroups = new CanvasGroup?[count];
        }
        for (var i = 0; i < count; i++)
        {
            childActive[i] = Transform.GetChild(i).GameObject.ActiveSelf;
        }
    }

    public void RevealNewChildren()
    {
        var count = Transform.ChildCount;
        // With another child count the old indexes no longer match, so the state is only recorded
        // anew and added children appear without a fade.
        if (count != childActive.Length)
        {
            SnapshotChildren();
            return;
        }
        for (var i = 0; i < count; i++)
        {
            var child = Transform.GetChild(i).GameObject;
            var active = child.ActiveSelf;
            if (active && !childActive[i])
            {
                var group = childGroups[i] ?? child.GetComponent<CanvasGroup>() ?? child.AddComponent<CanvasGroup>();
                childGroups[i] = group;
                group.Alpha = 0;
                fading = true;
            }
            childActive[i] = active;
        }
    }

    public void FadeStep(float dt)
    {
        // A frame of 0.018 s at the default 0.18 adds a tenth; a fade time of 0 finishes in one
        // step.
        var step = fadeTime > 0 ? dt / fadeTime : 1;
        var still = false;
        for (var i = 0; i < childGroups.Length; i++)
        {
            if (childGroups[i] is { IsDestroyed: false } group && group.Alpha < 1)
            {
                group.Alpha = MathF.Min(1, group.Alpha + step);
                still |= group.Alpha < 1;
            }
        }
        fading = still;
    }

    protected override void LateUpdate()
    {
        if (popupFrame is null || host is null || panel is null)
        {
            return;
        }
        // The engine has no size-changed call: a changed panel size is noticed here.
        var size = panel.Rect.Size;
        if (size != lastPanelSize)
        {
            lastPanelSize = size;
            // Before the snap there is no fresh record of the children, and those present at
            // opening should not fade.
            if (!snapNext)
            {
                RevealNewChildren();
            }
            dirty = true;
        }
        if (!dirty)
        {
            return;
        }
        if (snapNext)
        {
            dirty = snapNext = false;
            heightVelocity = 0;
            // The rebuild must come first, so that the height read next is current; the size is
            // stored afterwards so that this rebuild does not count as a change in the next frame.
            LayoutRebuilder.ForceRebuildLayoutImmediate(panel);
            SetHostHeight(DesiredHeight());
            SnapshotChildren();
            lastPanelSize = panel.Rect.Size;
            return;
        }
        var target = DesiredHeight();
        var current = host.Rect.Height;
        // The speed counts too: a spring passing through its target is near it but not at rest.
        var settled = MathF.Abs(current - target) < 0.5f && MathF.Abs(heightVelocity) < 0.5f;
        if (settled)
        {
            heightVelocity = 0;
            if (current != target)
            {
                SetHostHeight(target);
            }
        }
        else
        {
            SetHostHeight(UiSpring.Step(current, target, ref heightVelocity, Time.UnscaledDeltaTime));
        }
        if (fading)
        {
            FadeStep(Time.UnscaledDeltaTime);
        }
        if (settled && !fading)
        {
            dirty = false;
        }
    }
}
