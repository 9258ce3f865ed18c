using Engine.Core;

namespace Engine.Animation;

/// <summary>The type of a component field a <see cref="FieldTrack"/> drives.</summary>
public enum FieldKind
{
    /// <summary>A float: blended between states.</summary>
    Float = 0,

    /// <summary>An int: the curve's value rounded to the nearest whole number.</summary>
    Int = 1,

    /// <summary>A bool: true while the curve is above one half.</summary>
    Bool = 2,

    /// <summary>A <see cref="Color"/> from four curves (red, green, blue, alpha): blended between states.</summary>
    Color = 3,
}
