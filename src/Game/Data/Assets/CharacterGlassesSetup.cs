using System.Numerics;
using Engine.Core;

namespace Game.Data;

/// <summary>Where glasses sit on one character model, in the head bone's space. Main thread.</summary>
public sealed class CharacterGlassesSetup
{
    public bool wears { get; set; } = true;

    /// <summary>The bridge of the nose.</summary>
    public Vector3 position { get; set; }

    /// <summary>Euler angles in degrees.</summary>
    public Vector3 rotation { get; set; }

    /// <summary>The face's width at the temples.</summary>
    public float width { get; set; }

    /// <summary>How deep the arms reach back, as a share of the frame's own depth.</summary>
    public float depth { get; set; } = 1;

    public Bounds limit { get; set; } = new(new Vector3(0, 0, 0.0325f), Vector3.Zero) { Extents = new Vector3(0, 0.07f, 0.0475f) };

    public List<string> hides { get; set; } = [];

    public bool Ready => wears && width > 0.001f;
}
