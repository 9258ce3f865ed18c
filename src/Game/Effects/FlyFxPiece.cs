using System.Numerics;
using Engine;
using Engine.Core;
using Engine.Rendering;

namespace Game.Effects;

/// <summary>One flying piece: its objects (glow behind, picture in front, an optional trail) and where it is on its path.</summary>
public sealed class FlyFxPiece
{
    public GameObject gameObject = null!;
    public Transform picture = null!;
    public Transform glow = null!;
    public SpriteRenderer pictureRenderer = null!;
    public SpriteRenderer glowRenderer = null!;
    public TrailRenderer? trail;
    public FlyFxFlight flight = null!;

    /// <summary>The profile it flies with (its flight's, kept for the fall after the flight is over).</summary>
    public FlyFxProfile profile = null!;
    public int index;
    public Vector3 start;
    public Vector3 sprayPoint;
    public Vector3 arcOffset;
    public Vector3 scatterOffset;
    public float elapsed;
    public float life;
    public float size;
    public float scaleFactor;
    public float flipPhase;
    public float rollAngle;
    public float rollSpeed;
    public bool landed;
    public float timeSinceLanding;
    public Vector3 velocity;

    /// <summary>The larger side of the sprite in world units (at least 0.0001); 1 without a sprite.</summary>
    public float spriteSize = 1f;
}
