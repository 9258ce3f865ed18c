using System.Numerics;
using Engine.Core;
using Engine.Diagnostics;
using Engine.Rendering;

namespace Engine.Ui;

/// <summary>
/// The UI of one host: its canvases, the text layout engine its text graphics use, the pending layouts,
/// the pointer event system, the safe area, and the pass that turns the canvases into the frame's
/// <see cref="UiDrawList"/>. Made on first use; every call runs on the host's main thread.
/// </summary>
/// <remarks>
/// Once a frame, after all updates (slot <see cref="AfterUpdateSlot"/>), it advances colour fades, places the
/// root canvases for the screen, runs the layouts that are waiting, delivers pointer events and runs the
/// layouts those changed. In the render phase it places and lays out again (the window may have changed
/// size) and builds the draw list after the 3D cameras.
/// </remarks>
public sealed class UiSystem : HostSystem
{
    /// <summary>Its place among the after-all-updates work: after the game's own steps, just before drawing.</summary>
    public const int AfterUpdateSlot = 900;

    private static readonly RootOrder RootComparer = new();

    // A list sorted through a comparer object wraps its Compare in a new delegate on every sort of two or more
    // items; the delegate made once keeps the frame with several canvases free of allocations.
    private static readonly Comparison<DrawRoot> RootComparison = RootComparer.Compare;
    private readonly EngineHost host;
    private readonly List<Canvas> canvases = new();
    private readonly List<DrawRoot> roots = new();
    private readonly List<UiGraphicEntry> entries = new();
    private readonly List<Graphic> fades = new();
    private readonly List<Camera?> frameCameras = new();
    private readonly List<Graphic> overHits = new();

    private Rect? safeArea;
    private float dpi = 96;
    private int registrations;

    private UiSystem(EngineHost host)
    {
        this.host = host;
        Owns<Canvas>(Register, Unregister);
        Layout = new LayoutRebuilder();
        host.AfterUpdates.Add(AfterUpdateSlot, Step, "UI");
        RenderContext.For(host).UiPass = BuildDrawList;
    }

    /// <summary>The UI of the host running on this thread.</summary>
    public static UiSystem Current =>
        For(EngineHost.Current ?? throw new InvalidOperationException("[UI] no engine host is current on this thread"));

    /// <summary>The UI of <paramref name="host"/>, made on first use.</summary>
    public static UiSystem For(EngineHost host)
    {
        ArgumentNullException.ThrowIfNull(host);
        // The lookup stays free of the factory's closure, which would allocate on every call (every dirty mark).
        return host.Services.Get<UiSystem>() ?? Create(host);
    }

    private static UiSystem Create(EngineHost host) => host.Services.GetOrAdd(() => new UiSystem(host));

    /// <summary>The UI of <paramref name="host"/> if it has been made.</summary>
    public static UiSystem? Find(EngineHost host) =>
        host.Services.Get<UiSystem>();

    /// <summary>The pointer event system of this host, once an <see cref="Ui.EventSystem"/> is enabled.</summary>
    public EventSystem? EventSystem { get; internal set; }

    /// <summary>Whether a UI graphic that takes pointers lies under <paramref name="screenPoint"/> now.</summary>
    public bool IsPointerOverUi(Vector2 screenPoint)
    {
        RaycastAll(screenPoint, overHits);
        return overHits.Count > 0;
    }

    /// <summary>Screen size in pixels, as the render backend last reported it.</summary>
    public int ScreenWidth => RenderContext.For(host).ScreenWidth;

    public int ScreenHeight => RenderContext.For(host).ScreenHeight;

    /// <summary>The part of the screen not covered by notches or rounded corners: the whole window on desktop.</summary>
    public Rect SafeArea
    {
        get => safeArea ?? new Rect(0, 0, ScreenWidth, ScreenHeight);
        set
        {
            if (!float.IsFinite(value.X) || !float.IsFinite(value.Y) || !(value.Width >= 0) || !(value.Height >= 0) || !float.IsFinite(value.Width) || !float.IsFinite(value.Height))
            {
                UiLog.WarnOnce(this, "safe-area", $"refused safe area {value}; the previous value is kept");
                return;
            }
            safeArea = value;
        }
    }

    /// <summary>Dots per inch of the screen (96 when the platform does not say).</summary>
    public float Dpi
    {
        get => dpi;
        set
        {
            if (float.IsFinite(value) && value > 0)
            {
                dpi = value;
            }
            else
            {
                UiLog.WarnOnce(this, "dpi", $"refused DPI {value}; the previous value is kept");
            }
        }
    }

