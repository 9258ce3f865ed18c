using Engine;
using Engine.Core;
using Engine.Rendering;

namespace Game.Cameras;

/// <summary>
/// Chooses which follow places the camera rig: the live, enabled <see cref="ThirdPersonFollow"/> of highest
/// priority (the latest enabled wins a tie), and places the rig from it when the camera system updates it by hand.
/// The follows of a host are kept per host. Main thread.
/// </summary>
public static class CameraBrain
{
    private static readonly ServiceKey<List<ThirdPersonFollow>> Follows = new("CameraBrain.Follows");

    /// <summary>The follow that places the camera now, or none.</summary>
    public static ThirdPersonFollow? Active
    {
        get
        {
            if (EngineHost.Current is null)
            {
                return null;
            }
            var list = Follows.GetOrCreate(static () => new List<ThirdPersonFollow>());
            ThirdPersonFollow? best = null;
            for (var i = list.Count - 1; i >= 0; i--)
            {
                var follow = list[i];
                if (!EngineObject.IsAlive(follow))
                {
                    list.RemoveAt(i);
                    continue;
                }
                if (follow.IsActiveAndEnabled && (best is null || follow.Priority > best.Priority))
                {
                    best = follow;
                }
            }
            return best;
        }
    }

    internal static void Register(ThirdPersonFollow follow)
    {
        var list = Follows.GetOrCreate(static () => new List<ThirdPersonFollow>());
        list.Remove(follow);
        list.Add(follow);
    }

    internal static void Unregister(ThirdPersonFollow follow)
    {
        if (EngineHost.Current is not null)
        {
            Follows.GetOrCreate(static () => new List<ThirdPersonFollow>()).Remove(follow);
        }
    }

    /// <summary>Places <paramref name="rig"/> from the active follow; without one the rig stays where it is.</summary>
    public static bool UpdateRig(Transform rig, Camera? camera, float deltaTime) =>
        Active is { } follow && follow.Place(rig, camera, deltaTime);
}
