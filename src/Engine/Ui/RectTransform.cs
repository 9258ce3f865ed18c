using System.Numerics;
using Engine.Core;

namespace Engine.Ui;

/// <summary>
/// The rectangle of a UI object, placed in its parent's rectangle by anchors (fractions of the parent's
/// size), a pivot (the point of its own rectangle that its position names) and an anchored position and
/// size delta in the parent's units. Y grows upwards. The computed <see cref="Rect"/> is in the object's
/// own space, relative to its pivot; the object's <see cref="Transform"/> carries the pivot's position in
/// the parent's space, so rotation and scale of the transform turn and scale the rectangle.
/// </summary>
/// <remarks>
/// Changing a rectangle re-places its children at once, so reads in the same frame see the new layout.
/// Values that are not finite numbers are refused with one "[UI]" warning and the previous value kept.
/// Main thread.
/// </remarks>
public sealed class RectTransform : Component
{
    [SerializeField]
    private Vector2 anchorMin = new(0.5f);
    [SerializeField]
    private Vector2 anchorMax = new(0.5f);
    [SerializeField]
    private Vector2 pivot = new(0.5f);
    [SerializeField]
    private Vector2 anchoredPosition;
    [SerializeField]
    private Vector2 sizeDelta = new(100, 100);
    private Rect rect;
    private bool valid;
    private Transform? appliedParentTransform;
    private RectTransform? appliedParent;
    private int appliedParentVersion;

    /// <summary>Incremented whenever <see cref="Rect"/> changes (size or pivot), so dependants can tell.</summary>
    public int Version { get; private set; }

    /// <summary>The lower-left anchor as fractions (0..1) of the parent's rectangle.</summary>
    public Vector2 AnchorMin
    {
        get => anchorMin;
        set => Set(ref anchorMin, value, nameof(AnchorMin));
    }

    /// <summary>The upper-right anchor as fractions (0..1) of the parent's rectangle.</summary>
    public Vector2 AnchorMax
    {
        get => anchorMax;
        set => Set(ref anchorMax, value, nameof(AnchorMax));
    }

    /// <summary>The point of this rectangle, as fractions of its size, that the anchored position places.</summary>
    public Vector2 Pivot
    {
        get => pivot;
        set => Set(ref pivot, value, nameof(Pivot));
    }

    /// <summary>The pivot's offset from the anchors' reference point, in the parent's units.</summary>
    public Vector2 AnchoredPosition
    {
        get => anchoredPosition;
        set => Set(ref anchoredPosition, value, nameof(AnchoredPosition));
    }

    /// <summary>The size minus the distance between the anchors (the size itself when the anchors meet).</summary>
    public Vector2 SizeDelta
    {
        get => sizeDelta;
        set => Set(ref sizeDelta, value, nameof(SizeDelta));
    }

    /// <summary>The lower-left corner's offset from the lower-left anchor.</summary>
    public Vector2 OffsetMin
    {
        get => anchoredPosition - sizeDelta * pivot;
        set
        {
            if (!UiLog.Accept(this, nameof(OffsetMin), value))
            {
                return;
            }
            var offset = value - OffsetMin;
            sizeDelta -= offset;
            anchoredPosition += offset * (Vector2.One - pivot);
            Changed();
        }
    }

    /// <summary>The upper-right corner's offset from the upper-right anchor.</summary>
    public Vector2 OffsetMax
    {
        get => anchoredPosition + sizeDelta * (Vector2.One - pivot);
        set
        {
            if (!UiLog.Accept(this, nameof(OffsetMax), value))
            {
                return;
            }
            var offset = value - OffsetMax;
            sizeDelta += offset;
            anchoredPosition += offset * pivot;
            Changed();
        }
    }

    /// <summary>The rectangle in this object's own space: its pivot is the origin.</summary>
    public Rect Rect
    {
        get
        {
            Validate();
            return rect;
        }
    }

    /// <summary>The rectangle's size in its own units.</summary>
    public Vector2 Size => Rect.Size;

    /// <summary>The rectangle of the parent object, when the parent is a UI object too.</summary>
    public RectTransform? ParentRect
    {
        get
        {
            var parent = Transform.Parent;
            if (parent != appliedParentTransform)
            {
                return parent is null ? null : Of(parent);
            }
            return appliedParent;
        }
    }

    /// <summary>The UI rectangle of a transform, or null when the object has none.</summary>
    public static RectTransform? Of(Transform transform)
    {
        ArgumentNullException.ThrowIfNull(transform);
        return transform.GetComponent<RectTransform>();
    }

    /// <summary>Sets the size along one axis, keeping the anchors (the size delta absorbs the difference).</summary>
    public void SetSizeWithCurrentAnchors(RectAxis axis, float size)
    {
        if (!UiLog.Accept(this, "size", size))
        {
            return;
        }
        var parentSize = ParentSize();
        var d = sizeDelta;
        if (axis == RectAxis.Horizontal)
        {
            d.X = size - parentSize.X * (anchorMax.X - anchorMin.X);
        }
        else
        {
            d.Y = size - parentSize.Y * (anchorMax.Y - anchorMin.Y);
        }
        SizeDelta = d;
    }