    /// <summary>Makes <see cref="SafeArea"/> follow the whole screen again.</summary>
    public void ResetSafeArea() => safeArea = null;

    public IReadOnlyList<Canvas> Canvases => canvases;

    /// <summary>The graphics of the last pass over the canvases, in drawing order (top-most last).</summary>
    public IReadOnlyList<UiGraphicEntry> Graphics => entries;

    internal LayoutRebuilder Layout { get; }

    /// <summary>Places the root canvases for the current screen and runs every waiting layout, now.</summary>
    public void UpdateCanvases()
    {
        PlaceRoots(ScreenWidth, ScreenHeight);
        Layout.Run();
    }

    /// <summary>
    /// Every raycast-target graphic under a screen point, top-most first, honouring masks and canvas groups
    /// that do not block raycasts. Lays out what is waiting first, so the answer matches the screen.
    /// </summary>
    public void RaycastAll(Vector2 screenPoint, List<Graphic> into)
    {
        ArgumentNullException.ThrowIfNull(into);
        into.Clear();
        if (!UiLog.IsFinite(screenPoint))
        {
            return;
        }
        UpdateCanvases();
        CollectGraphics();
        for (var i = entries.Count - 1; i >= 0; i--)
        {
            var e = entries[i];
            var g = e.Graphic;
            if (!g.RaycastTarget || !e.BlocksRaycasts || !g.IsActiveAndEnabled)
            {
                continue;
            }
            var camera = roots[e.Root].EventCamera;
            if (e.Clipped && !ClipContains(e, camera, screenPoint))
            {
                continue;
            }
            if (UiGeometry.RectangleContainsScreenPoint(g.RectTransform, screenPoint, camera) && g.IsRaycastLocationValid(screenPoint, camera))
            {
                into.Add(g);
            }
        }
    }

    /// <summary>The event camera of the canvas tree <paramref name="graphic"/> was last drawn in.</summary>
    public Camera? EventCameraOf(Graphic graphic)
    {
        ArgumentNullException.ThrowIfNull(graphic);
        return graphic.Canvas?.EventCamera;
    }

    internal void Register(Canvas canvas)
    {
        if (!canvases.Contains(canvas))
        {
            canvases.Add(canvas);
            canvas.RegistrationOrder = registrations++;
        }
    }

    internal void Unregister(Canvas canvas) => canvases.Remove(canvas);

    internal void RectChanged(RectTransform rect) => Layout.RectChanged(rect);

    internal void AddFade(Graphic graphic) => fades.Add(graphic);

    private void Step()
    {
        var t = host.TimeState;
        for (var i = fades.Count - 1; i >= 0; i--)
        {
            if (!fades[i].StepFade(t.DeltaTime, t.UnscaledDeltaTime))
            {
                fades.RemoveAt(i);
            }
        }
        UpdateCanvases();
        if (EventSystem is { IsActiveAndEnabled: true } events)
        {
            try
            {
                events.Process();
            }
            catch (Exception e)
            {
                Log.Exception(e, "[UI] pointer events failed:");
            }
            Layout.Run();
        }
    }

