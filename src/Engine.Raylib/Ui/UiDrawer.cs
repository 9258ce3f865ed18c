using System.Runtime.InteropServices;
using Engine.Diagnostics;
using Engine.Rendering;
using Engine.Ui;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Engine.Raylib.Ui;

/// <summary>
/// Draws the frame's UI draw list with raylib: textured quads batch by batch, screen batches with the
/// scissor of their clip, world batches inside the camera's 3D pass with depth. Textures made from pixels are
/// uploaded on first use and again when they change. Also installs the window's fonts as the host's text layout
/// until another engine replaces them. Main thread, window open.
/// </summary>
internal sealed class UiDrawer : IDisposable
{
    private const int Quads = 0x0007;
    private readonly Dictionary<ITexture, Uploaded> uploads = new(ReferenceEqualityComparer.Instance);
    private readonly GpuTextureCache? renderTextures;
    private readonly ColorGradeShader? grade;
    private readonly List<ITexture> stale = new();
    private int frame;

    /// <param name="renderTextures">Where raw images find the pictures of render textures; without it they show white.</param>
    /// <param name="grade">The program graded batches draw through; without it they draw ungraded.</param>
    public UiDrawer(GpuTextureCache? renderTextures = null, ColorGradeShader? grade = null)
    {
        this.renderTextures = renderTextures;
        this.grade = grade;
    }

    /// <summary>Starts a graded batch's program; false when the batch draws as it is.</summary>
    private bool BeginGrade(in UiBatch batch) => batch.Grade is { } g && grade is not null && grade.Begin(g);

    /// <summary>
    /// Draws the screen batches of <paramref name="pass"/> for camera <paramref name="cameraIndex"/>, scaled by
    /// <paramref name="scaleX"/> and <paramref name="scaleY"/> (a screenshot larger than the window).
    /// </summary>
    public void DrawScreen(RenderFrame renderFrame, UiPass pass, int cameraIndex, float scaleX = 1, float scaleY = 1)
    {
        var list = renderFrame.Ui;
        if (list.Batches.Count == 0)
        {
            return;
        }
        var height = renderFrame.ScreenHeight;
        var vertices = list.Vertices;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        try
        {
            foreach (var batch in list.Batches)
            {
                if (batch.Pass != pass || (pass == UiPass.CameraScreen && batch.CameraIndex != cameraIndex))
                {
                    continue;
                }
                if (batch.Clipped)
                {
                    var c = batch.Clip;
                    int x = (int)MathF.Floor(c.X), y = (int)MathF.Floor(c.Y);
                    int w = Math.Max(0, (int)MathF.Ceiling(c.XMax) - x), h = Math.Max(0, (int)MathF.Ceiling(c.YMax) - y);
                    // raylib's scissor takes a top-left origin; our rectangles start at the bottom-left.
                    BeginScissorMode((int)(x * scaleX), (int)((height - (y + h)) * scaleY), (int)MathF.Ceiling(w * scaleX), (int)MathF.Ceiling(h * scaleY));
                }
                var graded = BeginGrade(batch);
                Rlgl.SetTexture(TextureId(batch.Texture));
                Rlgl.Begin(Quads);
                for (var i = batch.FirstVertex; i < batch.FirstVertex + batch.VertexCount; i++)
                {
                    ref readonly var v = ref vertices[i];
                    var (r, g, b, a) = v.Color.ToBytes();
                    Rlgl.Color4ub(r, g, b, a);
                    Rlgl.TexCoord2f(v.Uv.X, v.Uv.Y);
                    Rlgl.Vertex2f(v.Position.X * scaleX, (height - v.Position.Y) * scaleY);
                }
                Rlgl.End();
                Rlgl.SetTexture(0);
                if (graded)
                {
                    grade!.End();
                }
                if (batch.Clipped)
                {
                    Rlgl.DrawRenderBatchActive();
                    EndScissorMode();
                }
            }
            Rlgl.DrawRenderBatchActive();
        }
        finally
        {
            Rlgl.EnableBackfaceCulling();
        }
    }

