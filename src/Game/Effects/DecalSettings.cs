using System.Numerics;
using Engine.Rendering;

namespace Game.Effects;

/// <summary>How the marks of one kind of hit look and behave (usually a field of the component that places them).</summary>
public sealed class DecalSettings
{
    /// <summary>Material of projector marks; without it none is made.</summary>
    public Material? projectorMaterial;

    /// <summary>Material of mesh marks (its shader should take vertex colours: their alpha fades the mark); without it none is made.</summary>
    public Material? material;

    /// <summary>The base size is drawn uniformly between x and y, in metres.</summary>
    public Vector2 size = new(0.35f, 0.5f);

    /// <summary>Seconds from placing to removal.</summary>
    public float life = 5f;

    /// <summary>Seconds of fading before removal.</summary>
    public float fade = 1.5f;

    /// <summary>Extra length along the hit direction at full speed, as a fraction of the size.</summary>
    public float stretch = 0.45f;

    /// <summary>Random turn about the normal, plus or minus this many degrees; above 0 also mirrors at random.</summary>
    public float randomTurn = 20f;

    /// <summary>Half the projection depth of projector marks, in metres.</summary>
    public float depth = 0.25f;

    /// <summary>Vertices per side of mesh marks, used clamped to 2..8.</summary>
    public int grid = 5;

    /// <summary>Marks may be placed on characters (projector marks only).</summary>
    public bool onCharacters = true;

    public float characterSize = 0.6f;

    /// <summary>Length of the drip run, as a fraction of the size at full slope; 0 disables dripping.</summary>
    public float drip = 0.8f;

    /// <summary>Seconds the drip takes to run out.</summary>
    public float dripTime = 4f;

    /// <summary>Surface slope in degrees from which marks drip.</summary>
    public float dripFromSlope = 15f;

    /// <summary>How much a mesh drip narrows toward its end (0 none, 1 to a point).</summary>
    public float dripNarrow = 0.55f;
}
