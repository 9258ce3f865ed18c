using System.Numerics;
using Engine;
using Engine.Core;
using Game.Character;
using Game.Core;

namespace Game.Ui.Hud;

/// <summary>
/// The map window: a marker per character it shows, the places it knows by tag ("Bank", "BusStop") and the pins set
/// on them. One per host. Main thread.
/// </summary>
public sealed class UIMapWindow : Behaviour
{
    private readonly Dictionary<RootCharacter, GameObject> markers = new();
    private readonly List<(string Tag, Transform Place)> elements = new();
    private readonly List<Transform> pins = new();

    public static UIMapWindow? Instance => HostSingleton<UIMapWindow>.Live();

    public int MarkerCount => markers.Count;

    /// <summary>The marker of <paramref name="character"/>, made on first ask.</summary>
    public GameObject MarkerOf(RootCharacter character)
    {
        ArgumentNullException.ThrowIfNull(character);
        if (!markers.TryGetValue(character, out var marker) || !EngineObject.IsAlive(marker))
        {
            marker = new GameObject("Map marker of " + character.GameObject.Name);
            marker.Transform.SetParent(Transform, worldPositionStays: false);
            markers[character] = marker;
        }
        return marker;
    }

    /// <summary>Removes the marker of <paramref name="character"/> and destroys it; nothing when it has none.</summary>
    public void RemoveMarker(RootCharacter character)
    {
        if (character is not null && markers.Remove(character, out var marker) && EngineObject.IsAlive(marker))
        {
            GameObject.Destroy(marker);
        }
    }

    /// <summary>The pin set last and still standing, or null.</summary>
    public Transform? ActivePin => pins.Count > 0 ? pins[^1] : null;

    public int PinCount => pins.Count;

    /// <summary>Lists a place of the map under <paramref name="tag"/>.</summary>
    public void RegisterElement(string tag, Transform place)
    {
        ArgumentNullException.ThrowIfNull(tag);
        ArgumentNullException.ThrowIfNull(place);
        elements.Add((tag, place));
    }

    /// <summary>The living place tagged <paramref name="tag"/> nearest to <paramref name="from"/>, or null.</summary>
    public Transform? FindNearestElement(string tag, Vector3 from)
    {
        Transform? best = null;
        var bestDistance = float.MaxValue;
        for (var i = elements.Count - 1; i >= 0; i--)
        {
            var (elementTag, place) = elements[i];
            if (!EngineObject.IsAlive(place))
            {
                elements.RemoveAt(i);
                continue;
            }
            var d = Vector3.DistanceSquared(place.Position, from);
            if (elementTag == tag && d < bestDistance)
            {
                best = place;
                bestDistance = d;
            }
        }
        return best;
    }

    /// <summary>Sets a pin on <paramref name="element"/>; the pin stands where the place is and is returned.</summary>
    public Transform AddPinForElement(Transform element, bool arrow, bool arrival)
    {
        ArgumentNullException.ThrowIfNull(element);
        var pin = new GameObject("Pin of " + element.GameObject.Name).Transform;
        pin.SetParent(Transform, worldPositionStays: false);
        pin.Position = element.Position;
        pins.Add(pin);
        return pin;
    }

    public void RemovePin(Transform pin)
    {
        if (pin is not null && pins.Remove(pin) && EngineObject.IsAlive(pin))
        {
            GameObject.Destroy(pin.GameObject);
        }
    }

    protected override void Awake() => HostSingleton<UIMapWindow>.Claim(this);

    protected override void OnDestroy() => HostSingleton<UIMapWindow>.Release(this);
}
