using System.Numerics;
using Engine.Core;
using Engine.Ui;

namespace Engine.Rendering;

/// <summary>
/// Named shader values set on one renderer, over those of its shared <see cref="Material"/>, so that
/// objects can differ in colour, texture or tiling without a material each; the shared material is never
/// touched. Values that are not finite numbers are refused with one "[Render]" line. Main thread only.
/// </summary>
public sealed class MaterialPropertyBlock
{
    private readonly Dictionary<string, Color> colors = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float> floats = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Vector4> vectors = new(StringComparer.Ordinal);
    private readonly Dictionary<string, ITexture> textures = new(StringComparer.Ordinal);
    private readonly ShaderValueReport report = new("property block");

    public bool IsEmpty => colors.Count == 0 && floats.Count == 0 && vectors.Count == 0 && textures.Count == 0;

    public void SetColor(string name, Color value)
    {
        var key = Material.Canonical(name);
        if (report.Accept(key, value))
        {
            colors[key] = value;
        }
    }

    public void SetFloat(string name, float value)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (report.Accept(name, value))
        {
            floats[name] = value;
        }
    }

    public void SetVector(string name, Vector4 value)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (report.Accept(name, value))
        {
            vectors[name] = value;
        }
    }

    /// <summary>Sets a texture ("_BaseMap" is the main one); null removes it, so the material's shows again.</summary>
    public void SetTexture(string name, ITexture? value)
    {
        var key = Material.CanonicalTexture(name);
        if (value is null)
        {
            textures.Remove(key);
        }
        else
        {
            textures[key] = value;
        }
    }

    public bool TryGetColor(string name, out Color value) => colors.TryGetValue(Material.Canonical(name), out value);

    public bool TryGetFloat(string name, out float value) => floats.TryGetValue(name, out value);

    public bool TryGetVector(string name, out Vector4 value) => vectors.TryGetValue(name, out value);

    public bool TryGetTexture(string name, out ITexture? value)
    {
        var found = textures.TryGetValue(Material.CanonicalTexture(name), out var texture);
        value = texture;
        return found;
    }

    public Color GetColor(string name) => TryGetColor(name, out var value) ? value : default;

    public float GetFloat(string name) => TryGetFloat(name, out var value) ? value : 0;

    public Vector4 GetVector(string name) => TryGetVector(name, out var value) ? value : default;

    public ITexture? GetTexture(string name) => TryGetTexture(name, out var value) ? value : null;

    public void Clear()
    {
        colors.Clear();
        floats.Clear();
        vectors.Clear();
        textures.Clear();
    }
}
