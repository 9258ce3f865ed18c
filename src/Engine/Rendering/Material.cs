using System.Numerics;

namespace Engine.Rendering;

/// <summary>
/// How a surface is shaded: a base colour (multiplied with the vertex colours), lit by the scene's
/// lights unless <see cref="Unlit"/>, and named values for shaders. Shared by every renderer that holds
/// it; per-object changes go into a renderer's <see cref="MaterialPropertyBlock"/>. Main thread only.
/// </summary>
public sealed class Material
{
    /// <summary>The name the base colour goes by; "_Color" is accepted as the same property.</summary>
    public const string BaseColorProperty = "_BaseColor";

    private const string ColorAlias = "_Color";

    private readonly Dictionary<string, Color> colors = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float> floats = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Vector4> vectors = new(StringComparer.Ordinal);

    public Material(string name = "Material")
    {
        Name = name;
        colors[BaseColorProperty] = Color.White;
    }

    public Material(Color color, string name = "Material")
        : this(name)
    {
        Color = color;
    }

    /// <summary>A copy that can be changed without touching this material.</summary>
    public Material(Material source)
        : this(source.Name)
    {
        ArgumentNullException.ThrowIfNull(source);
        Unlit = source.Unlit;
        RenderQueue = source.RenderQueue;
        foreach (var pair in source.colors)
        {
            colors[pair.Key] = pair.Value;
        }
        foreach (var pair in source.floats)
        {
            floats[pair.Key] = pair.Value;
        }
        foreach (var pair in source.vectors)
        {
            vectors[pair.Key] = pair.Value;
        }
    }

    public string Name { get; set; }

    public Color Color
    {
        get => colors[BaseColorProperty];
        set => colors[BaseColorProperty] = value;
    }

    /// <summary>When set the colour is drawn as it is, without lights.</summary>
    public bool Unlit { get; set; }

    /// <summary>Draw order among materials: lower first. 3000 and above (or alpha below 1) draw as transparent, back to front.</summary>
    public int RenderQueue { get; set; } = 2000;

    public bool IsTransparent => RenderQueue >= 3000 || Color.A < 1f;

    public void SetColor(string name, Color value) => colors[Canonical(name)] = value;

    public Color GetColor(string name) => colors.TryGetValue(Canonical(name), out var value) ? value : default;

    public void SetFloat(string name, float value) => floats[name] = value;

    public float GetFloat(string name) => floats.TryGetValue(name, out var value) ? value : 0;

    public void SetVector(string name, Vector4 value) => vectors[name] = value;

    public Vector4 GetVector(string name) => vectors.TryGetValue(name, out var value) ? value : default;

    public bool HasProperty(string name) =>
        colors.ContainsKey(Canonical(name)) || floats.ContainsKey(name) || vectors.ContainsKey(name);

    internal static string Canonical(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        return name == ColorAlias ? BaseColorProperty : name;
    }
}
