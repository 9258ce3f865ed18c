using System.Numerics;
using Engine.Core;
using Engine.Diagnostics;

namespace Engine.Rendering;

/// <summary>
/// Draws the renderers of the layers in <see cref="CullingMask"/> as seen from its object, looking
/// along the object's forward (+Z) with its up (+Y). Cameras draw in ascending <see cref="Depth"/>.
/// Screen points are in pixels from the bottom-left corner of the screen; viewport points run 0..1
/// over the camera's rectangle. Main thread only.
/// </summary>
public sealed class Camera : Behaviour
{
    /// <summary>The tag that marks the camera <see cref="Main"/> returns.</summary>
    public const string MainCameraTag = "MainCamera";

    private float fieldOfView = 60f;
    private float nearClipPlane = 0.3f;
    private float farClipPlane = 1000f;
    private float orthographicSize = 5f;
    private float frameRateFactor = 1f;
    private int framesSkipped;
    private bool reportedEmptyMask;
    private RenderTexture? reportedTarget;

    /// <summary>Vertical field of view in degrees (1..179).</summary>
    public float FieldOfView
    {
        get => fieldOfView;
        set => fieldOfView = Math.Clamp(float.IsFinite(value) ? value : 60f, 1f, 179f);
    }

    public float NearClipPlane
    {
        get => nearClipPlane;
        set => nearClipPlane = float.IsFinite(value) && value > 1e-4f ? value : 1e-4f;
    }

    public float FarClipPlane
    {
        get => farClipPlane;
        set => farClipPlane = float.IsFinite(value) ? value : 1000f;
    }

    public bool Orthographic { get; set; }

    /// <summary>Half the height of the view in world units when <see cref="Orthographic"/>.</summary>
    public float OrthographicSize
    {
        get => orthographicSize;
        set => orthographicSize = float.IsFinite(value) && value > 1e-4f ? value : 1e-4f;
    }

    /// <summary>Drawing order among cameras: lower first, so higher ones draw over them.</summary>
    public float Depth { get; set; }

    /// <summary>Bit n set: objects on layer n are drawn. A mask without layers clears as asked and draws nothing.</summary>
    public int CullingMask { get; set; } = -1;

    /// <summary>
    /// The texture the camera draws into instead of the screen, or null. Its viewport and aspect come from
    /// the texture's size. A destroyed target makes the camera draw nothing (said once).
    /// </summary>
    public RenderTexture? TargetTexture { get; set; }

    /// <summary>
    /// Share of frames in which the camera draws its world (0..1]: 0.25 draws every fourth frame and shows
    /// its last picture in between, for a world behind a window that covers most of it. The UI is drawn
    /// every frame regardless. A value outside (0, 1] is refused with one "[Render]" line.
    /// </summary>
    public float FrameRateFactor
    {
        get => frameRateFactor;
        set
        {
            if (!(value > 0f && value <= 1f))
            {
                Log.Error($"[Render] camera '{GameObject.Name}': frame-rate factor {value} refused (it is a share of frames, above 0 and at most 1)");
                return;
            }
            if (value != frameRateFactor)
            {
                frameRateFactor = value;
                // The next frame draws, so a change shows at once.
                framesSkipped = int.MaxValue / 2;
            }
        }
    }

    /// <summary>Frames between two world draws at the current factor: 1 draws every frame.</summary>
    public int FrameInterval => Math.Max(1, (int)MathF.Round(1f / frameRateFactor));

    public CameraClearFlags ClearFlags { get; set; } = CameraClearFlags.SolidColor;

    public Color BackgroundColor { get; set; } = new(0.19f, 0.3f, 0.47f);

    /// <summary>
    /// The material the camera's finished picture is shown through, or null to show it as drawn. With a
    /// <see cref="ShaderKind.ColorGrade"/> material the picture is graded (drawn off-screen, then laid over its
    /// viewport through the grade); other shaders are not applied to pictures.
    /// </summary>
    public Material? ScreenMaterial { get; set; }

    /// <summary>The part of the screen drawn into, in 0..1 of the screen from the bottom-left.</summary>
    public Rect Rect { get; set; } = new(0, 0, 1, 1);

    /// <summary>The camera tagged "MainCamera" that draws first, or null.</summary>
    public static Camera? Main
    {
        get
        {
            if (!RenderContext.HasCurrent)
            {
                return null;
            }
            Camera? best = null;
            foreach (var camera in RenderContext.Current.Cameras)
            {
                if (camera.IsActiveAndEnabled && camera.CompareTag(MainCameraTag) && (best is null || camera.Depth < best.Depth))
                {
                    best = camera;
                }
            }
            return best;
        }
    }

    /// <summary>The enabled cameras of the current host, in drawing order.</summary>
    public static void GetAllCameras(List<Camera> into)
    {
        ArgumentNullException.ThrowIfNull(into);
        into.Clear();
        foreach (var camera in RenderContext.Current.Cameras)
        {
            if (camera.IsActiveAndEnabled)
            {
                into.Add(camera);
            }
        }
        SortByDepth(into);
    }

