using Engine.Diagnostics;
using Engine.Rendering;
using Raylib_cs;
using static Raylib_cs.Raylib;
using RlRenderTexture = Raylib_cs.RenderTexture2D;
using RlTexture = Raylib_cs.Texture2D;

namespace Engine.Raylib;

/// <summary>
/// GPU copies of our textures: pixel textures uploaded (and again when their pixels change; repeating, so that
/// materials can tile them), render textures as frame buffers of their format and depth, and the private
/// pictures of cameras that keep their last frame. Copies of released, resized, destroyed or collected
/// render textures are freed at once and pixel textures not drawn for a while are let go (their pixels
/// stay in memory, so they come back when drawn again): opening and closing a preview leaves nothing
/// behind. Main thread, window open.
/// </summary>
internal sealed class GpuTextureCache : IDisposable
{
    /// <summary>rlgl's value for a render-buffer attachment, which the binding names no member for.</summary>
    private const FramebufferAttachTextureType RenderbufferAttachment = (FramebufferAttachTextureType)200;

    /// <summary>GL's name of the minifying filter, which rlgl's parameter call takes as is.</summary>
    private const int MinFilterParameter = 0x2801;

    /// <summary>Frames a pixel texture may go undrawn before its GPU copy is let go.</summary>
    public const int EvictAfterFrames = 600;

    private readonly Dictionary<Engine.Rendering.Texture2D, TextureEntry> textures = new(ReferenceEqualityComparer.Instance);
    // Sized ahead: the sweeps run inside frames that allocate nothing.
    private readonly List<Engine.Rendering.Texture2D> staleTextures = new(32);
    private readonly Dictionary<int, TargetEntry> targets = new();
    private readonly Dictionary<Camera, RlRenderTexture> kept = new(ReferenceEqualityComparer.Instance);
    private readonly List<int> stale = new(32);
    private readonly List<Camera> staleCameras = new(8);
    private int frame;

    /// <summary>Frame buffers held for render textures right now.</summary>
    public int RenderTargetCount => targets.Count;

    /// <summary>Uploaded pixel textures right now.</summary>
    public int TextureCount => textures.Count;

    /// <summary>Cameras whose last picture is kept right now.</summary>
    public int KeptPictureCount => kept.Count;

    /// <summary>The GPU texture that shows <paramref name="texture"/>, or false when it has none (destroyed, refused, never drawn).</summary>
    public bool TryGet(Engine.Rendering.ITexture texture, out RlTexture gpu)
    {
        switch (texture)
        {
            case Engine.Rendering.Texture2D cpu:
                gpu = Upload(cpu);
                return gpu.Id != 0;
            case Engine.Rendering.RenderTexture target when targets.TryGetValue(target.Id, out var entry) && entry.Version == target.Version:
                gpu = entry.Target.Texture;
                return true;
            case Engine.Rendering.RenderTexture { IsCreated: true } target when Target(target) is { } made:
                // Shown before its first render: its frame buffer is made now, cleared to nothing.
                gpu = made.Texture;
                return true;
            default:
                gpu = default;
                return false;
        }
    }

    /// <summary>The frame buffer of <paramref name="texture"/>, made (again) when missing or when its size changed.</summary>
    public RlRenderTexture? Target(Engine.Rendering.RenderTexture texture)
    {
        if (!texture.IsCreated && !texture.Create())
        {
            return null;
        }
        if (targets.TryGetValue(texture.Id, out var entry))
        {
            if (entry.Version == texture.Version)
            {
                ApplySampling(entry.Target.Texture, texture, ref entry.SamplingVersion);
                return entry.Target;
            }
            Free(texture.Id);
        }
        var made = Make(texture.Width, texture.Height, texture.Format, texture.DepthBits);
        if (made is not { } target)
        {
            texture.Refuse($"the GPU could not make a {texture.Width}x{texture.Height} {texture.Format} frame buffer");
            return null;
        }
        var fresh = new TargetEntry(new WeakReference<Engine.Rendering.RenderTexture>(texture), target, texture.Version);
        ApplySampling(target.Texture, texture, ref fresh.SamplingVersion);
        targets[texture.Id] = fresh;
        return target;
    }

