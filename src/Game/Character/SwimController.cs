using System.Numerics;
using Game.CityEnvironment;

namespace Game.Character;

/// <summary>
/// The character's swimming: which water areas hold it and whether it swims. The root drives its steps; until the
/// swimming itself is filled in the character is never in water. Main thread.
/// </summary>
public sealed class SwimController
{
    private readonly RootCharacter root;
    private readonly List<WaterArea> areas = new();

    public SwimController(RootCharacter root) => this.root = root;

    /// <summary>The character this controller serves.</summary>
    public RootCharacter Root => root;

    /// <summary>Some water area holds the character.</summary>
    public bool InWater => areas.Count > 0 && Swimming;

    /// <summary>The character swims (at the surface or below it).</summary>
    public bool Swimming { get; private set; }

    /// <summary>The swimming speed the movement sound follows.</summary>
    public float Speed { get; private set; }

    /// <summary>The water areas the character is in, latest last.</summary>
    public IReadOnlyList<WaterArea> Areas => areas;

    public void Start()
    {
    }

    public void FrameStep()
    {
    }

    public void LateStep()
    {
    }

    public void PhysicsStep()
    {
    }

    /// <summary>The velocity in water from the body's current one.</summary>
    public Vector3 WaterVelocity(Vector3 current) => current;

    public void OnWaterAreaEnter(WaterArea area)
    {
        if (area is not null && !areas.Contains(area))
        {
            areas.Add(area);
        }
    }

    public void OnWaterAreaExit(WaterArea area) => areas.Remove(area);

    public void Release() => areas.Clear();

    /// <summary>Scales the walk (slower in shallow water); 1 on land.</summary>
    public float SpeedFactor => 1f;

    /// <summary>Deep enough water lies below the character to swim in.</summary>
    public bool WaterBelow() => false;

    /// <summary>The body the controller follows this frame.</summary>
    public BaseCharacter? Body { get; set; }
}
