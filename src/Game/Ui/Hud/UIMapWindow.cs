/*
 * Drives one map camera for two pictures, swapping its target texture in Open and Close, and keeps
 * flat marker objects in step with it. Places, characters and pins enter through the register and
 * pin methods, which rescale and turn the icons at once. From then on Tick, called from
 * LateUpdate, purges dead pins, moves the rig, handles arrivals and decides whether RenderMap
 * runs. Taps arrive through the select handler's two events and end as one selected pin. Mode,
 * filterTag and the two callbacks change together: BeginSelect sets them after Open has reset
 * them, and Close clears them again.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using Engine;
using Engine.Core;
using Engine.Diagnostics;
using Engine.Physics;
using Engine.Rendering;
using Engine.Ui;
using Game.Character;
using Game.Core;
using Game.Core.Shared;
using Game.Core.World;
using Game.Ui.Framework;
using Game.Ui.Map;

namespace Game.Ui.Hud;

/// <summary>
/// The world map. One top-down orthographic camera on a rig draws the city into a small texture for the HUD's
/// minimap while the window is closed (following the local character) and into a large one while it is open (the
/// big map, panned and zoomed by the player). Places, characters and pins are flat objects lying under that camera.
/// Keeps the places' elements, the characters' markers, the pins with their locators, the selection and the select
/// mode another feature uses to let the player pick a destination. One per host. Main thread.
/// </summary>
public sealed class UIMapWindow : UIWindowBase
{
    public const string NormalMode = "Normal";
    public const string SelectMode = "SelectElement";
    public const string PickEvent = "ui.window.MapWindow.pick";
    public const string NoDestinationKey = "map_no_destination_selected";
    public const string MiniTextureName = "mini_raw";
    public const string BigTextureName = "big_raw";
    public const int MiniTextureSize = 200;
    public const int BigTextureSize = 800;
    /// <summary>
    /// Height given to the rig. With the clip planes set in EnsureParts (1 and 400), a camera built
    /// there takes in world heights from 249 down to -150.
    /// </summary>
    public const float RigHeight = 250f;
    public const float OpenZoom = 90f;
    /// <summary>
    /// Measured in three dimensions from the pin's locator to the local character, so height counts
    /// too: 3 across and 4 up is exactly 5, which is not yet an arrival because Tick asks for less
    /// than 5.
    /// </summary>
    public const float ArrivalDistance = 5f;
    public const float RenderInterval = 0.1f;
    /// <summary>
    /// Compared with the free width on one side of the map, not with the width of the whole screen;
    /// LayoutPanels works it out.
    /// </summary>
    public const float NarrowBelow = 470f;

    /// <summary>
    /// Keyed weakly by host, so an entry does not keep its host alive, and another map on the same
    /// host finds the same pair. Index 0 is the minimap's texture and index 1 the big map's;
    /// MiniTexture, BigTexture and EnsureParts rely on that order.
    /// </summary>
    private static readonly ConditionalWeakTable<EngineHost, RenderTexture[]> SharedTextures = new();

    public GameObject? mapElementSource;
    public GameObject? directionArrowSource;
    public MapCharacterElement? mapCharacterElementSource;
    public Locator? locatorMapSource;
    public UILocator? uiLocatorSource;
    public Camera? mapCamera;
    public Transform? cameraParentTransform;
    public UIMapSelectHandler? uIMapSelectHandler;
    public Button? selectButton;
    public UIMapPanner? uIMapPanner;
    public RawImage? miniMapImageRaw, bigMapImageRaw;
    public Transform? uiLocatorContainer;
    public Button? clearPinsButton;
    public UIMapPlacesPanel? placesPanel;
    public UIMapPlaceCard? placeCard;
    public Button? placesToggle;

    private readonly List<MapElement> elements = new();
    private readonly List<MapCharacterElement> characters = new();
    private readonly List<MapPin> pins = new();
    /// <summary>
    /// Refers to a pin that is also in the pins list. RemovePin, PurgePins and ClearPins drop the
    /// reference when they take that pin out, and a new way of removing pins has to do the same.
    /// </summary>
    private MapPin? selectedPin;
    /// <summary>
    /// Holds a tag during select mode and is null otherwise; Open and Close reset it together with
    /// Mode.
    /// </summary>
    private string? filterTag;
    /// <summary>
    /// Starts as NaN, like lastSize below, so that the first Tick counts as a change: a comparison
    /// with NaN is false, and the checks in Tick are negated.
    /// </summary>
    private float lastYaw = float.NaN;
    private float lastSize = float.NaN;
    private string categoryFilter = MapCategories.All;
    /// <summary>
    /// Result of the last LayoutPanels call; a later change of the window's size does not reach it
    /// until the layout runs again.
    /// </summary>
    private bool narrow;
    private bool placesOpen;
    private float placesVelocity;
    private Action<MapPin>? picked;
    private Action? cancel;
    /// <summary>
    /// Tells Close that the destination was confirmed, so that ending select mode is not reported
    /// as a cancel.
    /// </summary>
    private bool pickedFlag;
    private float renderTimer;
    private bool started;

    public static UIMapWindow? Instance => HostSingleton<UIMapWindow>.Live();

    public string Mode { get; private set; } = NormalMode;

    public string? FilterTag => filterTag;

    public string CategoryFilter => categoryFilter;

    public MapPin? SelectedPin => selectedPin;

    public IReadOnlyList<MapElement> Elements => elements;

    public IReadOnlyList<MapPin> Pins => pins;

    public IReadOnlyList<MapCharacterElement> CharacterMarkers => characters;

    public int MarkerCount => characters.Count;

    public int PinCount => pins.Count;

    /// <summary>Renders of the map camera since the start: the minimap asks for one only when something changed.</summary>
    public int Renders { get; private set; }

    public bool IsNarrow => narrow;

    public bool PlacesOpen => placesOpen;

    public RenderTexture? MiniTexture => Textures()[0];

    public RenderTexture? BigTexture => Textures()[1];

    // ---- Registries ----

    public void RegisterElement(MapElement element)
    {
        ArgumentNullException.ThrowIfNull(element);
        // A second registration of the same place is ignored, so a place has one entry in the
        // list.
        if (elements.Contains(element))
        {
            return;
        }
        element.MarkRegistered();
        element.EnsureMarker(this);
        elements.Add(element);
        if (element.MarkerRoot is { } root)
        {
            root.LocalRotation = MathX.Euler(0, -90, 0);
            // A place that registers while a category filter is on must follow it at once, because
            // SetCategoryFilter went over just the places listed at that time.
            root.GameObject.SetActive(MapCategories.InCategory(element.elementTag, categoryFilter));
        }
        RescaleIcons();
        OrientIcons();
    }

    /// <summary>Lists a plain place of the city under <paramref name="tag"/>: it is given an element of its own.</summary>
    public MapElement RegisterElement(string tag, Transform place, string title = "", Sprite? icon = null)
    {
        ArgumentNullException.ThrowIfNull(tag);
        ArgumentNullException.ThrowIfNull(place);
        // Reuses the element the place already carries. Its tag is overwritten, its title changes
        // only for a non-empty argument, and its icon is kept if it has one; otherwise the
        // argument is used, then the art for the tag.
        var element = place.GetComponent<MapElement>() ?? place.GameObject.AddComponent<MapElement>();
        element.elementTag = tag;
        if (title.Length > 0)
        {
            element.title = title;
        }
        element.icon ??= icon ?? MapArt.IconFor(tag);
        RegisterElement(element);
        return element;
    }

    /// <summary>
    /// Takes the place off the list and nothing more: its marker object and a pin standing on it
    /// are not touched here.
    /// </summary>
    public void UnregisterElement(MapElement element) => elements.Remove(element);

    public void RegisterCharacter(RootCharacter character)
    {
        ArgumentNullException.ThrowIfNull(character);
        // MarkerFor also clears out dead markers, so a character whose marker was destroyed
        // elsewhere gets a new one instead of being taken for registered.
        if (MarkerFor(character) is not null)
        {
            return;
        }
        var marker = mapCharacterElementSource is { } source
            ? GameObject.Instantiate(source, Transform)
            : MapArt.CharacterMarker(Transform);
        marker.Setup(character);
        characters.Add(marker);
        RescaleIcons();
        OrientIcons();
    }

    public void UnregisterCharacter(RootCharacter character)
    {
        if (character is null || MarkerFor(character) is not { } marker)
        {
            return;
        }
        characters.Remove(marker);
        if (EngineObject.IsAlive(marker))
        {
            GameObject.Destroy(marker.GameObject);
        }
    }

    /// <summary>The marker of <paramref name="character"/>, made on first ask.</summary>
    public GameObject MarkerOf(RootCharacter character)
    {
        RegisterCharacter(character);
        return MarkerFor(character)!.GameObject;
    }

    public void RemoveMarker(RootCharacter character) => UnregisterCharacter(character);

    /// <summary>
    /// Drops destroyed markers before searching, so the lookup changes the list and must not be
    /// called while characters is being enumerated. Characters are matched by reference.
    /// </summary>
    private MapCharacterElement? MarkerFor(RootCharacter character)
    {
        characters.RemoveAll(m => !EngineObject.IsAlive(m));
        foreach (var marker in characters)
        {
            if (ReferenceEquals(marker.Character, character))
            {
                return marker;
            }
        }
        return null;
    }

    // ---- Pins ----

    public MapPin AddPin(Transform target, Sprite? icon, string? title, bool showArrow, bool removeOnArrival, Locator? locatorTemplate)
    {
        ArgumentNullException.ThrowIfNull(target);
        // Dead pins go first, so the search for a pin on the same spot compares with living ones.
        PurgePins();
        var at = target.Position;
        // One spot holds one pin: an older pin within 0.01 of the target is replaced. The loop
        // runs backwards because RemovePin shortens the list. If the replaced pin was the selected
        // one, the selection is lost as well.
        for (var i = pins.Count - 1; i >= 0; i--)
        {
            if (Vector3.Distance(pins[i].Position, at) <= 0.01f)
            {
                RemovePin(pins[i]);
            }
        }
        var template = locatorTemplate ?? locatorMapSource;
        var locator = template is not null
            ? GameObject.Instantiate(template.GameObject, at, Quaternion.Identity).GetComponent<Locator>()!
            : MapArt.WorldLocator(at);
        // The on-screen marker needs a container to live in. Without uiLocatorContainer it is null
        // and the pin has its world locator alone; with a container but no template, the map's own
        // art is used.
        var screenMarker = uiLocatorSource is not null && uiLocatorContainer is not null
            ? GameObject.Instantiate(uiLocatorSource, uiLocatorContainer)
            : uiLocatorContainer is not null ? MapArt.ScreenLocator(uiLocatorContainer) : null;
        // A new pin with an arrow takes the arrow away from the pins already there. This runs
        // before the new locator is set up and listed, so its own arrow survives. A pin added
        // without an arrow leaves the others as they are.
        if (showArrow)
        {
            foreach (var other in pins)
            {
                if (other.Locator is { } l && EngineObject.IsAlive(l))
                {
                    l.DestroyArrow();
                }
            }
        }
        locator.Setup(target, icon, title, screenMarker, showArrow);
        var pin = new MapPin { Position = at, Icon = icon, RemoveOnArrival = removeOnArrival, Locator = locator };
        pins.Add(pin);
        OrientIcons();
        RescaleIcons();
        RefreshButtons();
        return pin;
    }

    /// <summary>Pins a bare world point (a mission's goal, a tap on open ground); the point's object goes with the pin.</summary>
    public MapPin AddPinAt(Vector3 position, Sprite? icon, string? title, bool showArrow, bool removeOnArrival)
    {
        var target = new GameObject(Locator.TargetName);
        target.Transform.Position = position;
        return AddPin(target.Transform, icon, title, showArrow, removeOnArrival, null);
    }

    public MapPin AddPinForElement(MapElement element, bool showArrow, bool removeOnArrival = false)
    {
        ArgumentNullException.ThrowIfNull(element);
        var pin = AddPin(element.Transform, element.icon, Title(element), showArrow, removeOnArrival, null);
        // Set after AddPin has returned, so code running inside AddPin does not see the element
        // yet. ClearSelection and ClearPins need it to take the highlight off the place.
        pin.Element = element;
        return pin;
    }

    /// <summary>
    /// Pins a place found by <see cref="FindNearestElement(string, Vector3)"/>; returns the pin's locator, which stands
    /// on the place while the pin lives and goes with it.
    /// </summary>
    public Transform AddPinForElement(Transform element, bool arrow, bool arrival)
    {
        ArgumentNullException.ThrowIfNull(element);
        if (element.GetComponent<MapElement>() is { } mapElement)
        {
            return AddPinForElement(mapElement, arrow, arrival).Locator!.Transform;
        }
        // A place without a MapElement gets a pin with no icon, an empty title and no Element, so
        // clearing it later has no place to deselect.
        return AddPin(element, null, "", arrow, arrival, null).Locator!.Transform;
    }

    public MapPin AddPinForPlace(Behaviour place, Sprite? icon, string? titleKey, bool showArrow)
    {
        ArgumentNullException.ThrowIfNull(place);
        var pin = AddPin(place.Transform, icon, titleKey is null ? "" : ShareResource.Localize(titleKey), showArrow, false, null);
        // Stays null when the place carries no MapElement.
        pin.Element = place.GetComponent<MapElement>();
        return pin;
    }

    /// <summary>
    /// Does nothing for null or for a pin that is no longer listed, so removing twice is harmless.
    /// It takes neither the highlight off the place nor the card off the screen; ClearSelection
    /// does both.
    /// </summary>
    public void RemovePin(MapPin pin)
    {
        if (pin is null || !pins.Remove(pin))
        {
            return;
        }
        if (pin.Locator is { } locator && EngineObject.IsAlive(locator))
        {
            GameObject.Destroy(locator.GameObject);
        }
        if (ReferenceEquals(selectedPin, pin))
        {
            selectedPin = null;
        }
        RefreshButtons();
    }

    /// <summary>Removes the pin whose locator is <paramref name="locator"/>.</summary>
    public void RemovePin(Transform locator)
    {
        if (locator is null)
        {
            return;
        }
        foreach (var pin in pins)
        {
            if (pin.Locator is { } l && ReferenceEquals(l.Transform, locator))
            {
                RemovePin(pin);
                // Returning right after the removal is required: the list has changed, and going
                // on with the foreach would throw.
                return;
            }
        }
    }

    /// <summary>
    /// Forgets pins that are no longer alive without destroying anything. The buttons are refreshed
    /// just when a pin was dropped, which keeps the call from Tick cheap on ordinary frames.
    /// </summary>
    public void PurgePins()
    {
        if (pins.RemoveAll(p => !p.IsAlive) == 0)
        {
            return;
        }
        if (selectedPin is { IsAlive: false })
        {
            selectedPin = null;
        }
        RefreshButtons();
    }

    /// <summary>
    /// The living selected pin wins, else the pin added last. MinimapZoomFor takes its distance
    /// from this pin's locator.
    /// </summary>
    public MapPin? ActivePin => selectedPin is { IsAlive: true } ? selectedPin : pins.Count > 0 ? pins[^1] : null;

    public void ClearPins()
    {
        // Cleans up the pins itself instead of calling RemovePin, which would change the list
        // during this loop. The list is emptied once at the end and the buttons are refreshed
        // once.
        foreach (var pin in pins)
        {
            if (pin.Element is { } element && EngineObject.IsAlive(element))
            {
                element.DeSelect();
            }
            if (pin.Locator is { } locator && EngineObject.IsAlive(locator))
            {
                GameObject.Destroy(locator.GameObject);
            }
        }
        pins.Clear();
        selectedPin = null;
        RefreshButtons();
        placeCard?.Hide();
    }

    public void ClearSelection()
    {
        if (selectedPin is not { } pin)
        {
            return;
        }
        placeCard?.Hide();
        // The highlight is taken off before the pin goes, since the pin is what links the
        // selection to its place. A place destroyed in the meantime is skipped.
        if (pin.Element is { } element && EngineObject.IsAlive(element))
        {
            element.DeSelect();
        }
        RemovePin(pin);
        // RemovePin returns early for a pin that is not in the list and would then leave the field
        // set, so it is cleared here as well.
        selectedPin = null;
    }

    /// <summary>The living place tagged <paramref name="tag"/> nearest to where the game camera stands, or null.</summary>
    public MapElement? FindNearestElement(string tag) => NearestOf(tag, CameraSystem.Instance?.Position ?? MapReferencePoint);

    /// <summary>The living place tagged <paramref name="tag"/> nearest to <paramref name="from"/>, or null.</summary>
    public Transform? FindNearestElement(string tag, Vector3 from) => NearestOf(tag, from)?.Transform;

    /// <summary>The registered place standing within 0.01 of <paramref name="position"/>, or null.</summary>
    public MapElement? FindNearestElementAt(Vector3 position)
    {
        foreach (var element in elements)
        {
            if (EngineObject.IsAlive(element) && Vector3.Distance(element.Transform.Position, position) <= 0.01f)
            {
                return element;
            }
        }
        return null;
    }

    /// <summary>
    /// Goes once through the registered places and compares tags exactly. The strict comparison
    /// lets the place registered first win a tie: with distances 12, 8 and 8 the second one is
    /// returned. Places hidden by the category filter are considered too.
    /// </summary>
    private MapElement? NearestOf(string tag, Vector3 from)
    {
        MapElement? best = null;
        var bestDistance = float.MaxValue;
        foreach (var element in elements)
        {
            if (!EngineObject.IsAlive(element) || element.elementTag != tag)
            {
                continue;
            }
            var d = Vector3.Distance(element.Transform.Position, from);
            if (d < bestDistance)
            {
                best = element;
                bestDistance = d;
            }
        }
        return best;
    }

    /// <summary>Where distances on the map are measured from: the local character, else the game camera, else the origin.</summary>
    public static Vector3 MapReferencePoint =>
        WorldManager.Instance?.LocalCharacter is { } character && EngineObject.IsAlive(character) ? character.Position
        : CameraSystem.Instance is { } cameras ? cameras.Position
        : Vector3.Zero;

    // ---- Selection and select mode ----

    public void OnElementPicked(MapElement element)
    {
        if (element is null || !EngineObject.IsAlive(element))
        {
            return;
        }
        // In select mode the places carrying the asked tag are exactly the ones a tap may choose; browsing is off,
        // but the picker itself must work, or the feature that asked could never be given its destination.
        var admitted = Mode == SelectMode ? filterTag is not null && element.elementTag == filterTag : IsBrowsingAllowed();
        // A refused tap leaves the current selection, its pin and the card as they were, because
        // nothing has been cleared yet.
        if (!admitted)
        {
            return;
        }
        if (filterTag is not null && element.elementTag != filterTag)
        {
            return;
        }
        // The old selection goes first, pin and highlight included. Tapping the selected place
        // again therefore removes its pin and makes a new one, and the place ends up selected.
        ClearSelection();
        var pin = AddPin(element.Transform, element.icon, Title(element), true, false, null);
        pin.Element = element;
        selectedPin = pin;
        element.Select();
        // Raised after the pin has its Element and is stored as the selection, so a listener finds
        // both in place.
        EventManager.Instance.Raise(PickEvent, pin);
        // AddPin refreshed the buttons before selectedPin was set; without this second call the
        // select button would stay dim.
        RefreshButtons();
        placeCard?.Show(element);
    }

    public void OnPointPicked(Vector3 position)
    {
        // Open ground cannot be chosen in select mode, since the feature that asked wants a place
        // with its tag.
        if (filterTag is not null || !IsBrowsingAllowed())
        {
            return;
        }
        ClearSelection();
        selectedPin = AddPinAt(position, null, "", true, false);
        RefreshButtons();
        EventManager.Instance.Raise(PickEvent, selectedPin);
    }

    public bool IsBrowsingAllowed()
    {
        if (Mode == SelectMode)
        {
            return false;
        }
        // The story keeps no tutorial yet: with none to finish, browsing is open.
        return true;
    }

    /// <summary>Opens the big map for choosing a place tagged <paramref name="tag"/>: confirmed with the select button.</summary>
    public void BeginSelect(string tag, Action<MapPin>? onPicked, Action? onCancel)
    {
        // Has to come first: Open resets Mode, filterTag and both callbacks, and would wipe the
        // values set below.
        Open();
        ClearSelection();
        picked = onPicked;
        cancel = onCancel;
        pickedFlag = false;
        Mode = SelectMode;
        filterTag = tag;
        // Open laid the panels out for browsing; now that Mode has changed, this second pass hides
        // the places panel and its toggle.
        LayoutPanels();
        // A category filter left on could hide the very markers the player is asked to choose
        // from.
        SetCategoryFilter(MapCategories.All);
        HintTag(tag, true);
        RefreshButtons();
    }

    /// <summary>
    /// Hands the selected pin to the feature that asked, or shows a toast when nothing is selected.
    /// The window is not closed here. When Close later ends select mode it removes the selected pin
    /// together with its locator, so the receiver should not count on that pin staying on the map.
    /// </summary>
    public void ClickSelectButton()
    {
        if (selectedPin is not { } pin)
        {
            UIToast.ShowToast(ShareResource.Localize(NoDestinationKey));
            return;
        }
        // Set before the callback runs, because the callback may close the window and Close would
        // otherwise call cancel as well.
        pickedFlag = true;
        picked?.Invoke(pin);
    }

    /// <summary>
    /// Moves the map to the place, then treats it like a tap, so the rules of OnElementPicked
    /// apply: a refused place is still panned to but not selected. On a narrow layout the places
    /// panel is sent away first.
    /// </summary>
    public void FocusElement(MapElement element)
    {
        if (narrow)
        {
            SetPlacesOpen(false);
        }
        PanTo(element.Transform.Position);
        OnElementPicked(element);
    }

    public void PanTo(Vector3 position)
    {
        uIMapPanner?.MoveTo(position);
        OrientIcons();
    }

    /// <summary>
    /// Shows or hides the markers of places; pins and characters are not filtered. BeginSelect and
    /// Close set it back to all categories.
    /// </summary>
    public void SetCategoryFilter(string category)
    {
        categoryFilter = category;
        foreach (var element in elements)
        {
            if (EngineObject.IsAlive(element) && element.MarkerRoot is { } root && EngineObject.IsAlive(root))
            {
                root.GameObject.SetActive(MapCategories.InCategory(element.elementTag, category));
            }
        }
    }

    /// <summary>
    /// Compares tags by equality, so the null that Open passes when no selection was under way does
    /// not touch places that have a tag.
    /// </summary>
    public void HintTag(string? tag, bool on)
    {
        foreach (var element in elements)
        {
            if (EngineObject.IsAlive(element) && element.elementTag == tag)
            {
                element.Hint(on);
            }
        }
    }

    public void TogglePlaces() => SetPlacesOpen(!placesOpen);

    /// <summary>
    /// Changes the goal and lets SlidePlaces move the panel over the next frames. On a wide layout
    /// the panel has its fixed position and the call does nothing.
    /// </summary>
    public void SetPlacesOpen(bool open)
    {
        if (!narrow)
        {
            return;
        }
        placesOpen = open;
        if (open)
        {
            placeCard?.Hide();
        }
    }

    // ---- Window ----

    public override void Open()
    {
        // Open may come before OnStart, and the lines below need the camera and its textures.
        EnsureParts();
        base.Open();
        if (mapCamera is not null)
        {
            mapCamera.TargetTexture = BigTexture;
        }
        if (uIMapPanner is { } panner)
        {
            panner.Enabled = true;
            panner.Center();
            panner.SetZoom(OpenZoom);
        }
        // Runs after base.Open because the icon scale depends on IsOpen: the open map draws its
        // icons 1.3 times larger.
        RescaleIcons();
        OrientIcons();
        SetWorldFrameRateFactor(0.2f);
        // Must precede the reset of filterTag, or the hints of a selection still under way would
        // stay on. Callbacks of such a selection are dropped below without being called.
        HintTag(filterTag, false);
        Mode = NormalMode;
        filterTag = null;
        picked = null;
        cancel = null;
        RefreshButtons();
        placeCard?.Hide();
        placesPanel?.Show();
        LayoutPanels();
        RenderMap();
    }

    public override void Close()
    {
        // Read first, because Mode is reset further down and the answer decides whether a cancel
        // is owed.
        var wasSelecting = Mode == SelectMode;
        base.Close();
        SetCategoryFilter(MapCategories.All);
        placeCard?.Hide();
        if (uIMapPanner is { } panner)
        {
            panner.Enabled = false;
            panner.SetZoom(panner.minZoom);
        }
        CameraSystem.Instance?.SetFrameRateFactor(1f);
        if (mapCamera is not null)
        {
            mapCamera.TargetTexture = MiniTexture;
        }
        Action? kept = null;
        if (wasSelecting)
        {
            HintTag(filterTag, false);
            ClearSelection();
            filterTag = null;
            Mode = NormalMode;
            // Cancel is owed when select mode ends without a confirmed pin. It is kept in a local
            // and called after the fields are reset, so a callback that starts another selection
            // does not have its new state wiped.
            kept = pickedFlag ? null : cancel;
        }
        picked = null;
        cancel = null;
        RefreshButtons();
        kept?.Invoke();
        RescaleIcons();
        RenderMap();
    }

    public void LayoutPanels()
    {
        var panelParent = placesPanel?.Transform.Parent?.GetComponent<RectTransform>();
        var handlerRect = uIMapSelectHandler?.GetComponent<RectTransform>();
        // Free width on one side of the centred map: a parent 1600 wide with a map 800 wide leaves
        // 400, which is below 470 and so narrow; 1920 leaves 560 and is wide. With either
        // rectangle missing the layout counts as wide.
        var free = panelParent is not null && handlerRect is not null ? (panelParent.Rect.Width - handlerRect.Rect.Width) * 0.5f : float.MaxValue;
        narrow = free < NarrowBelow;
        var browsing = IsBrowsingAllowed();
        placesPanel?.GameObject.SetActive(browsing);
        placesToggle?.GameObject.SetActive(browsing && narrow);
        placesOpen = false;
        placesVelocity = 0;
        if (placesPanel?.GetComponent<RectTransform>() is { } panel)
        {
            // Puts the panel straight at its resting place, closed when narrow, and with the
            // velocity zeroed above it does not slide in from an earlier position.
            panel.AnchoredPosition = new Vector2(narrow ? PlacesPanelX(false) : 20f, panel.AnchoredPosition.Y);
        }
        if (placeCard is not null)
        {
            placeCard.Transform.LocalScale = Vector3.One * (narrow ? 0.8f : 1f);
        }
    }

    /// <summary>
    /// Closed, the panel lies its own width plus 20 to the left: a panel 300 wide goes to -320.
    /// Open, it stands at 20.
    /// </summary>
    public float PlacesPanelX(bool open) =>
        open ? 20f : -((placesPanel?.GetComponent<RectTransform>()?.Rect.Width ?? 0f) + 20f);

    // ---- Frame ----

    protected override void OnStart()
    {
        base.OnStart();
        EnsureParts();
        if (uIMapSelectHandler is { } handler)
        {
            // Subscribed once here and released in OnDestroy, so the handler does not go on
            // calling a destroyed map.
            handler.onElementPicked += OnElementPicked;
            handler.onPointPicked += OnPointPicked;
        }
        uIMapPanner?.Enabled = IsOpen;
        // The map's icons lie in the world for the map camera alone: the street view does not see them.
        if (CameraSystem.Instance is { } cameras)
        {
            foreach (var camera in new[] { cameras.nearCamera, cameras.farCamera })
            {
                if (camera is not null && !ReferenceEquals(camera, mapCamera))
                {
                    camera.CullingMask &= ~(1 << GameLayers.MiniMap);
                }
            }
        }
    }

    protected override void LateUpdate() => Tick(Time.DeltaTime);

    /// <summary>One frame of the map: pins, the follow of the rig, the minimap zoom, icons, and the render when due.</summary>
    public void Tick(float dt)
    {
        PurgePins();
        if (IsOpen)
        {
            SlidePlaces(dt);
        }
        var root = WorldManager.Instance?.LocalCharacter;
        var hasRoot = root is not null && EngineObject.IsAlive(root);
        // Follows the character just while closed; once open, the rig belongs to the panner. The
        // rig takes the game camera's yaw, which turns the minimap with the player's view.
        if (!IsOpen && hasRoot && root!.Body is { } body && cameraParentTransform is { } rig)
        {
            var yaw = CameraSystem.Instance is { } cameras ? cameras.Transform.EulerAngles.Y : 0f;
            var p = body.Transform.Position;
            rig.SetPositionAndRotation(new Vector3(p.X, RigHeight, p.Z), MathX.Euler(0, yaw, 0));
        }
        if (hasRoot)
        {
            var at = root!.Position;
            // Arrivals count with the map open or closed. The loop runs backwards because
            // RemovePin takes entries out.
            for (var i = pins.Count - 1; i >= 0; i--)
            {
                if (pins[i].RemoveOnArrival && pins[i].Locator is { } locator && EngineObject.IsAlive(locator)
                    && Vector3.Distance(locator.Transform.Position, at) < ArrivalDistance)
                {
                    RemovePin(pins[i]);
                }
            }
            if (!IsOpen && mapCamera is { } camera)
            {
                var target = MinimapZoomFor(at);
                if (MathF.Abs(camera.OrthographicSize - target) > 0.01f)
                {
                    // Eases towards the target by a share of the remaining gap: with dt 0.05 the
                    // step is 0.2, so a size of 30 heading for 70 becomes 38. The 0.01 check above
                    // ends the easing.
                    camera.OrthographicSize = MathX.Lerp(camera.OrthographicSize, target, 4f * dt);
                }
            }
        }
        var marked = false;
        // Compared with the size at the last rescale, not with the last frame, so slow zooming
        // adds up until it passes 1 and the icons follow. The yaw check below works alike, with 2
        // degrees.
        if (mapCamera is not null && !(MathF.Abs(mapCamera.OrthographicSize - lastSize) <= 1f))
        {
            lastSize = mapCamera.OrthographicSize;
            RescaleIcons();
            marked = true;
        }
        var rigYaw = RigYaw();
        if (!(MathF.Abs(MathX.DeltaAngle(lastYaw, rigYaw)) <= 2f))
        {
            lastYaw = rigYaw;
            OrientIcons();
            marked = true;
        }
        renderTimer += dt;
        // Open, the map is drawn on each tick. Closed, a picture falls due after 0.1 even without
        // a change of size or yaw, which keeps moving markers current. RenderMap resets the timer,
        // so while the minimap is hidden it keeps growing and the first tick that shows it again
        // draws at once.
        if (IsOpen || renderTimer > RenderInterval)
        {
            marked = true;
        }
        // Closed, the picture is for the minimap's image alone: with no image to show it in, nobody would see it.
        if (marked && (IsOpen || (miniMapImageRaw is { } image && EngineObject.IsAlive(image) && (UIMinimap.Instance is not { } minimap || minimap.IsShown))))
        {
            RenderMap();
        }
    }

    /// <summary>The minimap's size for the local character at <paramref name="at"/>: close in near the active pin.</summary>
    public float MinimapZoomFor(Vector3 at)
    {
        if (ActivePin is { Locator: { } locator })
        {
            var d = Vector3.Distance(locator.Transform.Position, at);
            // Distances from 10 to 70 map to sizes from 30 to 70: at 40 the share is 0.5 and the
            // size 50.
            return MathX.Lerp(30f, 70f, MathX.InverseLerp(10f, 70f, d));
        }
        return uIMapPanner?.minZoom ?? 5f;
    }

    public void RenderMap()
    {
        // Without a camera or a texture to draw into, nothing happens, and neither the timer nor
        // the counter moves.
        if (mapCamera is not { TargetTexture: not null } camera)
        {
            return;
        }
        renderTimer = 0;
        Renders++;
        // The map camera stays disabled (it never draws by itself); a manual render draws it once, clear of the
        // street's fog, which would veil a city seen from this high. The render keeps the settings of the moment.
        var fog = RenderSettings.Fog;
        RenderSettings.Fog = false;
        camera.Render();
        RenderSettings.Fog = fog;
    }

    public void RescaleIcons()
    {
        var size = mapCamera?.OrthographicSize ?? 50f;
        // Icons grow with the camera's size so they stay readable when zoomed out: 50 gives 0.7,
        // 125 gives 1.35 and 200 gives 2. At the opening zoom of 90 the value is about 1.05, or
        // 1.36 with the factor for the open map. The height scale stays 1.
        var s = MathX.Lerp(0.7f, 2f, MathX.InverseLerp(50f, 200f, size)) * (IsOpen ? 1.3f : 1f);
        var scale = new Vector3(s, 1, s);
        foreach (var element in elements)
        {
            if (EngineObject.IsAlive(element) && element.MarkerRoot is { } root && EngineObject.IsAlive(root))
            {
                root.LocalScale = scale;
            }
        }
        foreach (var marker in characters)
        {
            if (EngineObject.IsAlive(marker))
            {
                marker.Transform.LocalScale = scale;
            }
        }
        foreach (var pin in pins)
        {
            if (pin.Locator is { } locator && EngineObject.IsAlive(locator))
            {
                locator.Transform.LocalScale = scale;
            }
        }
    }

    public void OrientIcons()
    {
        // Sets a world rotation, so the way a place itself faces does not turn its icon: with the
        // rig at 30 degrees the icons stand at -60. Characters' markers are not turned here.
        var r = MathX.Euler(0, RigYaw() - 90f, 0);
        foreach (var element in elements)
        {
            if (EngineObject.IsAlive(element) && element.MarkerRoot is { } root && EngineObject.IsAlive(root))
            {
                root.Rotation = r;
            }
        }
        foreach (var pin in pins)
        {
            if (pin.Locator is { } locator && EngineObject.IsAlive(locator))
            {
                locator.Transform.Rotation = r;
            }
        }
    }

    /// <summary>
    /// Has to be called after a change to pins, selectedPin or Mode, since nothing polls them.
    /// Without a selection the select button is dimmed but not disabled, so a tap still reaches
    /// ClickSelectButton and its toast.
    /// </summary>
    public void RefreshButtons()
    {
        if (selectButton is not null)
        {
            selectButton.GameObject.SetActive(Mode == SelectMode);
            if (selectButton.GetComponent<CanvasGroup>() is { } group)
            {
                group.Alpha = selectedPin is not null ? 1f : 0.4f;
            }
        }
        clearPinsButton?.GameObject.SetActive(pins.Count > 0);
    }

    private float RigYaw() => cameraParentTransform is { } rig && EngineObject.IsAlive(rig) ? rig.EulerAngles.Y : 0f;

    private void SlidePlaces(float dt)
    {
        if (!narrow || placesPanel is null || !placesPanel.GameObject.ActiveInHierarchy || placesPanel.GetComponent<RectTransform>() is not { } panel)
        {
            return;
        }
        // A long frame counts as at most 1/30, which keeps the spring from leaping far past its
        // goal.
        var step = MathF.Min(dt, 1f / 30f);
        var x = panel.AnchoredPosition.X;
        var goal = PlacesPanelX(placesOpen);
        var distance = goal - x;
        // Both must be small to rest: a panel crossing its goal at speed is near it but not done.
        if (MathF.Abs(distance) < 0.05f && MathF.Abs(placesVelocity) < 0.05f)
        {
            return;
        }
        // A damped spring: the pull grows with the distance (gain), the damping with the speed (rate).
        placesVelocity += (distance * 16f * 16f - placesVelocity * 2f * 14f) * step;
        // Uses the velocity just updated. From -320 towards 20 with a step of 1/60, the velocity
        // becomes about 1451 and the panel moves about 24 in the first frame.
        panel.AnchoredPosition = new Vector2(x + placesVelocity * step, panel.AnchoredPosition.Y);
    }

    // A host without the game's texts (a tool, a bare scene) shows the key itself rather than asking for texts it lacks.
    private static string Title(MapElement element) =>
        element.title.Length == 0 ? "" : ShareResource.IfPresent is null ? element.title : ShareResource.Localize(element.title);

    /// <summary>The map's parts the scene did not give: the camera on its rig and the two shared textures.</summary>
    private void EnsureParts()
    {
        // Open and OnStart both call this in either order; the flag lets the first call do the
        // work.
        if (started)
        {
            return;
        }
        started = true;
        var textures = Textures();
        if (mapCamera is null)
        {
            var rig = new GameObject("Map camera rig");
            rig.Transform.Position = new Vector3(0, RigHeight, 0);
            cameraParentTransform = rig.Transform;
            var eye = new GameObject("Map camera");
            eye.Transform.SetParent(rig.Transform, worldPositionStays: false);
            eye.Transform.LocalRotation = MathX.Euler(90, 0, 0);
            mapCamera = eye.AddComponent<Camera>();
            mapCamera.Orthographic = true;
            mapCamera.OrthographicSize = 50f;
            mapCamera.NearClipPlane = 1f;
            mapCamera.FarClipPlane = 400f;
            mapCamera.BackgroundColor = new Color(0.55f, 0.62f, 0.5f);
            mapCamera.Enabled = false;
            // Draws everything except the interface, the Character layer and the IgnoreRaycast
            // layer; characters appear on the map through their markers.
            mapCamera.CullingMask = ~((1 << GameLayers.UI) | (1 << GameLayers.Character) | (1 << GameLayers.IgnoreRaycast));
        }
        // A camera given by the scene without its rig uses its parent as the rig. With no parent
        // there is none, the map does not follow the character and RigYaw gives 0.
        if (cameraParentTransform is null && mapCamera.Transform.Parent is { } parent)
        {
            cameraParentTransform = parent;
        }
        mapCamera.TargetTexture = IsOpen ? textures[1] : textures[0];
        if (miniMapImageRaw is not null)
        {
            miniMapImageRaw.Texture = textures[0];
            miniMapImageRaw.Enabled = true;
        }
        if (bigMapImageRaw is not null)
        {
            bigMapImageRaw.Texture = textures[1];
            bigMapImageRaw.Enabled = true;
        }
        if (uIMapPanner is { } panner)
        {
            // References already set in the scene are kept; the gaps alone are filled.
            panner.renderCamera ??= mapCamera;
            panner.cameraParent ??= cameraParentTransform;
        }
        if (uIMapSelectHandler is { } handler)
        {
            handler.renderCamera ??= mapCamera;
        }
    }

    // The two textures are made once for the run and shared by every map of the host.
    private RenderTexture[] Textures()
    {
        // Reading MiniTexture or BigTexture without a running host therefore throws.
        var host = EngineHost.Current ?? throw new InvalidOperationException("The map needs a running host.");
        // If either texture has been destroyed, both are made again and the pair replaces the old
        // entry.
        if (!SharedTextures.TryGetValue(host, out var textures) || textures[0].IsDestroyed || textures[1].IsDestroyed)
        {
            textures = [Made(MiniTextureName, MiniTextureSize), Made(BigTextureName, BigTextureSize)];
            SharedTextures.AddOrUpdate(host, textures);
        }
        return textures;
    }

    private static RenderTexture Made(string name, int size)
    {
        var texture = new RenderTexture(size, size, 16, name: name) { FilterMode = FilterMode.Bilinear };
        texture.Create();
        return texture;
    }

    /// <summary>A marker object for a place, from the scene's template or the map's own art.</summary>
    internal GameObject CreateElementMarker(Vector3 at) =>
        mapElementSource is { } source ? GameObject.Instantiate(source, at, Quaternion.Identity) : MapArt.ElementMarker(at);

    internal GameObject CreateDirectionArrow() =>
        directionArrowSource is { } source ? GameObject.Instantiate(source, Vector3.Zero, Quaternion.Identity) : MapArt.DirectionArrow();

    protected override void Awake() => HostSingleton<UIMapWindow>.Claim(this);

    protected override void OnDestroy()
    {
        // The handler may be destroyed before the map, hence the check. Removing a method that was
        // not subscribed does nothing, so this also holds when OnStart did not run.
        if (uIMapSelectHandler is { } handler && EngineObject.IsAlive(handler))
        {
            handler.onElementPicked -= OnElementPicked;
            handler.onPointPicked -= OnPointPicked;
        }
        HostSingleton<UIMapWindow>.Release(this);
    }
}
