using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Core;
using Engine.Rendering;
using Engine.Ui;
using Game.Core.Localization;
using Game.Core.Shared;
using Game.Ui.Hud;

namespace Game.Ui.Map;

/// <summary>One line of the places panel: the nearest place of a name stands for all places of that name.</summary>
public sealed record PlaceEntry(MapElement Element, float Distance, int Count);

/// <summary>
/// The places panel of the big map: category chips filter the map, rows list the places of the chosen category,
/// nearest first, grouped by name, and a row click cycles through the places of its kind. Rows are pooled. Main thread.
/// </summary>
public sealed class UIMapPlacesPanel : Behaviour
{
    public Toggle[] chips = [];
    public Transform? content;
    public UIMapPlaceRow? rowSource;
    public GameObject? empty;

    private readonly List<UIMapPlaceRow> rows = new();
    private readonly List<PlaceEntry> entries = new();
    private readonly List<MapElement> work = new();

    public int SelectedCategory { get; private set; }

    public IReadOnlyList<PlaceEntry> Entries => entries;

    public IReadOnlyList<UIMapPlaceRow> Rows => rows;

    public void Show()
    {
        GameObject.SetActive(true);
        Select(0);
    }

    public void Select(int index)
    {
        SelectedCategory = Math.Clamp(index, 0, MapCategories.Table.Count - 1);
        for (var i = 0; i < chips.Length; i++)
        {
            if (chips[i] is { } chip)
            {
                chip.IsOn = i == SelectedCategory;
            }
        }
        UIMapWindow.Instance?.SetCategoryFilter(MapCategories.Table[SelectedCategory].Id);
        Refresh();
    }

    public void Refresh()
    {
        entries.Clear();
        var o = UIMapWindow.MapReferencePoint;
        var category = MapCategories.Table[SelectedCategory].Id;
        if (UIMapWindow.Instance is { } map)
        {
            foreach (var element in map.Elements)
            {
                if (!EngineObject.IsAlive(element) || string.IsNullOrEmpty(element.title) || !MapCategories.InCategory(element.elementTag, category))
                {
                    continue;
                }
                var d = Vector3.Distance(element.Transform.Position, o);
                var at = entries.FindIndex(e => e.Element.title == element.title);
                if (at < 0)
                {
                    entries.Add(new PlaceEntry(element, d, 1));
                    continue;
                }
                var entry = entries[at];
                entries[at] = d < entry.Distance ? new PlaceEntry(element, d, entry.Count + 1) : entry with { Count = entry.Count + 1 };
            }
        }
        entries.Sort((a, b) => a.Distance.CompareTo(b.Distance));
        while (rows.Count < entries.Count && (rowSource is not null || content is not null))
        {
            rows.Add(rowSource is not null ? GameObject.Instantiate(rowSource, content ?? Transform) : MapArt.PlaceRow(content!));
        }
        for (var i = 0; i < rows.Count; i++)
        {
            var active = i < entries.Count;
            rows[i].GameObject.SetActive(active);
            if (active)
            {
                rows[i].Bind(entries[i].Element, entries[i].Count, entries[i].Distance, OnRowClicked);
            }
        }
        empty?.SetActive(entries.Count == 0);
    }

    public void OnRowClicked(UIMapPlaceRow row)
    {
        if (UIMapWindow.Instance is not { } map)
        {
            return;
        }
        var o = UIMapWindow.MapReferencePoint;
        work.Clear();
        foreach (var element in map.Elements)
        {
            if (EngineObject.IsAlive(element) && element.elementTag == row.RowTag)
            {
                work.Add(element);
            }
        }
        if (work.Count == 0)
        {
            return;
        }
        work.Sort((a, b) => Vector3.Distance(a.Transform.Position, o).CompareTo(Vector3.Distance(b.Transform.Position, o)));
        var chosen = work[0];
        var selected = work.FindIndex(e => e.Selected);
        if (selected >= 0)
        {
            chosen = work[(selected + 1) % work.Count];
        }
        map.FocusElement(chosen);
    }
}

/// <summary>A row of the places panel.</summary>
public sealed class UIMapPlaceRow : Behaviour
{
    public Image? icon;
    public LUIText? titleTxt;
    public UiText? countTxt;
    public UiText? distanceTxt;
    public Button? button;

    private Action<UIMapPlaceRow>? clicked;

    public string? RowTag { get; private set; }

