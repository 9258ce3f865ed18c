using Engine.Core;

namespace Engine.Text;

/// <summary>
/// The text facilities of one host: the fonts texts name, the glyph atlas the backend draws from, the
/// emoji sprites, and the one layout engine shared by the host's texts (a headless host's too: it draws from the
/// outline atlas behind the same seam). Made on first use. Every call runs on the host's main thread.
/// </summary>
public sealed class TextSystem : HostSystem
{
    private readonly Dictionary<string, TextFont> fonts = new(StringComparer.Ordinal);

    // Enabled texts, told when the atlas is replaced. A list rather than the event: rows of a recycled list enable
    // and disable every frame, and each subscription to a multicast event copies its invocation list.
    private readonly RegistryList<IAtlasClient> texts = new();

    private TextSystem(EngineHost host)
    {
        Host = host;
        Owns<IAtlasClient>(texts.Add, texts.Remove);
    }

    public EngineHost Host { get; }

    private IGlyphAtlas atlas = OutlineGlyphAtlas.Instance;

    /// <summary>The glyph atlas (the window's, or the outline atlas of a host without one). Texts rebuild their quads when it changes.</summary>
    public IGlyphAtlas Atlas
    {
        get => atlas;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            if (!ReferenceEquals(atlas, value))
            {
                atlas = value;
                for (var i = texts.Count - 1; i >= 0; i--)
                {
                    texts[i].AtlasReplaced();
                }
                AtlasChanged?.Invoke();
            }
        }
    }

    /// <summary>Raised when <see cref="Atlas"/> is replaced.</summary>
    public event Action? AtlasChanged;

    /// <summary>Emoji pictures, when the game has registered an atlas of them.</summary>
    public IEmojiSprites? Emoji { get; set; }

    /// <summary>The layout engine the host's texts share (main thread only).</summary>
    public TextLayoutEngine Engine { get; } = new();

    /// <summary>The text system of the host running on this thread.</summary>
    public static TextSystem Current =>
        For(EngineHost.Current ?? throw new InvalidOperationException("[Text] no engine host is current on this thread"));

    /// <summary>The text system of <paramref name="host"/>, made on first use.</summary>
    public static TextSystem For(EngineHost host)
    {
        ArgumentNullException.ThrowIfNull(host);
        // The lookup stays free of the factory's closure, which would allocate on every call (every layout and draw).
        return host.Services.Get<TextSystem>() ?? Create(host);
    }

    private static TextSystem Create(EngineHost host) => host.Services.GetOrAdd(() => new TextSystem(host));

    /// <summary>Makes <paramref name="font"/> the font texts call <paramref name="name"/>.</summary>
    public void AddFont(string name, TextFont font)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(font);
        fonts[name] = font;
    }

    /// <summary>The font called <paramref name="name"/>, else the default font (null when there is none at all).</summary>
    public TextFont? FindFont(string? name) =>
        name is not null && fonts.TryGetValue(name, out var font) ? font : TextFont.Default;
}
