using System.Numerics;
using Engine.Diagnostics;
using Engine.Raylib.Text;
using Engine.Raylib.Ui;
using Engine.Rendering;
using Engine.Text;
using Engine.Ui;
using Raylib_cs;
using static Raylib_cs.Raylib;
using RlMaterial = Raylib_cs.Material;

namespace Engine.Raylib;

/// <summary>
/// Draws the host's frame into the window: every camera in depth order (its viewport cleared as it
/// asks, its meshes lit by our shader), then the overlay texts, then writes the screenshots asked for.
/// </summary>
/// <remarks>
/// Our world has X right, Y up and Z forward; GL's view space is right-handed and looks down -Z. The
/// camera's view matrix flips Z (the same picture as mirroring X), which turns every triangle's
/// winding on screen around: so GL's cull face is set to "front" while our meshes draw. Runs on the
/// host's main thread, in the host's render phase, with the window open.
/// </remarks>
public sealed class RaylibRenderer : IRenderSystem, IDisposable
{
    private const int CullFaceFront = 0;
    private const int CullFaceBack = 1;

    private readonly RaylibWindow window;
    private readonly RenderFrameBuilder builder = new();
    private readonly RenderFrame frame = new();
    private readonly GpuMeshCache meshes = new();
    private readonly LitShader shader;
    private readonly UiDrawer ui = new();
    private readonly RaylibGlyphAtlas glyphs = new();
    private RlMaterial material;
    private Shader defaultShader;
    private bool disposed;

    public RaylibRenderer(RaylibWindow window)
    {
        ArgumentNullException.ThrowIfNull(window);
        this.window = window;
        shader = new LitShader();
        material = LoadMaterialDefault();
        defaultShader = material.Shader;
        if (shader.IsLit)
        {
            material.Shader = shader.Shader;
        }
    }

    /// <summary>
    /// Raised after everything of a frame is drawn and before it is shown, while the picture can still
    /// be read (for instance with <see cref="ScreenCapture.Read"/>). Main thread.
    /// </summary>
    public event Action<RenderFrame>? FrameDrawn;

    /// <summary>The draw list of the last frame drawn (reused every frame).</summary>
    public RenderFrame LastFrame => frame;

    /// <summary>Meshes that have a GPU copy right now.</summary>
    public int UploadedMeshCount => meshes.Count;

    /// <summary>False when our shader did not compile and everything draws unlit.</summary>
    public bool IsLit => shader.IsLit;

    public void Render()
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        // The game sets its frame rate as a setting; the window paces the frames it shows.
        window.ApplyTargetFrameRate(Time.TargetFrameRate);
        var context = RenderContext.Current;
        context.SetScreenSize(Math.Max(1, window.Width), Math.Max(1, window.Height));
        UseWindowGlyphs(EngineHost.Current!);
        ui.InstallFonts(EngineHost.Current!);
        builder.Build(context, frame);
        shader.BeginFrame();