    private void BuildDrawList(RenderFrame frame)
    {
        var list = frame.Ui;
        list.Clear();
        PlaceRoots(frame.ScreenWidth, frame.ScreenHeight);
        Layout.Run();
        CollectGraphics();
        frameCameras.Clear();
        for (var i = 0; i < frame.CameraCount; i++)
        {
            // Renders asked for by hand come first in the frame; camera UI belongs to the camera's own draw.
            var draw = frame.GetCamera(i);
            frameCameras.Add(draw.IsManual ? null : draw.Camera);
        }
        Span<UiVertex> quad = stackalloc UiVertex[4];
        for (var i = 0; i < entries.Count; i++)
        {
            var e = entries[i];
            var root = roots[e.Root];
            var cameraIndex = root.Camera is null ? -1 : frameCameras.IndexOf(root.Camera);
            if (root.Pass != UiPass.Overlay && root.Camera is not null && cameraIndex < 0)
            {
                continue;
            }
            var g = e.Graphic;
            var tint = g.RendererColor;
            tint.A *= e.Alpha;
            if (tint.A <= 0)
            {
                continue;
            }
            var mesh = g.GetMesh();
            if (mesh.QuadCount == 0)
            {
                continue;
            }
            var world = g.Transform.LocalToWorldMatrix;
            // Only clipped world UI trims in canvas space; screen UI clips with the scissor and skips the inverse.
            var trim = root.Pass == UiPass.World && e.Clipped;
            var toCanvas = trim ? world * root.Canvas.Transform.WorldToLocalMatrix : default;
            var grade = g is RawImage { Material: { } material } ? CameraCollector.GradeOf(material, RenderContext.For(host).Globals) : null;
            var first = list.BeginItem();
            float xMin = float.MaxValue, yMin = float.MaxValue, xMax = float.MinValue, yMax = float.MinValue;
            var source = mesh.Vertices;
            for (var q = 0; q < mesh.QuadCount; q++)
            {
                source.Slice(q * 4, 4).CopyTo(quad);
                if (trim && !ClipWorldQuad(quad, toCanvas, e.CanvasClip))
                {
                    continue;
                }
                for (var v = 0; v < 4; v++)
                {
                    var p = Vector3.Transform(quad[v].Position, world);
                    if (root.Pass == UiPass.CameraScreen)
                    {
                        p = root.Camera!.WorldToScreenPoint(p);
                        p.Z = 0;
                    }
                    else if (root.Pass == UiPass.Overlay)
                    {
                        p.Z = 0;
                    }
                    quad[v].Position = p;
                    quad[v].Color = quad[v].Color * tint;
                    xMin = MathF.Min(xMin, p.X);
                    yMin = MathF.Min(yMin, p.Y);
                    xMax = MathF.Max(xMax, p.X);
                    yMax = MathF.Max(yMax, p.Y);
                }
                if (root.Pass != UiPass.World && e.Clipped && !QuadOverlaps(quad, e.ScreenClip))
                {
                    continue;
                }
                var texture = mesh.GetTexture(q) ?? g.MainTexture;
                var screenClip = root.Pass != UiPass.World && e.Clipped;
                list.AddQuad(quad, root.Pass, cameraIndex, g.GameObject.Layer, texture, screenClip, screenClip ? e.ScreenClip : default, grade);
            }
            var count = list.VertexCount - first;
            if (count > 0)
            {
                list.AddItem(new UiDrawItem(g, root.Pass, cameraIndex, list.Items.Count, first, count, g.Color * tint,
                    Rect.MinMax(xMin, yMin, xMax, yMax), e.Clipped, e.Clipped ? (root.Pass == UiPass.World ? e.CanvasClip : e.ScreenClip) : default));
            }
        }
    }

    private void PlaceRoots(int screenWidth, int screenHeight)
    {
        for (var i = 0; i < canvases.Count; i++)
        {
            var c = canvases[i];
            if (c.IsActiveAndEnabled && c.IsRootCanvas)
            {
                c.PlaceRoot(screenWidth, screenHeight);
            }
        }
    }

    /// <summary>Walks every canvas tree in drawing order and lists its graphics with their inherited state.</summary>
    private void CollectGraphics()
    {
        roots.Clear();
        for (var i = 0; i < canvases.Count; i++)
        {
            var c = canvases[i];
            if (!c.IsActiveAndEnabled)
            {
                continue;
            }
            var parent = c.FindParentCanvas();
            if (parent is not null && !c.OverrideSorting)
            {
                continue;
            }
            var root = c.RootCanvas;
            var mode = c.EffectiveRenderMode;
            var pass = mode switch
            {
                CanvasRenderMode.ScreenSpaceOverlay => UiPass.Overlay,
                CanvasRenderMode.ScreenSpaceCamera => UiPass.CameraScreen,
                _ => UiPass.World,
            };
            var camera = pass == UiPass.Overlay ? null : IsAlive(root.WorldCamera) ? root.WorldCamera : null;
            roots.Add(new DrawRoot(c, pass, camera, c.EventCamera, c.SortingOrder, c.RegistrationOrder, camera?.Depth ?? (Camera.Main?.Depth ?? 0)));
        }
        roots.Sort(RootComparison);
        entries.Clear();
        for (var r = 0; r < roots.Count; r++)
        {
            var root = roots[r];
            var start = InheritedState(root);
            Visit(root.Canvas.Transform, r, root, start, true);
        }
    }

    private static bool IsAlive(EngineObject? obj) => EngineObject.IsAlive(obj);

    private VisitState InheritedState(in DrawRoot root)
    {
        var state = new VisitState(1, true, false, default, default);
        if (root.Canvas.IsRootCanvas)
        {
            return state;
        }
        // A nested canvas that sorts on its own still takes the groups and masks above it.
        var alpha = CanvasGroup.InheritedAlpha(root.Canvas.GameObject);
        var blocks = true;
        for (var t = root.Canvas.Transform.Parent; t is not null; t = t.Parent)
        {
            var o = t.GameObject;
            for (var i = 0; i < o.ComponentCount; i++)
            {
                switch (o.GetComponentAt(i))
                {
                    case CanvasGroup { IsActiveAndEnabled: true, BlocksRaycasts: false }:
                        blocks = false;
                        break;
                    case RectMask { IsActiveAndEnabled: true } mask:
                        state = WithMask(state, mask, root);
                        break;
                }
            }
        }
        return state with { Alpha = alpha, BlocksRaycasts = blocks };
    }