    /// <summary>After a render into <paramref name="texture"/>: builds its smaller copies when it asks for them.</summary>
    public void Rendered(Engine.Rendering.RenderTexture texture)
    {
        if (texture.UseMipMap && targets.TryGetValue(texture.Id, out var entry))
        {
            var color = entry.Target.Texture;
            var had = color.Mipmaps;
            using (RaylibLogBridge.Quiet())
            {
                GenTextureMipmaps(ref color);
            }
            entry.Target = entry.Target with { Texture = color };
            if (color.Mipmaps != had)
            {
                // The chain exists only now: until it does, a filter that reads it would sample nothing.
                SetSampling(color, texture);
            }
        }
    }

    /// <summary>The private picture of a camera that keeps its last frame, sized to its viewport.</summary>
    public RlRenderTexture? Kept(Camera camera, int width, int height)
    {
        if (kept.TryGetValue(camera, out var existing))
        {
            if (existing.Texture.Width == width && existing.Texture.Height == height)
            {
                return existing;
            }
            UnloadRenderTexture(existing);
            kept.Remove(camera);
        }
        if (Make(width, height, RenderTextureFormat.Rgba32, 24) is not { } made)
        {
            return null;
        }
        kept[camera] = made;
        return made;
    }

    /// <summary>The kept picture of a camera, if it has one.</summary>
    public bool TryGetKept(Camera camera, out RlRenderTexture picture) => kept.TryGetValue(camera, out picture);

    /// <summary>Once a frame: frees the copies of textures released since, and of those no one holds any more.</summary>
    public void EndFrame(RenderFrame drawn)
    {
        foreach (var id in drawn.ReleasedTextures)
        {
            Free(id);
        }
        // Frame buffers are few and large: those whose texture went without a word (its host ended, it was
        // collected) go at once.
        stale.Clear();
        foreach (var pair in targets)
        {
            if (!pair.Value.Owner.TryGetTarget(out var owner) || !owner.IsCreated || owner.Version != pair.Value.Version)
            {
                stale.Add(pair.Key);
            }
        }
        foreach (var id in stale)
        {
            Free(id);
        }
        frame++;
        if (frame % 30 != 0)
        {
            return;
        }
        staleTextures.Clear();
        foreach (var pair in textures)
        {
            if (frame - pair.Value.LastUsed > EvictAfterFrames)
            {
                staleTextures.Add(pair.Key);
            }
        }
        foreach (var texture in staleTextures)
        {
            UnloadTexture(textures[texture].Gpu);
            textures.Remove(texture);
        }
        staleCameras.Clear();
        foreach (var pair in kept)
        {
            if (pair.Key.IsDestroyed || pair.Key.FrameRateFactor >= 1f)
            {
                staleCameras.Add(pair.Key);
            }
        }
        foreach (var camera in staleCameras)
        {
            UnloadRenderTexture(kept[camera]);
            kept.Remove(camera);
        }
    }

    public void Dispose()
    {
        foreach (var entry in targets.Values)
        {
            UnloadRenderTexture(entry.Target);
        }
        targets.Clear();
        foreach (var entry in textures.Values)
        {
            UnloadTexture(entry.Gpu);
        }
        textures.Clear();
        foreach (var picture in kept.Values)
        {
            UnloadRenderTexture(picture);
        }
        kept.Clear();
    }

