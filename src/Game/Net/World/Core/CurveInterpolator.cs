namespace Zyvel.GameNetwork.General.Core;

/// <summary>
/// The blending rule of a <see cref="DataCurve{T, TInterpolator}"/>. Implemented by small stateless structs so that
/// the curve's generic code is specialised per rule and the blend inlines (no interface call per evaluation).
/// </summary>
public interface CurveInterpolator<T>
{
    /// <summary>The value a fraction <paramref name="u"/> (0..1) of the way from <paramref name="a"/> to <paramref name="b"/>.</summary>
    T Interpolate(T a, T b, float u);
}