    private void Visit(Transform t, int rootIndex, in DrawRoot root, VisitState state, bool isRoot)
    {
        var obj = t.GameObject;
        if (!obj.ActiveSelf)
        {
            return;
        }
        Graphic? graphic = null;
        RectMask? mask = null;
        for (var i = 0; i < obj.ComponentCount; i++)
        {
            switch (obj.GetComponentAt(i))
            {
                case Canvas { IsActiveAndEnabled: true, OverrideSorting: true } when !isRoot:
                    return;
                case CanvasGroup { IsActiveAndEnabled: true } group:
                    state = group.IgnoreParentGroups
                        ? state with { Alpha = group.Alpha, BlocksRaycasts = group.BlocksRaycasts }
                        : state with { Alpha = state.Alpha * group.Alpha, BlocksRaycasts = state.BlocksRaycasts && group.BlocksRaycasts };
                    break;
                case Graphic { IsActiveAndEnabled: true } g:
                    graphic ??= g;
                    break;
                case RectMask { IsActiveAndEnabled: true } m:
                    mask = m;
                    break;
            }
        }
        if (graphic is not null)
        {
            graphic.Depth = entries.Count;
            entries.Add(new UiGraphicEntry(graphic, rootIndex, state.Alpha, state.BlocksRaycasts, state.Clipped, state.ScreenClip, state.CanvasClip));
        }
        if (mask is not null)
        {
            state = WithMask(state, mask, root);
        }
        for (var i = 0; i < t.ChildCount; i++)
        {
            Visit(t.GetChild(i), rootIndex, root, state, false);
        }
    }

    private static VisitState WithMask(VisitState state, RectMask mask, in DrawRoot root)
    {
        var screen = root.Pass == UiPass.World ? default : UiGeometry.ScreenBounds(mask.RectTransform, root.Pass == UiPass.CameraScreen ? root.Camera : null);
        var canvasRect = CanvasBounds(mask.RectTransform, root.Canvas.Transform);
        if (state.Clipped)
        {
            screen = Intersect(screen, state.ScreenClip);
            canvasRect = Intersect(canvasRect, state.CanvasClip);
        }
        return state with { Clipped = true, ScreenClip = screen, CanvasClip = canvasRect };
    }

    private static Rect CanvasBounds(RectTransform rect, Transform canvas)
    {
        Span<Vector3> corners = stackalloc Vector3[4];
        rect.GetWorldCorners(corners);
        var toCanvas = canvas.WorldToLocalMatrix;
        float xMin = float.MaxValue, yMin = float.MaxValue, xMax = float.MinValue, yMax = float.MinValue;
        foreach (var c in corners)
        {
            var p = Vector3.Transform(c, toCanvas);
            xMin = MathF.Min(xMin, p.X);
            yMin = MathF.Min(yMin, p.Y);
            xMax = MathF.Max(xMax, p.X);
            yMax = MathF.Max(yMax, p.Y);
        }
        return Rect.MinMax(xMin, yMin, xMax, yMax);
    }

    private static Rect Intersect(Rect a, Rect b)
    {
        var xMin = MathF.Max(a.XMin, b.XMin);
        var yMin = MathF.Max(a.YMin, b.YMin);
        var xMax = MathF.Max(xMin, MathF.Min(a.XMax, b.XMax));
        var yMax = MathF.Max(yMin, MathF.Min(a.YMax, b.YMax));
        return Rect.MinMax(xMin, yMin, xMax, yMax);
    }

    private bool ClipContains(in UiGraphicEntry e, Camera? camera, Vector2 screenPoint)
    {
        if (roots[e.Root].Pass != UiPass.World)
        {
            return Inside(e.ScreenClip, screenPoint);
        }
        var canvas = roots[e.Root].Canvas.RectTransform;
        return UiGeometry.ScreenPointToLocalPointInRectangle(canvas, screenPoint, camera, out var local) && Inside(e.CanvasClip, local);
    }

    private static bool Inside(Rect r, Vector2 p) => p.X >= r.XMin && p.X <= r.XMax && p.Y >= r.YMin && p.Y <= r.YMax;

