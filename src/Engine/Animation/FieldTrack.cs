using Engine.Core;

namespace Engine.Animation;

/// <summary>
/// Curves on a field or property of a component, found by name: on the object at <see cref="Path"/> below the
/// animated object (a '/' separated path of child names; empty for the animated object itself), the first
/// component whose type's name (short or full) is <see cref="Component"/>, the member <see cref="Member"/>.
/// A float track may drive one axis of a vector member, named as "Member.X" (X, Y, Z or W), as a local
/// position's x. Immutable once made; any thread.
/// </summary>
public sealed class FieldTrack
{
    public FieldTrack(string path, string component, string member, FieldKind kind, params AnimationCurve[] curves)
    {
        ArgumentNullException.ThrowIfNull(path);
        ArgumentNullException.ThrowIfNull(component);
        ArgumentNullException.ThrowIfNull(member);
        ArgumentNullException.ThrowIfNull(curves);
        Path = path;
        Component = component;
        Member = member;
        Kind = kind;
        Curves = curves.ToArray();
    }

    public string Path { get; }

    public string Component { get; }

    public string Member { get; }

    public FieldKind Kind { get; }

    /// <summary>One curve, or four (red, green, blue, alpha) for a colour.</summary>
    public IReadOnlyList<AnimationCurve> Curves { get; }

    public float Duration => Curves.Count == 0 ? 0f : Curves.Max(c => c.Duration);

    /// <summary>Null when the track can be played, else what is wrong with it.</summary>
    public string? Validate()
    {
        var expected = Kind == FieldKind.Color ? 4 : 1;
        if (Curves.Count != expected)
        {
            return $"{Curves.Count} curves for a {Kind} field (needs {expected})";
        }
        foreach (var curve in Curves)
        {
            if (curve.Validate() is { } problem)
            {
                return problem;
            }
        }
        return null;
    }
}
