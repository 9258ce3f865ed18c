using Engine.Rendering;
using Engine.Ui;

namespace Engine.Raylib.Ui;

/// <summary>A texture raylib already holds (a font page): drawn as it is, never uploaded or unloaded by the UI.</summary>
internal sealed class NativeTexture(Raylib_cs.Texture2D texture) : ITexture
{
    public Raylib_cs.Texture2D Texture { get; } = texture;

    public int Width => Texture.Width;

    public int Height => Texture.Height;
}
