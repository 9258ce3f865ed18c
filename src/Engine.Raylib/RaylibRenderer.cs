using System.Numerics;
using Engine.Animation;
using Engine.Diagnostics;
using Engine.Raylib.Text;
using Engine.Raylib.Ui;
using Engine.Rendering;
using Engine.Text;
using Engine.Ui;
using Raylib_cs;
using Color = Engine.Core.Color;
using Engine.Core;
using static Raylib_cs.Raylib;
using RlMaterial = Raylib_cs.Material;

namespace Engine.Raylib;

/// <summary>
/// Draws the host's frame into the window: the renders asked for by hand, then every camera in depth
/// order, each into its target texture or the screen (its viewport cleared as it asks, its meshes drawn by
/// our lit, unlit or vertex-colour shader, then its sprites, lines, trails, particles and decals through the
/// vertex-colour shader), then the overlay images and texts,
/// then writes the screenshots asked for.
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
    private readonly VertexColorShader vertexColor;
    private readonly SkyShader sky;
    private readonly ColorGradeShader grade;
    private readonly GradeTargets gradeTargets = new();
    private readonly GpuTextureCache textures = new();
    private readonly uint defaultTextureId;
    private readonly UiDrawer ui;
    private readonly RaylibGlyphAtlas glyphs = new();
    private RlMaterial material;
    private Shader defaultShader;
    private bool disposed;

    public RaylibRenderer(RaylibWindow window)
    {
        ArgumentNullException.ThrowIfNull(window);
        this.window = window;
        shader = new LitShader();
        vertexColor = new VertexColorShader();
        sky = new SkyShader();
        grade = new ColorGradeShader();
        ui = new UiDrawer(textures, grade);
        material = LoadMaterialDefault();
        defaultShader = material.Shader;
        unsafe
        {
            defaultTextureId = material.Maps[(int)MaterialMapIndex.Albedo].Texture.Id;
        }
        if (shader.IsLit)
        {
            material.Shader = shader.Shader;
        }
        RasterizerName = NativeDisplay.RendererName();
        IsSoftwareRasterizer = IsSoftware(RasterizerName);
        // A rasterizer in software runs the vertex programs on the thread that draws, the main thread: there a body
        // skinned by the shader costs the frame more than one skinned on the CPU's frame workers beside the others.
        gpuSkinning = !IsSoftwareRasterizer;
        if (IsSoftwareRasterizer && shader.CanSkin)
        {
            Log.Info($"[Render] {RasterizerName} rasterizes in software: bodies are skinned on the frame workers");
        }
    }

    /// <summary>The name the GL context gives its rasterizer ("" when it gave none).</summary>
    public string RasterizerName { get; }

    /// <summary>Whether the pixels are made by the processor (no graphics card): GPU skinning is off by default then.</summary>
    public bool IsSoftwareRasterizer { get; }

    /// <summary>Whether a rasterizer name is one of the software ones.</summary>
    public static bool IsSoftware(string rasterizerName)
    {
        ArgumentNullException.ThrowIfNull(rasterizerName);
        foreach (var word in new[] { "llvmpipe", "softpipe", "swrast", "software" })
        {
            if (rasterizerName.Contains(word, StringComparison.OrdinalIgnoreCase))
            {
                return true;
            }
        }
        return false;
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

    /// <summary>
    /// Whether lit bodies are skinned by the shader (on with a graphics card, off with a software rasterizer, unless
    /// set; and only when the skinning programs compiled); off, they are skinned on the CPU.
    /// </summary>
    public bool GpuSkinning
    {
        get => gpuSkinning && shader.CanSkin;
        set => gpuSkinning = value;
    }

    private bool gpuSkinning = true;

    /// <summary>A body the shader takes: few enough bones, one part, and drawn with the lit or unlit shader only.</summary>
    public bool SkinsOnGpu(SkinnedMeshRenderer skin)
    {
        if (!GpuSkinning || skin.Bones.Count > LitShader.MaxBones || skin.DrawnMesh is not { } mesh || mesh.Mesh.VertexCount > MeshSplitter.MaxVerticesPerPart)
        {
            return false;
        }
        var renderer = skin.Renderer;
        for (var slot = 0; slot < renderer.MaterialCount; slot++)
        {
            if (renderer.GetSharedMaterial(slot) is { Shader: ShaderKind.VertexColor })
            {
                return false;
            }
        }
        return true;
    }

    /// <summary>Frame buffers held for render textures right now (released ones are freed after the next frame).</summary>
    public int RenderTargetCount => textures.RenderTargetCount;

    /// <summary>Pixel textures with a GPU copy right now.</summary>
    public int UploadedTextureCount => textures.TextureCount;

    /// <summary>
    /// The GPU texture that shows <paramref name="texture"/> (a render texture's latest picture, rows from the
    /// bottom as GL keeps them, or an uploaded texture), for the UI's raw images to draw. False when it has
    /// none yet (never drawn into, refused, destroyed). Main thread.
    /// </summary>
    public bool TryGetGpuTexture(Engine.Rendering.ITexture texture, out Raylib_cs.Texture2D gpu)
    {
        ArgumentNullException.ThrowIfNull(texture);
        return textures.TryGet(texture, out gpu);
    }

    public void Render()
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        // The game sets its frame rate as a setting; the window paces the frames it shows.
        window.ApplyTargetFrameRate(Time.TargetFrameRate);
        var context = RenderContext.Current;
        context.SetScreenSize(Math.Max(1, window.Width), Math.Max(1, window.Height));
        UseWindowGlyphs(EngineHost.Current!);
        builder.Build(context, frame);
        shader.BeginFrame();

        BeginDrawing();
        try
        {
            ClearBackground(Raylib_cs.Color.Black);
            for (var i = 0; i < frame.CameraCount; i++)
            {
                DrawCameraDraw(frame.GetCamera(i), i);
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
            textures.EndFrame(frame);
            gradeTargets.EndFrame();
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
        textures.Dispose();
        sky.Dispose();
        gradeTargets.Dispose();
        grade.Dispose();
        ui.Dispose();
        glyphs.Dispose();
        // The material goes back to raylib's shader, which UnloadMaterial keeps; our programs go on their own.
        material.Shader = defaultShader;
        UnloadMaterial(material);
        shader.Dispose();
        vertexColor.Dispose();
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

    /// <summary>One camera of the frame: into its target, through its kept picture, or straight onto the screen.</summary>
    private void DrawCameraDraw(CameraDraw camera, int index)
    {
        if (camera.Target is { } target)
        {
            // A skipped frame leaves the texture as it is: it still holds the last picture.
            if (camera.ReusesLastPicture || textures.Target(target) is not { } gpu)
            {
                return;
            }
            if (camera.Grade is { } targetGrade && DrawOffScreen(camera, index, camera.Projection, 0) is { } graded)
            {
                BeginTextureMode(gpu);
                try
                {
                    Blit(graded, camera.PixelRect, target.Height, targetGrade, Opaque(camera));
                }
                finally
                {
                    EndTextureMode();
                }
                textures.Rendered(target);
                return;
            }
            BeginTextureMode(gpu);
            try
            {
                DrawCamera(camera, index, camera.PixelRect, camera.Projection, target.Width, target.Height, transparentClear: false);
            }
            finally
            {
                EndTextureMode();
            }
            textures.Rendered(target);
            return;
        }
        if (camera.KeepsPicture)
        {
            DrawKept(camera, index, frame.ScreenHeight);
            return;
        }
        if (camera.Grade is { } screenGrade && DrawOffScreen(camera, index, camera.Projection, 0) is { } picture)
        {
            Blit(picture, camera.PixelRect, frame.ScreenHeight, screenGrade, Opaque(camera));
            return;
        }
        DrawCamera(camera, index, camera.PixelRect, camera.Projection, frame.ScreenWidth, frame.ScreenHeight, transparentClear: false);
    }

    /// <summary>A camera that clears its whole viewport to a colour or the sky hides what is under it.</summary>
    private static bool Opaque(CameraDraw camera) => camera.ClearFlags is CameraClearFlags.SolidColor or CameraClearFlags.Skybox;

    /// <summary>
    /// Draws <paramref name="camera"/> into a picture of its own the size of its viewport (scaled by
    /// <paramref name="scale"/> > 0 for a screenshot at another size; 0: as it is), for a pass laid over it afterwards;
    /// null when no picture could be made. Where the camera keeps what was under it, the picture is clear.
    /// </summary>
    private RenderTexture2D? DrawOffScreen(CameraDraw camera, int index, Matrix4x4 projection, int slot, float scaleX = 1, float scaleY = 1)
    {
        var rect = camera.PixelRect;
        int width = Math.Max(1, (int)MathF.Round(rect.Width * scaleX)), height = Math.Max(1, (int)MathF.Round(rect.Height * scaleY));
        if (gradeTargets.Get(width, height, slot) is not { } picture)
        {
            return null;
        }
        BeginTextureMode(picture);
        try
        {
            DrawCamera(camera, index, new Rect(0, 0, width, height), projection, width, height, transparentClear: true);
        }
        finally
        {
            EndTextureMode();
        }
        return picture;
    }

    /// <summary>
    /// Lays <paramref name="picture"/> over <paramref name="rect"/> (pixels from the bottom-left of what is drawn into,
    /// <paramref name="targetHeight"/> high) through <paramref name="colorGrade"/>; ungraded when the grade's program is missing.
    /// </summary>
    private void Blit(RenderTexture2D picture, Rect rect, int targetHeight, in ColorGrade colorGrade, bool opaque)
    {
        var graded = grade.Begin(colorGrade, opaque);
        try
        {
            var dest = new Rectangle(rect.X, targetHeight - (rect.Y + rect.Height), rect.Width, rect.Height);
            DrawTexturePro(picture.Texture, new Rectangle(0, 0, picture.Texture.Width, -picture.Texture.Height), dest, Vector2.Zero, 0, Raylib_cs.Color.White);
        }
        finally
        {
            if (graded)
            {
                grade.End();
            }
            else
            {
                Rlgl.DrawRenderBatchActive();
            }
        }
    }

    /// <summary>
    /// A camera drawn every Nth frame: drawn into its own picture when due, and that picture shown in its
    /// viewport every frame, so the frames in between cost one quad.
    /// </summary>
    private void DrawKept(CameraDraw camera, int index, int screenHeight)
    {
        var rect = camera.PixelRect;
        int width = (int)rect.Width, height = (int)rect.Height;
        if (!camera.ReusesLastPicture)
        {
            if (textures.Kept(camera.Camera, width, height) is not { } fresh)
            {
                return;
            }
            BeginTextureMode(fresh);
            try
            {
                DrawCamera(camera, index, new Rect(0, 0, width, height), camera.Projection, width, height, transparentClear: true);
            }
            finally
            {
                EndTextureMode();
            }
        }
        if (!textures.TryGetKept(camera.Camera, out var picture))
        {
            return;
        }
        if (camera.Grade is { } keptGrade)
        {
            Blit(picture, rect, screenHeight, keptGrade, opaque: false);
            return;
        }
        var dest = new Rectangle(rect.X, screenHeight - (rect.Y + rect.Height), rect.Width, rect.Height);
        DrawTexturePro(picture.Texture, new Rectangle(0, 0, picture.Texture.Width, -picture.Texture.Height), dest, Vector2.Zero, 0, Raylib_cs.Color.White);
        Rlgl.DrawRenderBatchActive();
    }

    /// <param name="index">The draw's place in the frame, for the world UI it shows; -1 for none.</param>
    /// <param name="transparentClear">Clear to nothing where the camera keeps what was under it, for a picture laid over others later.</param>
    private void DrawCamera(CameraDraw camera, int index, Rect rect, Matrix4x4 projection, int targetWidth, int targetHeight, bool transparentClear)
    {
        int x = (int)rect.X, y = (int)rect.Y, width = (int)rect.Width, height = (int)rect.Height;
        var partial = x != 0 || y != 0 || width != targetWidth || height != targetHeight;
        var clear = camera.ClearFlags;
        if (transparentClear && clear is CameraClearFlags.DepthOnly or CameraClearFlags.Nothing)
        {
            clear = CameraClearFlags.SolidColor;
        }

        if (clear != CameraClearFlags.Nothing)
        {
            if (partial)
            {
                // raylib's scissor takes a top-left origin; our rectangles start at the bottom-left.
                BeginScissorMode(x, targetHeight - (y + height), width, height);
            }
            if (clear == CameraClearFlags.SolidColor)
            {
                ClearBackground(transparentClear && camera.ClearFlags != CameraClearFlags.SolidColor ? Raylib_cs.Color.Blank : RaylibConvert.ToRaylib(camera.BackgroundColor));
            }
            else if (clear == CameraClearFlags.Skybox)
            {
                ClearBackground(RaylibConvert.ToRaylib(camera.Environment.SkyHorizonColor * camera.Environment.SkyTint));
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
        Rlgl.SetMatrixProjection(RaylibConvert.ToRaylib(projection));
        Rlgl.SetMatrixModelView(RaylibConvert.ToRaylib(camera.View));
        try
        {
            Rlgl.SetCullFace(CullFaceFront);
            var program = shader.SetLights(frame, camera);
            if (shader.IsLit)
            {
                material.Shader = program;
            }
            vertexColor.BeginMeshes(camera);
            // The sky goes behind the opaque meshes, at the far plane with the depth test on, so that only the
            // pixels they leave open pay for it; transparent ones blend over it afterwards.
            var skyPending = clear == CameraClearFlags.Skybox;
            foreach (var draw in camera.Meshes)
            {
                if (skyPending && draw.IsTransparent)
                {
                    skyPending = false;
                    sky.Draw(camera);
                }
                DrawMesh(draw);
            }
            if (skyPending)
            {
                sky.Draw(camera);
            }
            Rlgl.DrawRenderBatchActive();
            Rlgl.SetCullFace(CullFaceBack);
            QuadBatchDrawer.Draw(camera, textures, vertexColor);
            if (index >= 0)
            {
                ui.DrawWorld(frame, index, camera.Camera.CullingMask);
            }
        }
        finally
        {
            Rlgl.DrawRenderBatchActive();
            Rlgl.SetCullFace(CullFaceBack);
            EndMode3D();
            Rlgl.Viewport(0, 0, targetWidth, targetHeight);
        }
    }

    private unsafe void DrawMesh(MeshDraw draw)
    {
        var parts = meshes.Get(draw.Mesh);
        if (parts is null || parts.Length == 0)
        {
            return;
        }
        var albedo = &material.Maps[(int)MaterialMapIndex.Albedo];
        albedo->Color = RaylibConvert.ToRaylib(draw.Color);
        Raylib_cs.Texture2D gpu = default;
        var textured = draw.Texture is { } texture && textures.TryGet(texture, out gpu);
        albedo->Texture.Id = textured ? gpu.Id : defaultTextureId;
        // The vertex-colour shader blends over what is behind without hiding what comes after it.
        var blended = draw.Material.Shader == ShaderKind.VertexColor;
        if (blended)
        {
            material.Shader = vertexColor.IsValid ? vertexColor.Shader : defaultShader;
            vertexColor.SetTiling(draw.TextureScaleOffset);
            Rlgl.DisableDepthMask();
        }
        else if (shader.IsLit && SkinnedMeshRenderer.GpuSkinOf(draw.Mesh) is { } skin && parts.Length == 1 && meshes.HasBones(draw.Mesh))
        {
            material.Shader = shader.SelectSkinned(textured, draw.PointLit, skin.BoneMatrices);
            shader.SetUnlit(draw.Material.Unlit);
            shader.SetSurface(draw.TextureScaleOffset, draw.Material.MainTextureUvSet, draw.Emission);
            shader.SetMask(draw.Material);
        }
        else
        {
            material.Shader = shader.IsLit ? shader.Select(textured, draw.PointLit) : defaultShader;
            shader.SetUnlit(draw.Material.Unlit);
            shader.SetSurface(draw.TextureScaleOffset, draw.Material.MainTextureUvSet, draw.Emission);
            shader.SetMask(draw.Material);
        }
        var transform = RaylibConvert.ToRaylib(draw.World);
        if (draw.Material.DoubleSided)
        {
            Rlgl.DisableBackfaceCulling();
        }
        foreach (var part in parts)
        {
            Raylib_cs.Raylib.DrawMesh(part, material, transform);
        }
        if (draw.Material.DoubleSided)
        {
            Rlgl.EnableBackfaceCulling();
        }
        if (blended)
        {
            Rlgl.EnableDepthMask();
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
                if (request.HasSize && (request.Width != image.Width || request.Height != image.Height))
                {
                    WriteAtSize(request);
                }
                else
                {
                    Write(image, request);
                }
            }
        }
        finally
        {
            UnloadImage(image);
        }
    }

    /// <summary>
    /// Draws the frame again into a picture of the asked size (the cameras' viewports, the overlay images and
    /// texts scaled with it) and writes that: a large picture from a small window.
    /// </summary>
    private void WriteAtSize(ScreenshotRequest request)
    {
        int width = request.Width, height = request.Height;
        var target = LoadRenderTexture(width, height);
        if (target.Id == 0)
        {
            Log.Error($"[Screenshot] could not make a {width}x{height} picture for {request.Path}");
            request.Complete(false, "the picture could not be made at that size");
            return;
        }
        try
        {
            float sx = (float)width / frame.ScreenWidth, sy = (float)height / frame.ScreenHeight;
            // Graded cameras are drawn first, each into a picture of its own (a texture pass cannot hold another),
            // and laid over the screenshot in their place below.
            var gradedPictures = new Dictionary<CameraDraw, RenderTexture2D>();
            foreach (var camera in frame.Cameras)
            {
                if (camera.Target is null && camera.Grade is not null && !(camera.KeepsPicture && camera.ReusesLastPicture))
                {
                    var r = camera.PixelRect;
                    var aspect = MathF.Max(1, MathF.Round(r.Width * sx)) / MathF.Max(1, MathF.Round(r.Height * sy));
                    if (DrawOffScreen(camera, -1, camera.Camera.GetProjectionMatrix(aspect), 1 + gradedPictures.Count, sx, sy) is { } picture)
                    {
                        gradedPictures[camera] = picture;
                    }
                }
            }
            BeginTextureMode(target);
            try
            {
                ClearBackground(Raylib_cs.Color.Black);
                foreach (var camera in frame.Cameras)
                {
                    if (camera.Target is not null)
                    {
                        continue;
                    }
                    if (camera.KeepsPicture && camera.ReusesLastPicture)
                    {
                        DrawKeptScaled(camera, height, sx, sy);
                        continue;
                    }
                    var r = camera.PixelRect;
                    var rect = new Rect(MathF.Round(r.X * sx), MathF.Round(r.Y * sy), MathF.Max(1, MathF.Round(r.Width * sx)), MathF.Max(1, MathF.Round(r.Height * sy)));
                    if (gradedPictures.TryGetValue(camera, out var graded))
                    {
                        Blit(graded, rect, height, camera.Grade!.Value, Opaque(camera));
                        continue;
                    }
                    DrawCamera(camera, -1, rect, camera.Camera.GetProjectionMatrix(rect.Width / rect.Height), width, height, transparentClear: false);
                }
                for (var i = 0; i < frame.CameraCount; i++)
                {
                    ui.DrawScreen(frame, UiPass.CameraScreen, i, sx, sy);
                }
                ui.DrawScreen(frame, UiPass.Overlay, -1, sx, sy);
                foreach (var text in frame.Texts)
                {
                    DrawText(text.Text, (int)MathF.Round(text.X * sx), (int)MathF.Round(text.Y * sy), Math.Max(1, (int)MathF.Round(text.Size * sy)), RaylibConvert.ToRaylib(text.Color));
                }
                Rlgl.DrawRenderBatchActive();
            }
            finally
            {
                EndTextureMode();
            }
            var image = LoadImageFromTexture(target.Texture);
            try
            {
                ImageFlipVertical(ref image);
                Write(image, request);
            }
            finally
            {
                UnloadImage(image);
            }
        }
        finally
        {
            UnloadRenderTexture(target);
        }
    }

    private void DrawKeptScaled(CameraDraw camera, int height, float sx, float sy)
    {
        if (!textures.TryGetKept(camera.Camera, out var picture))
        {
            return;
        }
        var r = camera.PixelRect;
        if (camera.Grade is { } keptGrade)
        {
            Blit(picture, new Rect(r.X * sx, r.Y * sy, r.Width * sx, r.Height * sy), height, keptGrade, opaque: false);
            return;
        }
        var dest = new Rectangle(r.X * sx, height - (r.Y + r.Height) * sy, r.Width * sx, r.Height * sy);
        DrawTexturePro(picture.Texture, new Rectangle(0, 0, picture.Texture.Width, -picture.Texture.Height), dest, Vector2.Zero, 0, Raylib_cs.Color.White);
        Rlgl.DrawRenderBatchActive();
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
