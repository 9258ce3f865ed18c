using System.Numerics;
using Engine.Core;
using Engine.Rendering;

namespace Game.Ui.Map;

/// <summary>
/// A pin on the map: where its target stood when it was set, its icon and its locator. The pin lives while its
/// locator does; the locator belongs to the scene and may go from outside (it goes when its target goes).
/// </summary>
public sealed class MapPin
{
    public Vector3 Position { get; init; }

    public Sprite? Icon { get; init; }

    public Locator? Locator { get; init; }

    /// <summary>The place the pin was set for, or null for a point on open ground.</summary>
    public MapElement? Element { get; set; }

    public bool RemoveOnArrival { get; init; }

    public bool IsAlive => Locator is { } locator && EngineObject.IsAlive(locator);
}