    /// <summary>The viewport in pixels (x, y from the bottom-left, width, height) of the screen or the target texture, never empty.</summary>
    public Rect PixelRect
    {
        get
        {
            if (TargetTexture is { } target)
            {
                return PixelRectFor(Math.Max(1, target.Width), Math.Max(1, target.Height));
            }
            var context = RenderContext.Current;
            return PixelRectFor(context.ScreenWidth, context.ScreenHeight);
        }
    }

    /// <summary>Width in pixels of what the camera draws into.</summary>
    public int PixelWidth => (int)PixelRect.Width;

    /// <summary>Height in pixels of what the camera draws into.</summary>
    public int PixelHeight => (int)PixelRect.Height;

    public float Aspect
    {
        get
        {
            var r = PixelRect;
            return r.Width / r.Height;
        }
    }

    /// <summary>World to view space in the GL convention: the camera looks down -Z, X right, Y up.</summary>
    public Matrix4x4 WorldToCameraMatrix
    {
        get
        {
            Matrix4x4.Invert(CameraToWorld(), out var worldToCamera);
            return worldToCamera * ClipSpace.FlipZ;
        }
    }

    /// <summary>Camera to world: the camera's own axes and position (X right, Y up, Z forward).</summary>
    public Matrix4x4 CameraToWorldMatrix => CameraToWorld();

    /// <summary>View to clip space (GL depth range) for the current screen or target.</summary>
    public Matrix4x4 ProjectionMatrix => GetProjectionMatrix(Aspect);

    public Matrix4x4 GetProjectionMatrix(float aspect)
    {
        var far = MathF.Max(farClipPlane, nearClipPlane + 1e-3f);
        return Orthographic
            ? ClipSpace.Orthographic(orthographicSize, aspect, nearClipPlane, far)
            : ClipSpace.Perspective(fieldOfView, aspect, nearClipPlane, far);
    }