    private static bool QuadOverlaps(ReadOnlySpan<UiVertex> quad, Rect clip)
    {
        float xMin = float.MaxValue, yMin = float.MaxValue, xMax = float.MinValue, yMax = float.MinValue;
        foreach (var v in quad)
        {
            xMin = MathF.Min(xMin, v.Position.X);
            yMin = MathF.Min(yMin, v.Position.Y);
            xMax = MathF.Max(xMax, v.Position.X);
            yMax = MathF.Max(yMax, v.Position.Y);
        }
        return xMax > clip.XMin && xMin < clip.XMax && yMax > clip.YMin && yMin < clip.YMax;
    }

    /// <summary>
    /// Trims a quad of a world canvas to the clip rectangle in canvas space (positions and texture coordinates
    /// together); false when nothing is left. Quads that are not axis-aligned in canvas space are kept whole
    /// when they overlap the clip, as there is no scissor in a 3D pass.
    /// </summary>
    private static bool ClipWorldQuad(Span<UiVertex> quad, Matrix4x4 toCanvas, Rect clip)
    {
        Span<Vector2> c = stackalloc Vector2[4];
        for (var i = 0; i < 4; i++)
        {
            var p = Vector3.Transform(quad[i].Position, toCanvas);
            c[i] = new Vector2(p.X, p.Y);
        }
        float xMin = MathF.Min(MathF.Min(c[0].X, c[1].X), MathF.Min(c[2].X, c[3].X));
        float xMax = MathF.Max(MathF.Max(c[0].X, c[1].X), MathF.Max(c[2].X, c[3].X));
        float yMin = MathF.Min(MathF.Min(c[0].Y, c[1].Y), MathF.Min(c[2].Y, c[3].Y));
        float yMax = MathF.Max(MathF.Max(c[0].Y, c[1].Y), MathF.Max(c[2].Y, c[3].Y));
        if (xMax <= clip.XMin || xMin >= clip.XMax || yMax <= clip.YMin || yMin >= clip.YMax)
        {
            return false;
        }
        var axisAligned = c[0].X == c[1].X && c[2].X == c[3].X && c[0].Y == c[3].Y && c[1].Y == c[2].Y && xMax > xMin && yMax > yMin;
        if (!axisAligned)
        {
            return true;
        }
        var toLocal = Matrix4x4.Invert(toCanvas, out var inverse) ? inverse : Matrix4x4.Identity;
        var u0 = quad[0].Uv;
        var u2 = quad[2].Uv;
        float x0 = MathF.Max(xMin, clip.XMin), x1 = MathF.Min(xMax, clip.XMax);
        float y0 = MathF.Max(yMin, clip.YMin), y1 = MathF.Min(yMax, clip.YMax);
        // Each corner moves into the clip; its texture coordinate follows along the quad's own diagonal.
        for (var i = 0; i < 4; i++)
        {
            var x = Math.Clamp(c[i].X, x0, x1);
            var y = Math.Clamp(c[i].Y, y0, y1);
            quad[i].Uv = new Vector2(
                u0.X + (u2.X - u0.X) * (x - c[0].X) / (c[2].X - c[0].X),
                u0.Y + (u2.Y - u0.Y) * (y - c[0].Y) / (c[2].Y - c[0].Y));
            quad[i].Position = Vector3.Transform(new Vector3(x, y, 0), toLocal);
        }
        return true;
    }

    private readonly record struct VisitState(float Alpha, bool BlocksRaycasts, bool Clipped, Rect ScreenClip, Rect CanvasClip);

    private readonly record struct DrawRoot(Canvas Canvas, UiPass Pass, Camera? Camera, Camera? EventCamera, int SortingOrder, int Sequence, float CameraDepth);

    /// <summary>Camera passes by camera depth (world UI before the camera's screen canvases), overlays last; then sorting order.</summary>
    private sealed class RootOrder : IComparer<DrawRoot>
    {
        public int Compare(DrawRoot a, DrawRoot b)
        {
            var ao = a.Pass == UiPass.Overlay;
            var bo = b.Pass == UiPass.Overlay;
            if (ao != bo)
            {
                return ao ? 1 : -1;
            }
            if (!ao)
            {
                var depth = a.CameraDepth.CompareTo(b.CameraDepth);
                if (depth != 0)
                {
                    return depth;
                }
                if (a.Pass != b.Pass)
                {
                    return a.Pass.CompareTo(b.Pass);
                }
            }
            var order = a.SortingOrder.CompareTo(b.SortingOrder);
            return order != 0 ? order : a.Sequence.CompareTo(b.Sequence);
        }
    }
}