        BeginDrawing();
        try
        {
            ClearBackground(Raylib_cs.Color.Black);
            for (var i = 0; i < frame.CameraCount; i++)
            {
                DrawCamera(frame.GetCamera(i), i);
                ui.DrawScreen(frame, UiPass.CameraScreen, i);
            }
            ui.DrawScreen(frame, UiPass.Overlay, -1);
            DrawOverlay();
            Rlgl.DrawRenderBatchActive();
            WriteScreenshots();
            try
            {
                FrameDrawn?.Invoke(frame);
            }
            catch (Exception e)
            {
                Log.Exception(e, "[Render] a frame-drawn handler failed:");
            }
        }
        finally
        {
            EndDrawing();
            meshes.EndFrame();
            ui.EndFrame();
        }
    }

    public void Dispose()
    {
        if (disposed)
        {
            return;
        }
        disposed = true;
        meshes.Dispose();
        ui.Dispose();
        glyphs.Dispose();
        // The material goes back to raylib's shader, which UnloadMaterial keeps; our programs go on their own.
        material.Shader = defaultShader;
        UnloadMaterial(material);
        shader.Dispose();
    }

    /// <summary>The glyph atlas texts draw from in this window.</summary>
    public RaylibGlyphAtlas Glyphs => glyphs;

    // A host with a UI shapes its texts and rasterizes them into this window's atlas.
    private void UseWindowGlyphs(EngineHost host)
    {
        if (UiSystem.Find(host) is null)
        {
            return;
        }
        var text = TextSystem.For(host);
        if (!ReferenceEquals(text.Atlas, glyphs))
        {
            text.Atlas = glyphs;
        }
    }

    private void DrawCamera(CameraDraw camera, int index)
    {
        var rect = camera.PixelRect;
        int x = (int)rect.X, y = (int)rect.Y, width = (int)rect.Width, height = (int)rect.Height;
        var screenWidth = frame.ScreenWidth;
        var screenHeight = frame.ScreenHeight;
        var partial = x != 0 || y != 0 || width != screenWidth || height != screenHeight;

        if (camera.ClearFlags != CameraClearFlags.Nothing)
        {
            if (partial)
            {
                // raylib's scissor takes a top-left origin; our rectangles start at the bottom-left.
                BeginScissorMode(x, screenHeight - (y + height), width, height);
            }
            if (camera.ClearFlags == CameraClearFlags.SolidColor)
            {
                ClearBackground(RaylibConvert.ToRaylib(camera.BackgroundColor));
            }
            else
            {
                Rlgl.DrawRenderBatchActive();
                NativeDisplay.GlClear(NativeDisplay.DepthBufferBit);
            }
            if (partial)
            {
                EndScissorMode();
            }
        }

        Rlgl.DrawRenderBatchActive();
        Rlgl.Viewport(x, y, width, height);
        // BeginMode3D sets up raylib's matrix stack and depth test; our own matrices replace its camera.
        BeginMode3D(new Camera3D(Vector3.Zero, Vector3.UnitZ, Vector3.UnitY, 60, CameraProjection.Perspective));
        Rlgl.SetMatrixProjection(RaylibConvert.ToRaylib(camera.Projection));
        Rlgl.SetMatrixModelView(RaylibConvert.ToRaylib(camera.View));
        Rlgl.SetCullFace(CullFaceFront);
        var program = shader.SetLights(frame, camera);
        if (shader.IsLit)
        {
            material.Shader = program;
        }
        try
        {
            foreach (var draw in camera.Meshes)
            {
                DrawMesh(draw);
            }
            ui.DrawWorld(frame, index, camera.Camera.CullingMask);
        }
        finally
        {
            Rlgl.DrawRenderBatchActive();
            Rlgl.SetCullFace(CullFaceBack);
            EndMode3D();
            Rlgl.Viewport(0, 0, GetRenderWidth(), GetRenderHeight());
        }
    }

    private unsafe void DrawMesh(MeshDraw draw)
    {
        var parts = meshes.Get(draw.Mesh);
        if (parts is null || parts.Length == 0)
        {
            return;
        }
        material.Maps[(int)MaterialMapIndex.Albedo].Color = RaylibConvert.ToRaylib(draw.Color);
        shader.SetUnlit(draw.Material.Unlit);
        var transform = RaylibConvert.ToRaylib(draw.World);
        foreach (var part in parts)
        {
            Raylib_cs.Raylib.DrawMesh(part, material, transform);
        }
    }

    private void DrawOverlay()
    {
        foreach (var text in frame.Texts)
        {
            DrawText(text.Text, (int)MathF.Round(text.X), (int)MathF.Round(text.Y), text.Size, RaylibConvert.ToRaylib(text.Color));
        }
    }

    private void WriteScreenshots()
    {
        if (frame.Screenshots.Count == 0)
        {
            return;
        }
        var image = LoadImageFromScreen();
        try
        {
            foreach (var request in frame.Screenshots)
            {
                Write(image, request);
            }
        }
        finally
        {
            UnloadImage(image);
        }
    }

    private static void Write(Raylib_cs.Image image, ScreenshotRequest request)
    {
        try
        {
            var folder = Path.GetDirectoryName(request.Path);
            if (!string.IsNullOrEmpty(folder))
            {
                Directory.CreateDirectory(folder);
            }
            if (ExportImage(image, request.Path))
            {
                Log.Info($"[Screenshot] wrote {request.Path} ({image.Width}x{image.Height})");
                request.Complete(true);
            }
            else
            {
                Log.Error("[Screenshot] could not write " + request.Path);
                request.Complete(false, "the picture could not be written");
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Error($"[Screenshot] could not write {request.Path}: {e.Message}");
            request.Complete(false, e.Message);
        }
    }
}
