using System.Numerics;
using Engine;
using Engine.Core;
using Engine.Rendering;
using Game.Ui.Hud;

namespace Game.Ui.Map;

/// <summary>
/// A place on the map (a bank, a bus stop, a shop): it spawns a flat marker that the map camera sees and registers
/// with the map window, which scales, turns, filters, selects and hints it. Main thread.
/// </summary>
public sealed class MapElement : Behaviour
{
    public const string NormalState = "Normal";
    public const string HintState = "Hint";
    public const string SelectState = "Select";

    /// <summary>Markers never sit lower than this, so a kerb-level place still shows over the street.</summary>
    public const float MinMarkerHeight = 5f;

    public Sprite? icon;
    public string elementTag = "";
    public string title = "";

    /// <summary>What the place offers, shown on the map's place card.</summary>
    public Sprite?[] offers = [];

    /// <summary>The character the place asks for, or null, and the level that unlocks it.</summary>
    public RequiredCharacter? required;
    public int unlockLevel;

    private SpriteRenderer? iconRenderer;
    private bool registered;

    public bool Selected { get; private set; }

    public bool Hinted { get; private set; }

    public Transform? Marker { get; private set; }

    public Transform? MarkerRoot { get; private set; }

    /// <summary>The state last played on the marker: "Normal", "Hint" or "Select".</summary>
    public string State { get; private set; } = NormalState;

    public void Select()
    {
        Selected = true;
        PlayState(SelectState);
    }

    public void DeSelect()
    {
        Selected = false;
        PlayState(Hinted ? HintState : NormalState);
    }

    public void Hint(bool on)
    {
        Hinted = on;
        if (!Selected)
        {
            PlayState(on ? HintState : NormalState);
        }
    }

    public void PlayState(string state)
    {
        State = state;
        if (iconRenderer is { IsDestroyed: false } renderer)
        {
            // The marker's own look of each state: a hinted place glows warm, the selected one stands out in gold.
            renderer.Color = state switch
            {
                SelectState => new Color(1f, 0.82f, 0.25f),
                HintState => new Color(1f, 0.6f, 0.3f),
                _ => MapArt.ColorFor(elementTag),
            };
        }
    }

    /// <summary>Spawns the marker and registers; also run by the map window for an element it was handed before its start.</summary>
    internal void EnsureMarker(UIMapWindow map)
    {
        if (Marker is not null)
        {
            return;
        }
        var p = Transform.Position;
        var marker = map.CreateElementMarker(new Vector3(p.X, MathF.Max(p.Y, MinMarkerHeight), p.Z));
        marker.GetComponent<MapElementSub>() ?.SetElement(this);
        Marker = marker.Transform;
        MarkerRoot = Marker.Find("root");
        iconRenderer = Marker.Find("root/icon")?.GetComponent<SpriteRenderer>();
        if (iconRenderer is not null)
        {
            iconRenderer.Sprite = icon;
        }
        PlayState(State);
    }

    protected override void Start()
    {
        if (UIMapWindow.Instance is { } map && !registered)
        {
            registered = true;
            EnsureMarker(map);
            map.RegisterElement(this);
        }
    }

    internal void MarkRegistered() => registered = true;

    protected override void OnDestroy()
    {
        UIMapWindow.Instance?.UnregisterElement(this);
        if (Marker is { } marker && EngineObject.IsAlive(marker))
        {
            GameObject.Destroy(marker.GameObject);
        }
    }
}

/// <summary>On a marker's collider: the place a tap on the marker finds.</summary>
public sealed class MapElementSub : Behaviour
{
    public MapElement? Element { get; private set; }

    public void SetElement(MapElement element) => Element = element;
}
