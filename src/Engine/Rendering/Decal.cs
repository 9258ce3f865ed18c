using System.Numerics;

namespace Engine.Rendering;

/// <summary>
/// One mark laid on a surface (a splat, a tyre mark): a quad on the surface's plane, fully there until its
/// last <see cref="Fade"/> seconds, then fading out until its <see cref="Life"/> ends. Made by
/// <see cref="DecalSet.Place"/>; reused once gone. Main thread.
/// </summary>
public sealed class Decal
{
    internal Decal()
    {
    }

    public Vector3 Position { get; internal set; }

    /// <summary>Unit normal of the surface it lies on.</summary>
    public Vector3 Normal { get; internal set; }

    /// <summary>Unit direction of its length along the surface.</summary>
    public Vector3 Along { get; internal set; }

    /// <summary>Length (along) and width in metres.</summary>
    public Vector2 Size { get; internal set; }

    public Material Material { get; internal set; } = null!;

    public Color Color { get; internal set; }

    /// <summary>Seconds from placing to removal.</summary>
    public float Life { get; internal set; }

    /// <summary>Seconds of fading before removal.</summary>
    public float Fade { get; internal set; }

    /// <summary>Seconds since it was placed.</summary>
    public float Age { get; internal set; }

    /// <summary>The layer of cameras that show it.</summary>
    public int Layer { get; internal set; }

    /// <summary>False once its life ended or a newer mark took its place.</summary>
    public bool IsAlive { get; internal set; }

    /// <summary>How opaque it is now: 1 until the fade starts, then down to 0.</summary>
    public float Alpha
    {
        get
        {
            if (!IsAlive)
            {
                return 0f;
            }
            var remaining = Life - Age;
            return Fade <= 0 ? (remaining > 0 ? 1f : 0f) : MathX.Clamp01(remaining / Fade);
        }
    }
}
