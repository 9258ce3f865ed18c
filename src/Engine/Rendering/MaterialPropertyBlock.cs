using System.Numerics;

namespace Engine.Rendering;

/// <summary>
/// Named shader values set on one renderer, over those of its shared <see cref="Material"/>, so that
/// objects can differ in colour without a material each. Main thread only.
/// </summary>
public sealed class MaterialPropertyBlock
{
    private readonly Dictionary<string, Color> colors = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float> floats = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Vector4> vectors = new(StringComparer.Ordinal);

    public bool IsEmpty => colors.Count == 0 && floats.Count == 0 && vectors.Count == 0;

    public void SetColor(string name, Color value) => colors[Material.Canonical(name)] = value;

    public void SetFloat(string name, float value) => floats[name] = value;

    public void SetVector(string name, Vector4 value) => vectors[name] = value;

    public bool TryGetColor(string name, out Color value) => colors.TryGetValue(Material.Canonical(name), out value);

    public bool TryGetFloat(string name, out float value) => floats.TryGetValue(name, out value);

    public bool TryGetVector(string name, out Vector4 value) => vectors.TryGetValue(name, out value);

    public Color GetColor(string name) => TryGetColor(name, out var value) ? value : default;

    public float GetFloat(string name) => TryGetFloat(name, out var value) ? value : 0;

    public Vector4 GetVector(string name) => TryGetVector(name, out var value) ? value : default;

    public void Clear()
    {
        colors.Clear();
        floats.Clear();
        vectors.Clear();
    }
}