    /// <summary>Draws the world batches seen by camera <paramref name="cameraIndex"/>; call inside its 3D pass.</summary>
    public void DrawWorld(RenderFrame renderFrame, int cameraIndex, int cullingMask)
    {
        var list = renderFrame.Ui;
        var vertices = list.Vertices;
        var any = false;
        foreach (var batch in list.Batches)
        {
            if (batch.Pass != UiPass.World || !(batch.CameraIndex == cameraIndex || (batch.CameraIndex < 0 && (cullingMask & (1 << batch.Layer)) != 0)))
            {
                continue;
            }
            if (!any)
            {
                Rlgl.DrawRenderBatchActive();
                Rlgl.DisableBackfaceCulling();
                any = true;
            }
            var graded = BeginGrade(batch);
            Rlgl.SetTexture(TextureId(batch.Texture));
            Rlgl.Begin(Quads);
            for (var i = batch.FirstVertex; i < batch.FirstVertex + batch.VertexCount; i++)
            {
                ref readonly var v = ref vertices[i];
                var (r, g, b, a) = v.Color.ToBytes();
                Rlgl.Color4ub(r, g, b, a);
                Rlgl.TexCoord2f(v.Uv.X, v.Uv.Y);
                Rlgl.Vertex3f(v.Position.X, v.Position.Y, v.Position.Z);
            }
            Rlgl.End();
            Rlgl.SetTexture(0);
            if (graded)
            {
                grade!.End();
            }
        }
        if (any)
        {
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableBackfaceCulling();
        }
    }

    /// <summary>Unloads textures no frame has drawn for a while (their pixels were dropped by the game).</summary>
    public void EndFrame()
    {
        frame++;
        if (frame % 300 != 0)
        {
            return;
        }
        stale.Clear();
        foreach (var (texture, upload) in uploads)
        {
            if (frame - upload.LastUsed > 600)
            {
                stale.Add(texture);
            }
        }
        foreach (var texture in stale)
        {
            UnloadTexture(uploads[texture].Texture);
            uploads.Remove(texture);
        }
    }

    public void Dispose()
    {
        foreach (var upload in uploads.Values)
        {
            UnloadTexture(upload.Texture);
        }
        uploads.Clear();
    }

    private uint TextureId(ITexture texture)
    {
        switch (texture)
        {
            case NativeTexture native:
                return native.Texture.Id;
            case Engine.Rendering.RenderTexture target when renderTextures is not null:
                // Its latest picture; one not drawn into yet shows white until the first render.
                return renderTextures.TryGet(target, out var picture) ? picture.Id : Rlgl.GetTextureIdDefault();
            case Engine.Rendering.Texture2D pixels:
                return Upload(pixels);
            default:
                if (!uploads.ContainsKey(texture))
                {
                    Log.Warning($"[UI] a {texture.GetType().Name} cannot be drawn by the window; it shows white");
                    uploads[texture] = new Uploaded(default, -1, int.MaxValue);
                }
                return Rlgl.GetTextureIdDefault();
        }
    }

    private unsafe uint Upload(Engine.Rendering.Texture2D pixels)
    {
        if (uploads.TryGetValue(pixels, out var upload) && upload.Version == pixels.Version)
        {
            uploads[pixels] = upload with { LastUsed = frame };
            return upload.Texture.Id;
        }
        var data = MemoryMarshal.AsBytes(pixels.Pixels);
        if (upload.Texture.Id != 0 && upload.Texture.Width == pixels.Width && upload.Texture.Height == pixels.Height)
        {
            fixed (byte* p = data)
            {
                UpdateTexture(upload.Texture, p);
            }
        }
        else
        {
            if (upload.Texture.Id != 0)
            {
                UnloadTexture(upload.Texture);
            }
            fixed (byte* p = data)
            {
                var image = new Raylib_cs.Image { Data = p, Width = pixels.Width, Height = pixels.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
                upload = upload with { Texture = LoadTextureFromImage(image) };
            }
        }
        SetTextureFilter(upload.Texture, pixels.Smooth ? TextureFilter.Bilinear : TextureFilter.Point);
        SetTextureWrap(upload.Texture, TextureWrap.Clamp);
        uploads[pixels] = new Uploaded(upload.Texture, pixels.Version, frame);
        return upload.Texture.Id;
    }

    private readonly record struct Uploaded(Raylib_cs.Texture2D Texture, int Version, int LastUsed);
}
