/*
 * Forwards each call to the ShaderValues of whichever host is current at that moment, so one name
 * can hold different values in different hosts.
 */
using System.Numerics;
using Engine.Core;
using Engine.Ui;

namespace Engine.Rendering;

/// <summary>The current host's global shader values (see <see cref="ShaderValues"/>). Main thread.</summary>
public static class ShaderGlobals
{
    public static ShaderValues Current => RenderContext.Current.Globals;

    public static void SetFloat(string name, float value) => Current.SetFloat(name, value);

    /// <summary>
    /// Stored as a float, so whole numbers beyond 16777216 can be rounded: 16777217 becomes
    /// 16777216.
    /// </summary>
    public static void SetInt(string name, int value) => Current.SetInt(name, value);

    public static void SetVector(string name, Vector4 value) => Current.SetVector(name, value);

    public static void SetColor(string name, Color value) => Current.SetColor(name, value);

    public static void SetMatrix(string name, Matrix4x4 value) => Current.SetMatrix(name, value);

    /// <summary>
    /// One element that is not finite refuses the whole array, and the earlier array stays.
    /// </summary>
    public static void SetFloatArray(string name, ReadOnlySpan<float> values) => Current.SetFloatArray(name, values);

    public static void SetVectorArray(string name, ReadOnlySpan<Vector4> values) => Current.SetVectorArray(name, values);

    public static void SetMatrixArray(string name, ReadOnlySpan<Matrix4x4> values) => Current.SetMatrixArray(name, values);

    /// <summary>
    /// Null removes the name and still raises Version.
    /// </summary>
    public static void SetTexture(string name, ITexture? value) => Current.SetTexture(name, value);

    public static float GetFloat(string name) => Current.GetFloat(name);

    public static Vector4 GetVector(string name) => Current.GetVector(name);

    /// <summary>
    /// Reads the same table as GetVector, so a vector set under this name comes back as a colour.
    /// </summary>
    public static Color GetColor(string name) => Current.GetColor(name);

    /// <summary>
    /// A name never set gives the identity, not a zero matrix.
    /// </summary>
    public static Matrix4x4 GetMatrix(string name) => Current.GetMatrix(name);
}
