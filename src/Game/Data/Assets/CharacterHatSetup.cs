using System.Numerics;
using Engine.Core;

namespace Game.Data;

/// <summary>Where a hat sits on one character model, in the head bone's space. Main thread.</summary>
public sealed class CharacterHatSetup
{
    /// <summary>Whether this model can wear a hat at all.</summary>
    public bool wears { get; set; } = true;

    /// <summary>The hat's seat on the head (the crown's centre at brow height).</summary>
    public Vector3 position { get; set; }

    /// <summary>Euler angles in degrees.</summary>
    public Vector3 rotation { get; set; }

    /// <summary>The head's radius across (x) and along (y).</summary>
    public Vector2 radius { get; set; }

    /// <summary>From the seat to the top of the head.</summary>
    public float height { get; set; }

    /// <summary>How far a hugging hat sinks below the seat.</summary>
    public float crown { get; set; }

    /// <summary>How far the player may move the hat up, down, forward and back.</summary>
    public Bounds limit { get; set; } = new(new Vector3(0, 0.05f, 0), Vector3.Zero) { Extents = new Vector3(0, 0.1f, 0.2f) };

    /// <summary>Names of the model's parts hidden while a hat is worn.</summary>
    public List<string> hides { get; set; } = [];

    /// <summary>The model's head sizes are entered, so a hat can be fitted.</summary>
    public bool Ready => wears && radius.X > 0.001f && radius.Y > 0.001f && height > 0.001f;

    public float MeanRadius => (radius.X + radius.Y) * 0.5f;
}
