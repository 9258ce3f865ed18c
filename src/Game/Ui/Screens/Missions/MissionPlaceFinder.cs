using System.Numerics;
using Engine;
using Engine.Core;
using Game.Places;
using Game.Story.Missions;

namespace Game.Ui.Screens.Missions;

/// <summary>
/// Finds where in the city a mission can be done, for the list's locate button: a "visit" or "work" mission names a
/// place by its object's name in <see cref="MissionRecord.target"/>. Other kinds (walking, driving, tipping, rides)
/// happen anywhere and are not located. Main thread.
/// </summary>
public static class MissionPlaceFinder
{
    private static readonly List<InteractionBase> Scratch = new();

    /// <summary>The kinds that name a place to go to.</summary>
    public static bool CanLocate(string? kind) => kind is "visit" or "work";

    /// <summary>The place of <paramref name="mission"/> nearest to <paramref name="from"/>; null when there is none in the scene.</summary>
    public static Transform? Find(MissionRecord? mission, Vector3 from)
    {
        if (mission is null || !CanLocate(mission.kind) || string.IsNullOrEmpty(mission.target))
        {
            return null;
        }
        Scratch.Clear();
        GameObject.FindObjectsOfType(Scratch);
        Transform? best = null;
        var bestDistance = float.MaxValue;
        foreach (var place in Scratch)
        {
            if (place is null || !EngineObject.IsAlive(place) || !place.GameObject.Name.Contains(mission.target, StringComparison.OrdinalIgnoreCase))
            {
                continue;
            }
            var d = Vector3.DistanceSquared(place.Transform.Position, from);
            if (d < bestDistance)
            {
                bestDistance = d;
                best = place.Transform;
            }
        }
        Scratch.Clear();
        return best;
    }
}
