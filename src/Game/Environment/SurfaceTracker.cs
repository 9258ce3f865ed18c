using Engine;
using Engine.Core;
using Engine.Physics;

namespace Game.CityEnvironment;

/// <summary>
/// Which surface areas a rigid body is inside, oldest first, with the number of its colliders inside each; the
/// newest area that still exists is the body's surface (<see cref="CurrentArea"/>). Main thread.
/// </summary>
public sealed class SurfaceTracker : Behaviour
{
    private readonly List<SurfaceArea> areas = new();
    private readonly List<int> counts = new();

    /// <summary>The areas held, oldest first.</summary>
    public IReadOnlyList<SurfaceArea> Areas => areas;

    /// <summary>The colliders inside each area of <see cref="Areas"/>.</summary>
    public IReadOnlyList<int> Counts => counts;

    /// <summary>
    /// The area whose footstep, swim sound and tyre tint apply now: the newest held area that still exists, else
    /// the global area, which may be none.
    /// </summary>
    public SurfaceArea? CurrentArea
    {
        get
        {
            for (var i = areas.Count - 1; i >= 0; i--)
            {
                if (EngineObject.IsAlive(areas[i]))
                {
                    return areas[i];
                }
            }

            return SurfaceArea.Global;
        }
    }

    /// <summary>The tracker on the body's object, added when missing; none for no body.</summary>
    public static SurfaceTracker? GetOrAdd(Rigidbody? body)
    {
        if (body is null || body.IsDestroyed)
        {
            return null;
        }

        return body.GetComponent<SurfaceTracker>() ?? body.GameObject.AddComponent<SurfaceTracker>();
    }

    /// <summary>Counts one collider into <paramref name="area"/>.</summary>
    public void EnterArea(SurfaceArea area)
    {
        var i = areas.IndexOf(area);
        if (i >= 0)
        {
            counts[i]++;
            return;
        }

        areas.Add(area);
        counts.Add(1);
    }

    /// <summary>Counts one collider out; true when the area is no longer held (also when it never was).</summary>
    public bool ExitArea(SurfaceArea area)
    {
        var i = areas.IndexOf(area);
        if (i < 0)
        {
            return true;
        }

        if (--counts[i] >= 1)
        {
            return false;
        }

        areas.RemoveAt(i);
        counts.RemoveAt(i);
        return true;
    }

    /// <summary>Drops the area whatever its count.</summary>
    public void ForgetArea(SurfaceArea area)
    {
        var i = areas.IndexOf(area);
        if (i >= 0)
        {
            areas.RemoveAt(i);
            counts.RemoveAt(i);
        }
    }
}