    private static unsafe RlRenderTexture? Make(int width, int height, RenderTextureFormat format, int depthBits)
    {
        var pixelFormat = format switch
        {
            RenderTextureFormat.RFloat => PixelFormat.UncompressedR32,
            RenderTextureFormat.RHalf => PixelFormat.UncompressedR16,
            _ => PixelFormat.UncompressedR8G8B8A8,
        };
        // It may be made in the middle of another pass (a raw image shown before its first render): what is
        // pending draws first, into the buffer it was meant for, and that buffer is bound again after.
        Rlgl.DrawRenderBatchActive();
        var previous = Rlgl.GetActiveFramebuffer();
        var fbo = Rlgl.LoadFramebuffer();
        if (fbo == 0)
        {
            return null;
        }
        Rlgl.EnableFramebuffer(fbo);
        var color = Rlgl.LoadTexture(null, width, height, pixelFormat, 1);
        // rlgl gives the deepest depth buffer the GPU offers (24 bits where it can): at least what a 16-bit request asks.
        var depth = depthBits > 0 ? Rlgl.LoadTextureDepth(width, height, true) : 0;
        Rlgl.FramebufferAttach(fbo, color, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        if (depth != 0)
        {
            Rlgl.FramebufferAttach(fbo, depth, FramebufferAttachType.Depth, RenderbufferAttachment, 0);
        }
        var complete = Rlgl.FramebufferComplete(fbo);
        if (complete)
        {
            // A new buffer holds whatever the GPU left there: it starts as nothing, not as noise.
            Rlgl.ClearColor(0, 0, 0, 0);
            Rlgl.ClearScreenBuffers();
        }
        if (previous != 0)
        {
            Rlgl.EnableFramebuffer(previous);
        }
        else
        {
            Rlgl.DisableFramebuffer();
        }
        var target = new RlRenderTexture
        {
            Id = fbo,
            Texture = new RlTexture { Id = color, Width = width, Height = height, Mipmaps = 1, Format = pixelFormat },
            Depth = new RlTexture { Id = depth, Width = width, Height = height, Mipmaps = 1 },
        };
        if (color == 0 || !complete)
        {
            UnloadRenderTexture(target);
            return null;
        }
        return target;
    }

    private unsafe RlTexture Upload(Engine.Rendering.Texture2D texture)
    {
        if (textures.TryGetValue(texture, out var entry))
        {
            if (entry.Version != texture.Version)
            {
                fixed (Engine.Rendering.Color32* pixels = texture.Pixels)
                {
                    UpdateTexture(entry.Gpu, pixels);
                }
                entry.Version = texture.Version;
            }
            if (entry.Smooth != texture.Smooth)
            {
                entry.Smooth = texture.Smooth;
                SetTextureFilter(entry.Gpu, texture.Smooth ? TextureFilter.Bilinear : TextureFilter.Point);
            }
            entry.LastUsed = frame;
            return entry.Gpu;
        }
        RlTexture gpu;
        fixed (Engine.Rendering.Color32* pixels = texture.Pixels)
        {
            var id = Rlgl.LoadTexture(pixels, texture.Width, texture.Height, PixelFormat.UncompressedR8G8B8A8, 1);
            gpu = new RlTexture { Id = id, Width = texture.Width, Height = texture.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        }
        if (gpu.Id == 0)
        {
            Log.Error($"[Render] texture '{texture.Name}' could not be uploaded");
            return default;
        }
        SetTextureFilter(gpu, texture.Smooth ? TextureFilter.Bilinear : TextureFilter.Point);
        SetTextureWrap(gpu, TextureWrap.Repeat);
        textures[texture] = new TextureEntry(gpu, texture.Version, texture.Smooth) { LastUsed = frame };
        return gpu;
    }

    private static void ApplySampling(RlTexture gpu, Texture texture, ref int appliedVersion)
    {
        if (appliedVersion == texture.SamplingVersion)
        {
            return;
        }
        appliedVersion = texture.SamplingVersion;
        SetSampling(gpu, texture);
    }

    /// <summary>The texture's filter and wrap on its GPU copy; the mip chain is read only once it has been built.</summary>
    private static void SetSampling(RlTexture gpu, Texture texture)
    {
        var mipmapped = gpu.Mipmaps > 1 && texture is Engine.Rendering.RenderTexture { UseMipMap: true };
        if (texture.FilterMode == FilterMode.Point)
        {
            SetTextureFilter(gpu, TextureFilter.Point);
            if (mipmapped)
            {
                // raylib's filters have no point filter over a mip chain: the nearest copy's nearest texel.
                Rlgl.TextureParameters(gpu.Id, MinFilterParameter, (int)TextureFilters.MipNearest);
            }
        }
        else
        {
            SetTextureFilter(gpu, mipmapped ? TextureFilter.Trilinear : TextureFilter.Bilinear);
        }
        SetTextureWrap(gpu, texture.WrapMode == TextureWrapMode.Repeat ? TextureWrap.Repeat : TextureWrap.Clamp);
    }

    private void Free(int id)
    {
        if (targets.Remove(id, out var entry))
        {
            UnloadRenderTexture(entry.Target);
        }
    }

    private sealed class TextureEntry(RlTexture gpu, int version, bool smooth)
    {
        public RlTexture Gpu { get; } = gpu;

        public int Version = version;

        public bool Smooth = smooth;

        public int LastUsed;
    }

    private sealed class TargetEntry(WeakReference<Engine.Rendering.RenderTexture> owner, RlRenderTexture target, int version)
    {
        public WeakReference<Engine.Rendering.RenderTexture> Owner { get; } = owner;

        public RlRenderTexture Target = target;

        public int Version { get; } = version;

        public int SamplingVersion = -1;
    }
}