    public void Bind(MapElement element, int count, float distance, Action<UIMapPlaceRow> callback)
    {
        RowTag = element.elementTag;
        clicked = callback;
        if (icon is not null)
        {
            icon.Sprite = element.icon;
            icon.Color = MapArt.ColorFor(element.elementTag);
        }
        if (titleTxt is not null)
        {
            titleTxt.Text = element.title;
        }
        if (countTxt is not null)
        {
            countTxt.GameObject.SetActive(count > 1);
            countTxt.Text = "x" + count.ToString(CultureInfo.InvariantCulture);
        }
        if (distanceTxt is not null)
        {
            distanceTxt.Text = FormatDistance(distance);
        }
    }

    public static string FormatDistance(float distance) => MathF.Round(distance).ToString("0", CultureInfo.InvariantCulture) + "m";

    public void Click() => clicked?.Invoke(this);

    protected override void Start() => button?.OnClick.AddListener(Click);
}

/// <summary>The card of the selected place: its distance, what it offers, who it asks for, and a route button.</summary>
public sealed class UIMapPlaceCard : Behaviour
{
    public Image? icon;
    public LUIText? titleTxt;
    public UiText? distanceTxt;
    public GameObject? offersBox;
    public Image[] offers = [];
    public GameObject? requiredBox;
    public Image? requiredFace;
    public LUIText? requiredNameTxt;
    public LUIText? requiredLevelTxt;

    private readonly List<Sprite> offerIcons = new();

    public MapElement? Shown { get; private set; }

    public void Show(MapElement element)
    {
        Shown = element;
        GameObject.SetActive(true);
        if (icon is not null)
        {
            icon.Sprite = element.icon;
            icon.Color = MapArt.ColorFor(element.elementTag);
        }
        if (titleTxt is not null)
        {
            titleTxt.Text = element.title;
        }
        if (distanceTxt is not null)
        {
            distanceTxt.Text = UIMapPlaceRow.FormatDistance(Vector3.Distance(UIMapWindow.MapReferencePoint, element.Transform.Position));
        }
        offerIcons.Clear();
        GetPlaceCardData(element, offerIcons, out var required, out var level);
        offersBox?.SetActive(offerIcons.Count > 0);
        for (var i = 0; i < offers.Length; i++)
        {
            var on = i < offerIcons.Count;
            offers[i].GameObject.SetActive(on);
            if (on)
            {
                offers[i].Sprite = offerIcons[i];
            }
        }
        requiredBox?.SetActive(required is not null);
        if (required is { } who)
        {
            if (requiredFace is not null)
            {
                requiredFace.Sprite = who.Face;
            }
            if (requiredNameTxt is not null)
            {
                requiredNameTxt.Text = who.NameKey;
            }
            if (requiredLevelTxt is not null)
            {
                requiredLevelTxt.Text = ShareResource.Localize("unlock_level_number", level.ToString(CultureInfo.InvariantCulture));
            }
        }
    }

    public void Hide() => GameObject.SetActive(false);

    /// <summary>Closes the map and asks for a route to the shown place.</summary>
    public void Route()
    {
        UIMapWindow.Instance?.Close();
        if (Shown is { } element && EngineObject.IsAlive(element))
        {
            MapRoute.RequestTo(element.Transform.Position);
        }
    }

    /// <summary>
    /// What the card shows of a place: the offers and the character a place asks for come with the place's element
    /// (its <see cref="MapElement.offers"/>); the city's places ask for no one yet.
    /// </summary>
    public static void GetPlaceCardData(MapElement element, List<Sprite> offerIcons, out RequiredCharacter? required, out int unlockLevel)
    {
        foreach (var offer in element.offers)
        {
            if (offer is not null)
            {
                offerIcons.Add(offer);
            }
        }
        required = element.required;
        unlockLevel = element.unlockLevel;
    }
}

/// <summary>The character a place asks for before it serves, with the level that unlocks it.</summary>
public sealed record RequiredCharacter(Sprite? Face, string NameKey);

/// <summary>
/// The route to a place: the map has no street navigation, so a route is a pin with the arrow at the character's
/// feet, replaced by the next route.
/// </summary>
public static class MapRoute
{
    public static MapPin? RequestTo(Vector3 position)
    {
        if (UIMapWindow.Instance is not { } map)
        {
            return null;
        }
        if (map.FindNearestElementAt(position) is { } element)
        {
            return map.AddPinForElement(element, showArrow: true, removeOnArrival: true);
        }
        return map.AddPinAt(position, null, "", showArrow: true, removeOnArrival: true);
    }
}