    /// <summary>
    /// Anchors both ends of one axis to one edge of the parent and places the rectangle <paramref name="inset"/>
    /// units from that edge with the given size. Layout groups place their children this way.
    /// </summary>
    public void SetInsetAndSizeFromParentEdge(RectEdge edge, float inset, float size)
    {
        if (!UiLog.Accept(this, "inset", inset) || !UiLog.Accept(this, "size", size))
        {
            return;
        }
        var axis = edge is RectEdge.Left or RectEdge.Right ? 0 : 1;
        var end = edge is RectEdge.Right or RectEdge.Top ? 1f : 0f;
        var min = anchorMin;
        var max = anchorMax;
        var d = sizeDelta;
        var p = anchoredPosition;
        if (axis == 0)
        {
            min.X = max.X = end;
            d.X = size;
            p.X = end == 0 ? inset + size * pivot.X : -inset - size * (1 - pivot.X);
        }
        else
        {
            min.Y = max.Y = end;
            d.Y = size;
            p.Y = end == 0 ? inset + size * pivot.Y : -inset - size * (1 - pivot.Y);
        }
        anchorMin = min;
        anchorMax = max;
        sizeDelta = d;
        anchoredPosition = p;
        Changed();
    }

    /// <summary>The four corners in this object's space: bottom-left, top-left, top-right, bottom-right.</summary>
    public void GetLocalCorners(Span<Vector3> corners)
    {
        if (corners.Length < 4)
        {
            throw new ArgumentException("four corners are needed", nameof(corners));
        }
        var r = Rect;
        corners[0] = new Vector3(r.XMin, r.YMin, 0);
        corners[1] = new Vector3(r.XMin, r.YMax, 0);
        corners[2] = new Vector3(r.XMax, r.YMax, 0);
        corners[3] = new Vector3(r.XMax, r.YMin, 0);
    }

    /// <summary>
    /// The four corners in world space, in the order of <see cref="GetLocalCorners"/>. For a screen overlay
    /// canvas world space is screen pixels from the bottom-left.
    /// </summary>
    public void GetWorldCorners(Span<Vector3> corners)
    {
        GetLocalCorners(corners);
        var m = Transform.LocalToWorldMatrix;
        for (var i = 0; i < 4; i++)
        {
            corners[i] = Vector3.Transform(corners[i], m);
        }
    }

    /// <summary>Brings this rectangle up to date with its parent now (done on every read anyway).</summary>
    public void ForceUpdateRectTransforms()
    {
        valid = false;
        Validate();
    }

    /// <summary>
    /// Sets the size and the transform's position from outside the anchor rules: canvases size their root
    /// rectangle to the screen this way.
    /// </summary>
    internal void DriveAsRoot(Vector2 size, Vector3 localPosition, Vector3 localScale)
    {
        if (sizeDelta != size || anchorMin != Vector2.Zero || anchorMax != Vector2.Zero)
        {
            anchorMin = anchorMax = Vector2.Zero;
            sizeDelta = size;
            valid = false;
        }
        if (Transform.LocalPosition != localPosition)
        {
            Transform.LocalPosition = localPosition;
        }
        if (Transform.LocalScale != localScale)
        {
            Transform.LocalScale = localScale;
        }
        Validate();
    }

    internal void Validate()
    {
        var parentTransform = Transform.Parent;
        if (parentTransform != appliedParentTransform)
        {
            appliedParentTransform = parentTransform;
            appliedParent = parentTransform is null ? null : Of(parentTransform);
            valid = false;
        }
        if (appliedParent is { } parent)
        {
            parent.Validate();
            if (parent.Version != appliedParentVersion)
            {
                valid = false;
            }
        }
        if (!valid)
        {
            Recompute();
        }
    }

    private Vector2 ParentSize()
    {
        var parent = ParentRect;
        return parent is null ? Vector2.Zero : parent.Rect.Size;
    }

    private void Set(ref Vector2 field, Vector2 value, string name)
    {
        if (field == value || !UiLog.Accept(this, name, value))
        {
            return;
        }
        field = value;
        Changed();
    }

    private void Changed()
    {
        valid = false;
        Validate();
    }

    private void Recompute()
    {
        valid = true;
        Vector2 size;
        if (appliedParent is { } parent)
        {
            var p = parent.rect;
            appliedParentVersion = parent.Version;
            var aMin = p.Min + anchorMin * p.Size;
            var aMax = p.Min + anchorMax * p.Size;
            size = aMax - aMin + sizeDelta;
            var position = aMin + (aMax - aMin) * pivot + anchoredPosition;
            var local = Transform.LocalPosition;
            if (local.X != position.X || local.Y != position.Y)
            {
                Transform.LocalPosition = new Vector3(position.X, position.Y, local.Z);
            }
        }
        else
        {
            size = sizeDelta;
        }
        var next = new Rect(-pivot.X * size.X, -pivot.Y * size.Y, size.X, size.Y);
        if (next == rect)
        {
            return;
        }
        rect = next;
        Version++;
        UiSystem.Find(GameObject.Host)?.RectChanged(this);
        // Children follow in the same call, so a read of a child's corners right after sees the new place.
        var t = Transform;
        for (var i = 0; i < t.ChildCount; i++)
        {
            if (Of(t.GetChild(i)) is { } child && child.appliedParent == this)
            {
                child.Validate();
            }
        }
    }
}
