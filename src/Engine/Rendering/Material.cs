using System.Numerics;
using Engine.Core;
using Engine.Diagnostics;
using Engine.Ui;

namespace Engine.Rendering;

/// <summary>
/// How a surface is shaded: with which of the engine's shaders (<see cref="Shader"/>: lit, unlit or
/// vertex-coloured), a base colour, a main texture, and named values for shaders. Shared by every renderer that holds
/// it; per-object changes go into a renderer's <see cref="MaterialPropertyBlock"/>. Main thread only.
/// </summary>
public sealed class Material
{
    /// <summary>The name the base colour goes by; "_Color" is accepted as the same property.</summary>
    public const string BaseColorProperty = "_BaseColor";

    /// <summary>The name of the main texture; "_MainTex" is accepted as the same property.</summary>
    public const string BaseMapProperty = "_BaseMap";

    /// <summary>The main texture's tiling (x, y) and offset (z, w).</summary>
    public const string BaseMapTilingProperty = "_BaseMap_ST";

    /// <summary>Light the surface gives off itself, added after lighting (lit windows at night).</summary>
    public const string EmissionColorProperty = "_EmissionColor";

    /// <summary>
    /// A colour that takes the place of the vertex colour as far as a mesh's <see cref="Mesh.Uv1"/> x says (0 keeps
    /// the vertex colour, 1 replaces it), with the lit and the unlit shader: one material recolours a marked region
    /// (a body's clothes) in the same draw. Unset, the mask is not read.
    /// </summary>
    public const string MaskColorProperty = "_MaskColor";

    /// <summary>The same as <see cref="MaskColorProperty"/> for a second region, marked by <see cref="Mesh.Uv1"/> y.</summary>
    public const string SecondMaskColorProperty = "_MaskColor2";

    private const string ColorAlias = "_Color";
    private const string BaseMapAlias = "_MainTex";

