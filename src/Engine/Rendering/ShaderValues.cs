using System.Numerics;
using Engine.Core;
using Engine.Ui;

namespace Engine.Rendering;

/// <summary>
/// The global values shaders read by name (floats, vectors, colours, matrices, their arrays and textures),
/// one set per host. A value that is not a finite number is refused with one "[Render]" line and the old
/// value stays. Arrays are copied in, so callers may reuse their buffers. Main thread.
/// </summary>
public sealed class ShaderValues
{
    private readonly Dictionary<string, float> floats = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Vector4> vectors = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Matrix4x4> matrices = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float[]> floatArrays = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Vector4[]> vectorArrays = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Matrix4x4[]> matrixArrays = new(StringComparer.Ordinal);
    private readonly Dictionary<string, ITexture> textures = new(StringComparer.Ordinal);
    private readonly ShaderValueReport report = new("global shader");

    /// <summary>Grows on every accepted change, so a backend can tell when to upload again.</summary>
    public int Version { get; private set; }

    public void SetFloat(string name, float value)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (report.Accept(name, value))
        {
            floats[name] = value;
            Version++;
        }
    }

    public void SetInt(string name, int value) => SetFloat(name, value);

    public void SetVector(string name, Vector4 value)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (report.Accept(name, value))
        {
            vectors[name] = value;
            Version++;
        }
    }

    /// <summary>Kept as a vector (r, g, b, a), as shaders read it.</summary>
    public void SetColor(string name, Color value) => SetVector(name, new Vector4(value.R, value.G, value.B, value.A));

    public void SetMatrix(string name, Matrix4x4 value)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (report.Accept(name, value))
        {
            matrices[name] = value;
            Version++;
        }
    }

    public void SetFloatArray(string name, ReadOnlySpan<float> values)
    {
        ArgumentNullException.ThrowIfNull(name);
        foreach (var v in values)
        {
            if (!report.Accept(name, v))
            {
                return;
            }
        }
        values.CopyTo(Slot(floatArrays, name, values.Length));
        Version++;
    }

    public void SetVectorArray(string name, ReadOnlySpan<Vector4> values)
    {
        ArgumentNullException.ThrowIfNull(name);
        foreach (var v in values)
        {
            if (!report.Accept(name, v))
            {
                return;
            }
        }
        values.CopyTo(Slot(vectorArrays, name, values.Length));
        Version++;
    }

    public void SetMatrixArray(string name, ReadOnlySpan<Matrix4x4> values)
    {
        ArgumentNullException.ThrowIfNull(name);
        foreach (var v in values)
        {
            if (!report.Accept(name, v))
            {
                return;
            }
        }
        values.CopyTo(Slot(matrixArrays, name, values.Length));
        Version++;
    }

    public void SetTexture(string name, ITexture? value)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (value is null)
        {
            textures.Remove(name);
        }
        else
        {
            textures[name] = value;
        }
        Version++;
    }

    /// <summary>The float, or 0 when never set.</summary>
    public float GetFloat(string name) => floats.TryGetValue(name, out var v) ? v : 0f;

    public bool TryGetFloat(string name, out float value) => floats.TryGetValue(name, out value);

    public int GetInt(string name) => (int)GetFloat(name);

    /// <summary>The vector, or zero when never set.</summary>
    public Vector4 GetVector(string name) => vectors.TryGetValue(name, out var v) ? v : default;

    public bool TryGetVector(string name, out Vector4 value) => vectors.TryGetValue(name, out value);

    public Color GetColor(string name)
    {
        var v = GetVector(name);
        return new Color(v.X, v.Y, v.Z, v.W);
    }

    /// <summary>The matrix, or the identity when never set.</summary>
    public Matrix4x4 GetMatrix(string name) => matrices.TryGetValue(name, out var v) ? v : Matrix4x4.Identity;

    public ReadOnlySpan<float> GetFloatArray(string name) => floatArrays.TryGetValue(name, out var v) ? v : default;

    public ReadOnlySpan<Vector4> GetVectorArray(string name) => vectorArrays.TryGetValue(name, out var v) ? v : default;

    public ReadOnlySpan<Matrix4x4> GetMatrixArray(string name) => matrixArrays.TryGetValue(name, out var v) ? v : default;

    public ITexture? GetTexture(string name) => textures.TryGetValue(name, out var v) ? v : null;

    private static T[] Slot<T>(Dictionary<string, T[]> table, string name, int length)
    {
        if (!table.TryGetValue(name, out var array) || array.Length != length)
        {
            array = new T[length];
            table[name] = array;
        }
        return array;
    }
}