    /// <summary>
    /// Where a world point shows: x, y in pixels from the bottom-left of the screen, z its distance in
    /// front of the camera along the view direction (negative: behind the camera).
    /// </summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var viewport = WorldToViewportPoint(world);
        var r = PixelRect;
        return new Vector3(r.X + viewport.X * r.Width, r.Y + viewport.Y * r.Height, viewport.Z);
    }

    /// <summary>Like <see cref="WorldToScreenPoint"/>, with x and y in 0..1 over the camera's rectangle.</summary>
    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var local = Vector3.Transform(world - Transform.Position, Quaternion.Conjugate(Rotation()));
        float x, y;
        var aspect = Aspect;
        if (Orthographic)
        {
            x = local.X / (orthographicSize * aspect);
            y = local.Y / orthographicSize;
        }
        else
        {
            var tan = MathF.Tan(fieldOfView * (MathF.PI / 180f) * 0.5f);
            // A point in the camera's own plane has no projection; keep it finite and on its side.
            var depth = MathF.Abs(local.Z) < 1e-6f ? (local.Z < 0 ? -1e-6f : 1e-6f) : local.Z;
            x = local.X / (depth * tan * aspect);
            y = local.Y / (depth * tan);
        }
        return new Vector3((x + 1) * 0.5f, (y + 1) * 0.5f, local.Z);
    }

    /// <summary>From pixels (bottom-left origin) to 0..1 over the camera's rectangle; z is kept.</summary>
    public Vector3 ScreenToViewportPoint(Vector3 screen)
    {
        var r = PixelRect;
        return new Vector3((screen.X - r.X) / r.Width, (screen.Y - r.Y) / r.Height, screen.Z);
    }

    /// <summary>From 0..1 over the camera's rectangle to pixels (bottom-left origin); z is kept.</summary>
    public Vector3 ViewportToScreenPoint(Vector3 viewport)
    {
        var r = PixelRect;
        return new Vector3(r.X + viewport.X * r.Width, r.Y + viewport.Y * r.Height, viewport.Z);
    }

    /// <summary>The world point that shows at a viewport point, <c>z</c> units in front of the camera along its view.</summary>
    public Vector3 ViewportToWorldPoint(Vector3 viewport)
    {
        float x = viewport.X * 2 - 1, y = viewport.Y * 2 - 1;
        var aspect = Aspect;
        Vector3 local;
        if (Orthographic)
        {
            local = new Vector3(x * orthographicSize * aspect, y * orthographicSize, viewport.Z);
        }
        else
        {
            var tan = MathF.Tan(fieldOfView * (MathF.PI / 180f) * 0.5f);
            local = new Vector3(x * tan * aspect * viewport.Z, y * tan * viewport.Z, viewport.Z);
        }
        return Transform.Position + Vector3.Transform(local, Rotation());
    }

    /// <summary>The world point that shows at a screen point, <c>z</c> units in front of the camera along its view.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen) => ViewportToWorldPoint(ScreenToViewportPoint(screen));

    /// <summary>
    /// Draws the camera once, now, into its target (or the screen), with the lighting as it is at this
    /// moment, whether or not the camera is enabled: a camera kept disabled draws only when asked. The
    /// picture is made when the host draws its frame, before the frame's own cameras.
    /// </summary>
    public void Render()
    {
        if (IsDestroyed || !CanDraw())
        {
            return;
        }
        var host = GameObject.Host;
        if (host.Renderer is null)
        {
            // Nothing would take the draw off the list.
            return;
        }
        var renderContext = RenderContext.For(host);
        var draw = renderContext.RentManualDraw(this);
        renderContext.Collector.Fill(renderContext, this, draw, renderContext.RenderedFrames);
        draw.IsManual = true;
    }

    /// <summary>The ray from the near plane through a screen point (pixels from the bottom-left).</summary>
    public Ray ScreenPointToRay(Vector2 screenPoint)
    {
        var r = PixelRect;
        return ViewportPointToRay(new Vector2((screenPoint.X - r.X) / r.Width, (screenPoint.Y - r.Y) / r.Height));
    }

    public Ray ScreenPointToRay(Vector3 screenPoint) => ScreenPointToRay(new Vector2(screenPoint.X, screenPoint.Y));

    /// <summary>The ray from the near plane through a viewport point (0..1 over the camera's rectangle).</summary>
    public Ray ViewportPointToRay(Vector2 viewportPoint)
    {
        float x = viewportPoint.X * 2 - 1, y = viewportPoint.Y * 2 - 1;
        var rotation = Rotation();
        var position = Transform.Position;
        var aspect = Aspect;
        if (Orthographic)
        {
            var offset = new Vector3(x * orthographicSize * aspect, y * orthographicSize, nearClipPlane);
            return new Ray(position + Vector3.Transform(offset, rotation), Vector3.Transform(Vector3.UnitZ, rotation));
        }
        var tan = MathF.Tan(fieldOfView * (MathF.PI / 180f) * 0.5f);
        var direction = Vector3.Transform(new Vector3(x * tan * aspect, y * tan, 1), rotation);
        return new Ray(position + direction * nearClipPlane, direction);
    }

    /// <summary>
    /// False when the camera cannot draw at all: its target was destroyed, or cannot be created (said once
    /// per cause). Creates a target that is not created yet. A mask without layers is said once and drawn as nothing.
    /// </summary>
    internal bool CanDraw()
    {
        if (CullingMask == 0)
        {
            if (!reportedEmptyMask)
            {
                reportedEmptyMask = true;
                Log.Warning($"[Render] camera '{GameObject.Name}' has a culling mask without layers: it draws nothing");
            }
        }
        else
        {
            reportedEmptyMask = false;
        }
        if (TargetTexture is not { } target)
        {
            return true;
        }
        if (target.IsDestroyed)
        {
            if (!ReferenceEquals(reportedTarget, target))
            {
                reportedTarget = target;
                Log.Error($"[Render] camera '{GameObject.Name}' draws nothing: its target texture '{target.Name}' was destroyed");
            }
            return false;
        }
        return target.IsCreated || target.Create();
    }

    /// <summary>Counts the frame for the frame-rate factor: true when this one is skipped.</summary>
    internal bool SkipsThisFrame()
    {
        if (frameRateFactor >= 1f)
        {
            framesSkipped = 0;
            return false;
        }
        framesSkipped++;
        if (framesSkipped >= FrameInterval)
        {
            framesSkipped = 0;
            return false;
        }
        return true;
    }

    internal Rect PixelRectFor(int screenWidth, int screenHeight)
    {
        var r = Rect;
        float x0 = Math.Clamp(r.X, 0, 1), y0 = Math.Clamp(r.Y, 0, 1);
        float x1 = Math.Clamp(r.X + r.Width, 0, 1), y1 = Math.Clamp(r.Y + r.Height, 0, 1);
        var width = MathF.Max(1, MathF.Round((x1 - x0) * screenWidth));
        var height = MathF.Max(1, MathF.Round((y1 - y0) * screenHeight));
        return new Rect(MathF.Round(x0 * screenWidth), MathF.Round(y0 * screenHeight), width, height);
    }

    internal static void SortByDepth(List<Camera> cameras)
    {
        // Insertion sort: stable (equal depths keep the order they were enabled in) and allocation free.
        for (var i = 1; i < cameras.Count; i++)
        {
            var item = cameras[i];
            var j = i - 1;
            while (j >= 0 && cameras[j].Depth > item.Depth)
            {
                cameras[j + 1] = cameras[j];
                j--;
            }
            cameras[j + 1] = item;
        }
    }

    private protected override HostSystem OwnerIn(EngineHost host) => RenderContext.For(host);


    private Quaternion Rotation() => Quaternion.Normalize(Transform.Rotation);

    private Matrix4x4 CameraToWorld() =>
        Matrix4x4.CreateFromQuaternion(Rotation()) * Matrix4x4.CreateTranslation(Transform.Position);
}
