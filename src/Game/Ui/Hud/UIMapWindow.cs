using Engine;
using Engine.Core;
using Game.Character;
using Game.Core;

namespace Game.Ui.Hud;

/// <summary>The map window: a marker per character it shows. One per host. Main thread.</summary>
public sealed class UIMapWindow : Behaviour
{
    private readonly Dictionary<RootCharacter, GameObject> markers = new();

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

    protected override void Awake() => HostSingleton<UIMapWindow>.Claim(this);

    protected override void OnDestroy() => HostSingleton<UIMapWindow>.Release(this);
}