    private readonly Dictionary<string, Color> colors = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float> floats = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Vector4> vectors = new(StringComparer.Ordinal);
    private readonly Dictionary<string, ITexture> textures = new(StringComparer.Ordinal);
    private readonly ShaderValueReport report = new("material");
    private int uvSet;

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
        Shader = source.Shader;
        MainTextureUvSet = source.MainTextureUvSet;
        RenderQueue = source.RenderQueue;
        EmissionGlobal = source.EmissionGlobal;
        AlphaProperty = source.AlphaProperty;
        GlobalPrefix = source.GlobalPrefix;
        DoubleSided = source.DoubleSided;
        BlendMode = source.BlendMode;
        foreach (var pair in source.textures)
        {
            textures[pair.Key] = pair.Value;
        }
        foreach (var pair in source.colors)
        {
            colors[pair.Key] = pair.Value;
        }
        MaskChannels = source.MaskChannels;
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
        set => SetColor(BaseColorProperty, value);
    }

    /// <summary>The main texture ("_BaseMap"), multiplied with the colour; null draws the colour alone.</summary>
    public ITexture? MainTexture
    {
        get => GetTexture(BaseMapProperty);
        set => SetTexture(BaseMapProperty, value);
    }

    /// <summary>The main texture's tiling and offset ("_BaseMap_ST"): (1, 1, 0, 0) unless set.</summary>
    public Vector4 MainTextureScaleOffset =>
        vectors.TryGetValue(BaseMapTilingProperty, out var st) ? st : new Vector4(1, 1, 0, 0);

    /// <summary>
    /// The name of a global shader float that scales the emission colour (for instance a night factor that
    /// lights windows up after dusk); null: the emission shows as it is.
    /// </summary>
    public string? EmissionGlobal { get; set; }

    /// <summary>
    /// The name of a float that scales the drawn colour's alpha, read from the renderer's property block (else from
    /// the material; 1 when neither has it): one material faded per renderer, as a growing ring or a dying mark.
    /// Null: the alpha is the colour's own.
    /// </summary>
    public string? AlphaProperty { get; set; }

    /// <summary>
    /// For a shader that takes its inputs from global shader values (<see cref="ShaderKind.ColorGrade"/>): what their
    /// names start with, so that the writer of the values picks them ("_Grade" gives "_GradeExposure" and so on).
    /// </summary>
    public string? GlobalPrefix { get; set; }

    /// <summary>How transparent draws mix with what is behind them.</summary>
    public BlendMode BlendMode { get; set; }

    /// <summary>Both faces of each triangle are drawn (leaves, ribbons, signs seen from behind).</summary>
    public bool DoubleSided { get; set; }

    /// <summary>The shader it draws with.</summary>
    public ShaderKind Shader { get; set; }

    /// <summary>
    /// True when it draws without lights (the unlit or the vertex-colour shader). Setting it picks the unlit
    /// shader (a vertex-colour material stays one); clearing it picks the lit shader.
    /// </summary>
    public bool Unlit
    {
        get => Shader != ShaderKind.Lit;
        set => Shader = !value ? ShaderKind.Lit : Shader == ShaderKind.Lit ? ShaderKind.Unlit : Shader;
    }

    /// <summary>
    /// Which texture coordinates of a mesh map the main texture: 0 (<see cref="Mesh.Uv"/>, the default),
    /// 1 (<see cref="Mesh.Uv1"/>) or 2 (<see cref="Mesh.Uv2"/>). Another number is refused with one "[Render]" line.
    /// </summary>
    public int MainTextureUvSet
    {
        get => uvSet;
        set
        {
            if (value is < 0 or > 2)
            {
                Log.Error($"[Render] material '{Name}' refused texture coordinate set {value}: a mesh has sets 0, 1 and 2");
                return;
            }
            uvSet = value;
        }
    }

    /// <summary>
    /// Which mask colours are set: x is 1 with <see cref="MaskColorProperty"/>, y with
    /// <see cref="SecondMaskColorProperty"/>; (0, 0) draws exactly as a material without masks.
    /// </summary>
    public Vector2 MaskChannels { get; private set; }

    /// <summary>Draw order among materials: lower first. 3000 and above (or alpha below 1) draw as transparent, back to front.</summary>
    public int RenderQueue { get; set; } = 2000;

    /// <summary>Drawn after the opaque draws, back to front: a late queue, a see-through colour, or the vertex-colour shader (always blended).</summary>
    public bool IsTransparent => RenderQueue >= 3000 || Color.A < 1f || Shader == ShaderKind.VertexColor;

    /// <summary>Sets a colour; a colour with a channel that is not a finite number is refused with one "[Render]" line.</summary>
    public void SetColor(string name, Color value)
    {
        var key = Canonical(name);
        if (report.Accept(key, value))
        {
            colors[key] = value;
            if (key == MaskColorProperty)
            {
                MaskChannels = MaskChannels with { X = 1 };
            }
            else if (key == SecondMaskColorProperty)
            {
                MaskChannels = MaskChannels with { Y = 1 };
            }
        }
    }

    public Color GetColor(string name) => colors.TryGetValue(Canonical(name), out var value) ? value : default;

    /// <summary>Sets a float; NaN or infinity is refused with one "[Render]" line.</summary>
    public void SetFloat(string name, float value)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (report.Accept(name, value))
        {
            floats[name] = value;
        }
    }

    public float GetFloat(string name) => floats.TryGetValue(name, out var value) ? value : 0;

    /// <summary>Sets a vector; one with a component that is not a finite number is refused with one "[Render]" line.</summary>
    public void SetVector(string name, Vector4 value)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (report.Accept(name, value))
        {
            vectors[name] = value;
        }
    }

    public void SetTexture(string name, ITexture? value)
    {
        var key = CanonicalTexture(name);
        if (value is null)
        {
            textures.Remove(key);
        }
        else
        {
            textures[key] = value;
        }
    }

    public ITexture? GetTexture(string name) => textures.TryGetValue(CanonicalTexture(name), out var value) ? value : null;

    public Vector4 GetVector(string name) => vectors.TryGetValue(name, out var value) ? value : default;

    public bool HasProperty(string name) =>
        colors.ContainsKey(Canonical(name)) || floats.ContainsKey(name) || vectors.ContainsKey(name) || textures.ContainsKey(CanonicalTexture(name));

    internal static string Canonical(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        return name == ColorAlias ? BaseColorProperty : name;
    }

    internal static string CanonicalTexture(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        return name == BaseMapAlias ? BaseMapProperty : name;
    }
}
