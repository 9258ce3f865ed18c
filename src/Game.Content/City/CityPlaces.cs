/*
 * Builds the city's interactive places in code, from meshes and colliders to their on-screen
 * pages. Build is the entry point: it makes the HUD first when the city has windows, then runs one
 * builder per group of places. The HUD step leaves page templates in fields, and the later
 * builders hand those templates to the places, so that order must hold. Pictures and collision are
 * kept apart: Model makes what is drawn, Solid what blocks and Trigger the zone of a place, with
 * positions in the local space of the parent. During a bus ride, an event handler passes the
 * camera, the character's visibility and the interaction lock back and forth.
 */
using System.Numerics;
using Engine;
using Engine.Core;
using Engine.Physics;
using Engine.Rendering;
using Engine.Text;
using Engine.Ui;
using Game.Core;
using Game.Core.Localization;
using Game.Core.Shared;
using Game.Core.World;
using Game.Data;
using Game.Places;
using Game.Places.Bus;
using Game.Places.City;
using Game.Places.Slots;
using Game.Places.Wheel;
using Game.Places.Workshops;
using Game.Ui.Framework;
using Game.Content.Records;
using Game.Content.TestScene;
using Game.Content.UiWindows;

namespace Game.Content.City;

/// <summary>
/// The city's places: three bus stops and the bus between them, the quarry and the sawmill on the town's east
/// edge with a prize wheel at the fair stall beside them, the bank's counter and the registry office on the main
/// street; and on the HUD the interaction slot and the pages the places open.
/// </summary>
public sealed class CityPlaces
{
    /// <summary>Where the east edge's places stand: past the outer road, on the open land.</summary>
    public static readonly Vector3 EdgeStop = new(CityScene.HalfExtent + CityScene.RoadWidth * 0.5f + 2.2f, CityScene.KerbHeight, 6f);

    /// <summary>
    /// Null when the city has no windows, because only BuildHud assigns it. BuildBus copies the
    /// value once into its event handler, so it has to be set before the bus is built.
    /// </summary>
    public InteractionHandler? Handler { get; private set; }

    /// <summary>
    /// This and the place properties below hold null until their own builder has run. Build runs
    /// those builders before it returns, so an instance from Build has them filled, while one made
    /// with new does not.
    /// </summary>
    public BusStopTeleport Bus { get; private set; } = null!;

    /// <summary>
    /// Filled by BuildBus in a fixed order: the street's own shelter at index 0, the bank stop at 1
    /// and the east edge at 2.
    /// </summary>
    public List<BusStop> Stops { get; } = new();

    public Mine Quarry { get; private set; } = null!;

    public Workshop Sawmill { get; private set; } = null!;

    public WheelOfFortuneInteractive Wheel { get; private set; } = null!;

    public BankCounter Counter { get; private set; } = null!;

    public RegistryOffice Registry { get; private set; } = null!;

    /// <summary>
    /// A cube of edge 1 around its own centre, reused for nearly every block in the scene. A scale
    /// matrix therefore gives the final size directly, and the translation gives the centre: height
    /// 1.1 with its centre at 0.55 stands on the ground.
    /// </summary>
    private readonly Mesh box = MeshBuilder.Box(Vector3.One);

    /// <summary>
    /// Creates the places in the current scene and returns the object that holds references to
    /// them. The bus, quarry, sawmill, wheel and bank counter read page fields while they are being
    /// built, so a page created after them would not reach them.
    /// </summary>
    public static CityPlaces Build(CityScene city)
    {
        var places = new CityPlaces();
        var shared = ShareResource.IfPresent;
        if (city.Windows is { } windows)
        {
            // Without windows this step is skipped: Handler and the page templates stay null, and
            // the places are still built in the world with a null page source.
            places.BuildHud(windows.GameWindow.Transform);
        }

        places.BuildBus(city);
        places.BuildQuarry();
        places.BuildSawmill();
        places.BuildWheel(shared);
        places.BuildBankCounter(city);
        places.BuildRegistry();
        CityDrops.Build();
        return places;
    }

    // ---- HUD: the slot and the pages ----

    private UIPlacePage? placePage;
    /// <summary>
    /// The page fields are templates filled by BuildHud and copied into a place's pageUISource when
    /// that place is built. One template may serve several places: the quarry and the bank counter
    /// both take placePage, while the three bus stops share this one.
    /// </summary>
    private UIBusStopPage? busPage;
    private UIWorkshopInteractive? workshopPage;
    private UIWheelOfFortuneInteractive? wheelPage;

    /// <summary>
    /// Makes the handler, the two containers its pages go into, the three slots and finally the
    /// page templates. The handler needs its containers and slots assigned by hand, since nothing
    /// here is loaded from a prepared scene.
    /// </summary>
    private void BuildHud(Transform hud)
    {
        var kit = new WindowKit();
        var holder = new GameObject("InteractionHandler");
        holder.Transform.SetParent(hud, false);
        holder.AddComponent<RectTransform>();
        Handler = holder.AddComponent<InteractionHandler>();
        var pages = WindowKit.Stretch("Interaction pages", hud);
        var areaPages = WindowKit.Stretch("Interaction area pages", hud);
        Handler.interactionPageBaseContainer = pages.Transform;
        Handler.interactionAreaPageBaseContainer = areaPages.Transform;

        // The slot sits above the bottom menu, in the middle, where a thumb finds it.
        var rect = WindowKit.Box("InteractionSlot", hud, new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, 250), new Vector2(460, 124));
        // The pill keeps the default raycast setting while the images laid over it turn theirs
        // off, so the decorations are no tap targets of their own and the pill, which carries the
        // Button, takes the tap.
        kit.Fill(rect, kit.Pill, new Color(0.07f, 0.09f, 0.16f, 0.86f));
        var ring = WindowKit.Box("Ring", rect.Transform, new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(66, 0), new Vector2(100, 100));
        kit.Fill(ring, kit.Round, new Color(1f, 0.72f, 0.22f), raycast: false);
        var iconRect = WindowKit.Box("Icon", ring.Transform, new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(72, 72));
        var icon = kit.Fill(iconRect, null, Color.White, raycast: false);
        icon.PreserveAspect = true;
        var title = WindowKit.Text("Title", rect.Transform, new Vector2(0, 0), new Vector2(1, 1), 38, WindowKit.LightText, TextAlignment.Center);
        // The title is stretched over the whole pill, then pulled in from both ends. The left
        // inset of 124 leaves room for the 100-wide ring at x 66, and the right inset of 64 keeps
        // the wording off most of the tap circle.
        title.GameObject.GetComponent<RectTransform>()!.OffsetMin = new Vector2(124, 8);
        title.GameObject.GetComponent<RectTransform>()!.OffsetMax = new Vector2(-64, -8);
        var tap = WindowKit.Box("Tap", rect.Transform, new Vector2(1, 0.5f), new Vector2(1, 0.5f), new Vector2(-44, 0), new Vector2(52, 52));
        kit.Fill(tap, kit.Round, new Color(1, 1, 1, 0.18f), raycast: false);
        WindowKit.Text("Arrow", tap.Transform, Vector2.Zero, Vector2.One, 36, WindowKit.LightText, TextAlignment.Center, plain: ">");
        // The slot component has to exist before the button below can be wired to its Click.
        // HandOver later reaches this same slot through the handler to hide it when a ride begins.
        var slot = rect.GameObject.AddComponent<UIGeneralInteractionSlot>();
        slot.iconImage = icon;
        slot.titleTxt = title;
        rect.GameObject.AddComponent<Button>().OnClick.AddListener(slot.Click);
        Handler.uIGeneralInteractionSlot = slot;
        // Starts inactive, so the HUD offers nothing until the slot is switched on.
        rect.GameObject.SetActive(false);

        // The three slots are stacked so they can be visible together: they sit at heights 250,
        // 390 and 520 and are 124, 110 and 110 tall. The steps of 140 and 130 exceed the slot
        // heights, so a taller slot needs its neighbours moved as well.
        Handler.uIRideVehicleSlot = BuildVehicleSlot(kit, hud);
        Handler.uIDropResourceSlot = BuildDropSlot(kit, hud);

        // The four pages are templates and are not parented to the HUD. They only need the kit,
        // and must be ready before BuildHud returns because the place builders read these fields
        // next.
        placePage = BuildPlacePage(kit);
        busPage = BuildBusPage(kit);
        workshopPage = BuildWorkshopPage(kit);
        wheelPage = BuildWheelPage(kit);
    }

    /// <summary>
    /// The enter slot a vehicle in reach offers, above the place slot so both can show: a blue pill with the
    /// vehicle's icon, "Get in" and, for someone else's vehicle that charges, a gold fare badge on its corner.
    /// </summary>
    private static UIEnterVehicleSlot BuildVehicleSlot(WindowKit kit, Transform hud)
    {
        var rect = WindowKit.Box("EnterVehicleSlot", hud, new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, 390), new Vector2(380, 110));
        kit.Fill(rect, kit.Pill, new Color(0.09f, 0.22f, 0.42f, 0.9f));
        var ring = WindowKit.Box("Ring", rect.Transform, new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(58, 0), new Vector2(88, 88));
        kit.Fill(ring, kit.Round, new Color(0.36f, 0.74f, 1f), raycast: false);
        var iconRect = WindowKit.Box("Icon", ring.Transform, new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(64, 64));
        var icon = kit.Fill(iconRect, null, Color.White, raycast: false);
        icon.PreserveAspect = true;
        var title = WindowKit.Text("Title", rect.Transform, Vector2.Zero, Vector2.One, 38, WindowKit.LightText, TextAlignment.Center);
        title.GameObject.GetComponent<RectTransform>()!.OffsetMin = new Vector2(104, 6);
        title.GameObject.GetComponent<RectTransform>()!.OffsetMax = new Vector2(-20, -6);
        // The title is given a text key here and not the wording a player sees, unlike the fare
        // text below, which is created as plain text.
        title.Text = "vehicle_enter";
        var badge = WindowKit.Box("FareBadge", rect.Transform, new Vector2(1, 1), new Vector2(1, 1), new Vector2(-8, -6), new Vector2(92, 52));
        kit.Fill(badge, kit.Pill, new Color(1f, 0.76f, 0.2f), raycast: false);
        var fare = WindowKit.Text("Fare", badge.Transform, Vector2.Zero, Vector2.One, 32, WindowKit.DarkText, TextAlignment.Center, plain: "0");
        // The badge starts hidden. The slot component receives the badge object and its text
        // separately, so the fare can be written and the whole badge shown or hidden as a unit.
        badge.GameObject.SetActive(false);
        var slot = rect.GameObject.AddComponent<UIEnterVehicleSlot>();
        slot.icon = icon;
        slot.fareBadge = badge.GameObject;
        slot.fareText = fare;
        rect.GameObject.AddComponent<Button>().OnClick.AddListener(slot.Click);
        rect.GameObject.SetActive(false);
        return slot;
    }

    /// <summary>The pick-up slot of a dropped resource in reach: a green pill with the resource's icon and name.</summary>
    private static UIDropResourceSlot BuildDropSlot(WindowKit kit, Transform hud)
    {
        var rect = WindowKit.Box("DropResourceSlot", hud, new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, 520), new Vector2(380, 110));
        kit.Fill(rect, kit.Pill, new Color(0.1f, 0.3f, 0.16f, 0.9f));
        var ring = WindowKit.Box("Ring", rect.Transform, new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(58, 0), new Vector2(88, 88));
        kit.Fill(ring, kit.Round, new Color(0.5f, 0.86f, 0.42f), raycast: false);
        var iconRect = WindowKit.Box("Icon", ring.Transform, new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(64, 64));
        var icon = kit.Fill(iconRect, null, Color.White, raycast: false);
        icon.PreserveAspect = true;
        // Created as plain text and empty, because the name belongs to whichever resource is in
        // reach and is written through slot.nameText.
        var name = WindowKit.Text("Name", rect.Transform, Vector2.Zero, Vector2.One, 36, WindowKit.LightText, TextAlignment.Center, plain: "");
        name.GameObject.GetComponent<RectTransform>()!.OffsetMin = new Vector2(104, 6);
        name.GameObject.GetComponent<RectTransform>()!.OffsetMax = new Vector2(-20, -6);
        var slot = rect.GameObject.AddComponent<UIDropResourceSlot>();
        slot.icon = icon;
        slot.nameText = name;
        rect.GameObject.AddComponent<Button>().OnClick.AddListener(slot.Click);
        rect.GameObject.SetActive(false);
        return slot;
    }

    /// <summary>A page template: a dimmed backdrop and a panel with a title bar and a close button.</summary>
    private static RectTransform PageFrame(WindowKit kit, string name, Vector2 size, Color bar, out GameObject template, out LUIText title, out Button close)
    {
        // The template root receives the page component from the caller, while the returned panel
        // is where the caller lays out its content. Keeping the two apart lets the backdrop cover
        // the full screen while the panel keeps its fixed size.
        template = GameObject.NewTemplate(name);
        var root = template.AddComponent<RectTransform>();
        // Anchors from corner to corner with a zero SizeDelta make the root exactly as large as
        // the container it is put in, whatever the screen size.
        root.AnchorMin = Vector2.Zero;
        root.AnchorMax = Vector2.One;
        root.SizeDelta = Vector2.Zero;
        var dim = WindowKit.Stretch("Backdrop", template.Transform);
        kit.Fill(dim, null, new Color(0.02f, 0.03f, 0.08f, 0.35f));
        var panel = kit.Panel(template.Transform, size, bar, out title);
        close = kit.CloseButton(panel.Transform);
        return panel;
    }

    /// <summary>
    /// Builds the general page with a body text, a progress bar and one action button. Title, body
    /// and button label get no fixed key here and are handed to the page component instead, which
    /// is what lets the quarry and the bank counter share it.
    /// </summary>
    private static UIPlacePage BuildPlacePage(WindowKit kit)
    {
        var panel = PageFrame(kit, "Place page", new Vector2(760, 520), WindowKit.TitleBarColor, out var template, out var title, out var close);
        var page = template.AddComponent<UIPlacePage>();
        page.titleTxt = title;
        page.closeButton = close;
        page.bodyTxt = WindowKit.Text("Body", panel.Transform, new Vector2(0.08f, 0.42f), new Vector2(0.92f, 0.78f), 36, WindowKit.DarkText, TextAlignment.Center);
        var bar = WindowKit.Box("Progress", panel.Transform, new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, 200), new Vector2(560, 36));
        kit.Fill(bar, kit.Pill, new Color(0.85f, 0.82f, 0.76f), raycast: false);
        // With stretched anchors the size is relative to the parent, so -8 leaves a margin of 4 on
        // each side: inside the 560 by 36 bar the fill is 552 by 28.
        var fill = WindowKit.Box("Fill", bar.Transform, Vector2.Zero, Vector2.One, Vector2.Zero, new Vector2(-8, -8));
        var fillImage = kit.Fill(fill, null, WindowKit.OkColor, raycast: false);
        // As a filled image the bar grows by FillAmount and not by resizing, so its margin stays
        // the same at any progress. It starts at 0, which draws nothing.
        fillImage.Type = ImageType.Filled;
        fillImage.FillMethod = FillMethod.Horizontal;
        fillImage.FillAmount = 0f;
        page.progressBar = bar.GameObject;
        page.progressImage = fillImage;
        page.actionButton = kit.PillButton("Action", panel.Transform, new Vector2(0, 96), WindowKit.OkColor, out var label, new Vector2(360, 100));
        page.actionLabel = label;
        return page;
    }

    private static UIBusStopPage BuildBusPage(WindowKit kit)
    {
        var panel = PageFrame(kit, "Bus stop page", new Vector2(700, 560), new Color(0.2f, 0.55f, 0.4f), out var template, out var title, out var close);
        // This page has one fixed title, so the key is bound here once and the title is not passed
        // to the page component as BuildPlacePage does.
        PageTextKey.Keep(title, "bus_choose_destination");
        var page = template.AddComponent<UIBusStopPage>();
        page.closeButton = close;
        // The pivot at the top makes the list hang 140 below the panel's upper edge and fill
        // downwards. Its height of 380 holds three rows: 3 × 104 plus two gaps of 22 is 356. A
        // fourth row would need 482 and run past the 560-high panel.
        var rows = WindowKit.Box("Rows", panel.Transform, new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -140), new Vector2(560, 380), new Vector2(0.5f, 1));
        var layout = rows.GameObject.AddComponent<VerticalLayoutGroup>();
        layout.Spacing = 22;
        // With child control off in both directions the layout group only positions the rows, and
        // each keeps its own size of 520 by 104.
        layout.ChildControlHeight = false;
        layout.ChildControlWidth = false;
        layout.ChildAlignment = TextAnchor.UpperCenter;
        // This single row is the pattern for a destination: it ends up as page.rowTemplate, and
        // rowsContainer is the list it already sits in. Changing its look here changes the look of
        // the destination rows.
        var row = WindowKit.Box("Destination", rows.Transform, new Vector2(0.5f, 1), new Vector2(0.5f, 1), Vector2.Zero, new Vector2(520, 104));
        kit.Fill(row, kit.Pill, new Color(0.95f, 0.78f, 0.2f));
        var stopSign = WindowKit.Box("Sign", row.Transform, new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(56, 0), new Vector2(64, 64));
        kit.Fill(stopSign, kit.Round, new Color(0.2f, 0.55f, 0.4f), raycast: false);
        // The plain flag marks the letter as literal text, so it is not treated as a translation
        // key as the page title is.
        PageTextKey.Keep(WindowKit.Text("Letter", stopSign.Transform, Vector2.Zero, Vector2.One, 34, WindowKit.LightText, TextAlignment.Center), "H", plain: true);
        var label = WindowKit.Text("Label", row.Transform, Vector2.Zero, Vector2.One, 38, WindowKit.DarkText, TextAlignment.Center);
        label.GameObject.GetComponent<RectTransform>()!.OffsetMin = new Vector2(96, 0);
        page.rowTemplate = row.GameObject.AddComponent<Button>();
        page.rowsContainer = rows.Transform;
        return page;
    }

    /// <summary>The sawmill's working sound: a low hum with the blade's whine over it, one second that loops seamlessly.</summary>
    private static readonly Engine.Audio.AudioClip SawHum = MakeSawHum();

    /// <summary>
    /// Synthesises the clip sample by sample. It runs once, from the static field's initialiser,
    /// and BuildWorkshopPage puts that one clip on its page.
    /// </summary>
    private static Engine.Audio.AudioClip MakeSawHum()
    {
        const int rate = 48_000;
        // As many samples as the rate per second, in one channel, which makes the clip exactly one
        // second long.
        var samples = new float[rate];
        for (var i = 0; i < rate; i++)
        {
            // Time runs from 0 to 47999/48000 and never reaches 1. The sample at 1 would equal the
            // sample at 0, and including it would play that value twice at the loop point.
            var t = (float)i / rate;
            // The frequencies 110, 880 and 4 are whole numbers, so each wave completes full cycles
            // in the second and the end meets the start without a click; a value such as 110.5
            // would break the loop. The bracket swings between 0.2 and 1, so the whine pulses four
            // times a second between 0.016 and 0.08. The sum stays within 0.30, well below
            // clipping at 1.
            samples[i] = 0.22f * MathF.Sin(2f * MathF.PI * 110f * t) + 0.08f * MathF.Sin(2f * MathF.PI * 880f * t) * (0.6f + 0.4f * MathF.Sin(2f * MathF.PI * 4f * t));
        }

        return Engine.Audio.AudioClip.FromSamples("workshop working", samples, 1, rate);
    }

    /// <summary>
    /// Lays out a recipe list on the left and the chosen recipe's details on the right, then hands
    /// each part to the page component. The component works only through those references, so a new
    /// visual element has no effect on it until it is assigned to a field.
    /// </summary>
    private static UIWorkshopInteractive BuildWorkshopPage(WindowKit kit)
    {
        var panel = PageFrame(kit, "Workshop page", new Vector2(1000, 620), new Color(0.55f, 0.36f, 0.2f), out var template, out var title, out var close);
        var page = template.AddComponent<UIWorkshopInteractive>();
        page.workingClip = SawHum;
        page.closeButton = close;
        page.pageTitle = title;
        // The recipe list on the left.
        var list = WindowKit.Box("Recipes", panel.Transform, new Vector2(0, 1), new Vector2(0, 1), new Vector2(40, -136), new Vector2(300, 440), new Vector2(0, 1));
        kit.Fill(list, kit.Rounded, new Color(0.9f, 0.86f, 0.78f), raycast: false);
        var layout = list.GameObject.AddComponent<VerticalLayoutGroup>();
        layout.Spacing = 14;
        layout.Padding = new RectOffset(14, 14, 14, 14);
        layout.ChildControlHeight = false;
        layout.ChildAlignment = TextAnchor.UpperCenter;
        // The pattern row of the recipe list, handed over as craftItemSource. Its width of 272 is
        // the list's 300 less the padding of 14 on both sides.
        var row = WindowKit.Box("#", list.Transform, new Vector2(0.5f, 1), new Vector2(0.5f, 1), Vector2.Zero, new Vector2(272, 96));
        kit.Fill(row, kit.Rounded, Color.White);
        // Stretched over the row and 8 larger, so the highlight shows as a rim 4 wide around the
        // row as well as a tint over its face.
        var select = WindowKit.Box("Selected", row.Transform, Vector2.Zero, Vector2.One, Vector2.Zero, new Vector2(8, 8));
        kit.Fill(select, kit.Rounded, new Color(1f, 0.7f, 0.2f, 0.6f), raycast: false);
        // Being the first child keeps the highlight behind the icon and title added after it.
        // Drawn later, it would tint them too.
        select.Transform.SiblingIndex = 0;
        var rowIcon = kit.Fill(WindowKit.Box("Icon", row.Transform, new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(50, 0), new Vector2(68, 68)), null, Color.White, raycast: false);
        rowIcon.PreserveAspect = true;
        var rowTitle = WindowKit.Text("Title", row.Transform, Vector2.Zero, Vector2.One, 30, WindowKit.DarkText, TextAlignment.Center);
        rowTitle.GameObject.GetComponent<RectTransform>()!.OffsetMin = new Vector2(90, 0);
        var item = row.GameObject.AddComponent<UIWorkshopCraftItem>();
        item.icon = rowIcon;
        item.title = rowTitle;
        item.selectEffect = select.GameObject;
        // Only the button is added here, with no listener; the row's behaviour comes from the
        // components that receive the template.
        row.GameObject.AddComponent<Button>();
        page.craftItemSource = item;
        page.itemsContainer = list.Transform;

        // The recipe's details on the right.
        var detail = WindowKit.Box("Detail", panel.Transform, new Vector2(0, 0), new Vector2(1, 1), Vector2.Zero, Vector2.Zero);
        // The left offset of 370 clears the list, which ends at 40 + 300 = 340, by 30. The top
        // offset of 130 keeps the details below the title bar, so the area is 600 by 460 within
        // the 1000 by 620 panel.
        detail.OffsetMin = new Vector2(370, 30);
        detail.OffsetMax = new Vector2(-30, -130);
        page.detailPage = detail.GameObject;
        page.title = WindowKit.Text("Make", detail.Transform, new Vector2(0, 0.84f), new Vector2(1, 1), 36, WindowKit.DarkText, TextAlignment.Center);
        var materials = WindowKit.Box("Materials", detail.Transform, new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -150), new Vector2(560, 120));
        // Makes three material cells at x -200, 0 and 200. They are added to page.items from left
        // to right, so the index in the list is also the position on screen.
        for (var i = 0; i < 3; i++)
        {
            var x = -200f + i * 200f;
            var cell = WindowKit.Box("Material " + i, materials.Transform, new Vector2(0.5f), new Vector2(0.5f), new Vector2(x, 0), new Vector2(130, 120));
            kit.Fill(cell, kit.Rounded, new Color(0.93f, 0.9f, 0.84f), raycast: false);
            var matIcon = kit.Fill(WindowKit.Box("Icon", cell.Transform, new Vector2(0.5f), new Vector2(0.5f), new Vector2(0, 14), new Vector2(64, 64)), null, Color.White, raycast: false);
            matIcon.PreserveAspect = true;
            var count = PlainText("Count", cell.Transform, new Vector2(0, 0), new Vector2(1, 0.35f), 28, WindowKit.DarkText, TextAlignment.Center, "");
            var badge = WindowKit.Box("Shortage", cell.Transform, new Vector2(1, 1), new Vector2(1, 1), new Vector2(-8, -8), new Vector2(64, 40));
            kit.Fill(badge, kit.Pill, WindowKit.CancelColor, raycast: false);
            var missing = PlainText("Missing", badge.Transform, Vector2.Zero, Vector2.One, 26, WindowKit.LightText, TextAlignment.Center, "");
            // The shortage badge is hidden at first, and the cell component gets both the badge
            // and its text so that it can show how much is missing.
            badge.GameObject.SetActive(false);
            var material = cell.GameObject.AddComponent<UIWorkshopItem>();
            material.icon = matIcon;
            material.countText = count;
            material.deficiencyText = missing;
            material.deficiencyBadge = badge.GameObject;
            page.items.Add(material);
            // A plus belongs between two cells, so the third cell gets none. The signs land at x
            // -100 and 100, and itemsPlus[i] is the one to the right of items[i].
            if (i < 2)
            {
                var plus = PageTextKey.Keep(WindowKit.Text("Plus " + i, materials.Transform, new Vector2(0.5f), new Vector2(0.5f), 44, WindowKit.DarkText, TextAlignment.Center), "+", plain: true);
                var plusRect = plus.GameObject.GetComponent<RectTransform>()!;
                // Both anchors of this text are the same point, which gives it no size of its own,
                // so the size has to be set explicitly. WindowKit.Text takes no position either,
                // hence the line after it.
                plusRect.SizeDelta = new Vector2(60, 60);
                plusRect.AnchoredPosition = new Vector2(x + 100f, 0);
                page.itemsPlus.Add(plus.GameObject);
            }
        }

        var product = WindowKit.Box("Product", detail.Transform, new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(-140, 150), new Vector2(150, 150));
        kit.Fill(product, kit.Round, new Color(1f, 0.85f, 0.45f), raycast: false);
        var productIcon = kit.Fill(WindowKit.Box("Icon", product.Transform, new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(96, 96)), null, Color.White, raycast: false);
        productIcon.PreserveAspect = true;
        page.productIcon = productIcon;
        // The shade covers the product disc as a radial fill and starts at 0, leaving the icon
        // clear. The page drives it through productProgressImage. It is added after the icon and
        // is therefore drawn over it.
        var shade = kit.Fill(WindowKit.Box("Progress", product.Transform, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero), kit.Round, new Color(0.1f, 0.1f, 0.15f, 0.5f), raycast: false);
        shade.Type = ImageType.Filled;
        shade.FillMethod = FillMethod.Radial360;
        shade.FillOrigin = 2;
        shade.FillAmount = 0f;
        page.productProgressImage = shade;
        // The right anchor of 1.2 lets the number stick out past the disc on purpose: on a width
        // of 150 it runs from 90 to 180, which leaves room for several digits.
        page.productQuantity = PlainText("Quantity", product.Transform, new Vector2(0.6f, 0), new Vector2(1.2f, 0.3f), 32, WindowKit.DarkText, TextAlignment.Center, "");
        var energy = WindowKit.Box("Energy", detail.Transform, new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(60, 190), new Vector2(140, 56));
        kit.Fill(energy, kit.Pill, new Color(1f, 0.6f, 0.2f), raycast: false);
        page.power = PlainText("Power", energy.Transform, Vector2.Zero, Vector2.One, 32, WindowKit.LightText, TextAlignment.Center, "");
        page.buildButton = kit.PillButton("Build", detail.Transform, new Vector2(150, 60), WindowKit.OkColor, out var buildLabel, new Vector2(240, 92));
        PageTextKey.Keep(buildLabel, "workshop_build");
        page.buildWorkButton = kit.PillButton("BuildWork", detail.Transform, new Vector2(150, 160), new Color(0.35f, 0.55f, 0.9f), out var workLabel, new Vector2(240, 80));
        PageTextKey.Keep(workLabel, "workshop_build_work");
        // The second button starts hidden, and the page holds the reference it needs to show it.
        page.buildWorkButton.GameObject.SetActive(false);
        return page;
    }

    /// <summary>
    /// Draws the wheel out of eight radial wedges with a prize holder on each. Only what lies under
    /// the wheel object turns with it; the rim, hub and pointer are outside it and stay still.
    /// </summary>
    private static UIWheelOfFortuneInteractive BuildWheelPage(WindowKit kit)
    {
        var panel = PageFrame(kit, "Wheel page", new Vector2(760, 820), new Color(0.75f, 0.25f, 0.5f), out var template, out var title, out var close);
        var page = template.AddComponent<UIWheelOfFortuneInteractive>();
        page.titleTxt = title;
        page.cancelButton = close;
        var rim = WindowKit.Box("Rim", panel.Transform, new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -440), new Vector2(540, 540));
        // Discs are drawn whole (not sliced), so they stay round at any size.
        kit.Fill(rim, kit.Round, new Color(0.95f, 0.75f, 0.2f), raycast: false).Type = ImageType.Simple;
        var wheel = WindowKit.Box("Wheel", rim.Transform, new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(500, 500));
        kit.Fill(wheel, kit.Round, new Color(0.98f, 0.95f, 0.9f), raycast: false).Type = ImageType.Simple;
        // Four colours over eight sectors repeat once, so sector i and sector i + 4 on the
        // opposite side match, and no two neighbours do, not even where sector 7 meets sector 0.
        Color[] sectors = [new(0.93f, 0.3f, 0.35f), new(0.98f, 0.66f, 0.2f), new(0.3f, 0.7f, 0.45f), new(0.3f, 0.55f, 0.92f)];
        const int count = 8;
        for (var i = 0; i < count; i++)
        {
            // Sector i is centred at i × 45 degrees counter-clockwise from the top, where the pointer is.
            var wedge = WindowKit.Box("Sector " + i, wheel.Transform, Vector2.Zero, Vector2.One, Vector2.Zero, new Vector2(-16, -16));
            var image = kit.Fill(wedge, kit.Round, sectors[i % sectors.Length], raycast: false);
            image.Type = ImageType.Filled;
            image.FillMethod = FillMethod.Radial360;
            image.FillOrigin = 2;
            // An eighth of the disc, so each wedge covers 45 degrees clockwise from the fill
            // origin.
            image.FillAmount = 1f / count;
            image.FillClockwise = true;
            // The extra half sector is needed because a wedge fills clockwise from its starting
            // edge. For i = 1 the edge is turned to 45 + 22.5 = 67.5 degrees, the fill runs back
            // to 22.5, and the middle is at 45. Without it the wedges would sit half a sector away
            // from their prizes.
            wedge.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, (i * 360f / count + 180f / count) * MathF.PI / 180f);
            var holder = WindowKit.Box("Slot " + i, wheel.Transform, new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(10, 10));
            // The holder sits at the wheel's centre and is only rotated; its coin, 150 up in local
            // space, is swung out to the middle of the wedge. For i = 2 the turn is 90 degrees
            // counter-clockwise, which puts the prize on the left.
            holder.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, i * 360f / count * MathF.PI / 180f);
            var coin = WindowKit.Box("Coin", holder.Transform, new Vector2(0.5f), new Vector2(0.5f), new Vector2(0, 150), new Vector2(110, 110));
            var coinIcon = WindowKit.Box("Coin icon", coin.Transform, new Vector2(0.5f), new Vector2(0.5f), new Vector2(0, 26), new Vector2(44, 44));
            kit.Fill(coinIcon, kit.Round, new Color(1f, 0.84f, 0.2f), raycast: false).Type = ImageType.Simple;
            var text = PlainText("Amount", coin.Transform, new Vector2(0, 0), new Vector2(1, 0.55f), 34, WindowKit.LightText, TextAlignment.Center, "?");
            var viewer = holder.GameObject.AddComponent<SpinItemViewer>();
            viewer.coinText = text;
            viewer.coinObject = coinIcon.GameObject;
            // Adding in loop order keeps slots[i] on sector i. Since sectors run counter-clockwise
            // from the top, turning the wheel clockwise by i × 45 degrees brings slot i under the
            // pointer.
            page.slots.Add(viewer);
        }

        // The hub is a child of the rim and comes after the wheel, so it covers the point where
        // the wedges meet and does not turn with them.
        var hub = WindowKit.Box("Hub", rim.Transform, new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(110, 110));
        kit.Fill(hub, kit.Round, new Color(0.95f, 0.75f, 0.2f), raycast: false).Type = ImageType.Simple;
        var pointer = WindowKit.Box("Pointer", rim.Transform, new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, 10), new Vector2(46, 80));
        kit.Fill(pointer, kit.Pill, new Color(0.85f, 0.15f, 0.2f), raycast: false);
        // The page gets the wheel's own transform as its container. It holds the wedges and prizes
        // together, so rotating it keeps every amount on its sector.
        page.itemsContainer = wheel.Transform;
        page.spinButton = kit.PillButton("Spin", panel.Transform, new Vector2(0, 86), WindowKit.OkColor, out var spinLabel, new Vector2(300, 100));
        PageTextKey.Keep(spinLabel, "wheel_spin");
        // The waiting bar splits its width: the fixed wording takes the left 62 percent and the
        // timer the rest. The timer text is plain because UITimer writes into it.
        var wait = WindowKit.Box("Time limit", panel.Transform, new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, 170), new Vector2(520, 56));
        kit.Fill(wait, kit.Pill, new Color(0.2f, 0.2f, 0.3f, 0.85f), raycast: false);
        var waitText = WindowKit.Text("Wait", wait.Transform, new Vector2(0, 0), new Vector2(0.62f, 1), 28, WindowKit.LightText, TextAlignment.Center);
        PageTextKey.Keep(waitText, "wheel_next_spin");
        var timerText = PlainText("Timer", wait.Transform, new Vector2(0.62f, 0), new Vector2(1, 1), 30, WindowKit.LightText, TextAlignment.Center, "");
        var timer = wait.GameObject.AddComponent<UITimer>();
        timer.timeTxt = timerText;
        page.timeLimitObject = wait.GameObject;
        page.uITimer = timer;
        return page;
    }

    // ---- The bus and its stops ----

    private void BuildBus(CityScene city)
    {
        var shared = ShareResource.IfPresent;
        // The street's shelter becomes the first stop; two more stand by the bank and on the east edge.
        Stops.Add(MakeStop(city.BusStop, "busstop_main_title", shared));
        // Starts at the centre of the bank's block and moves half a block plus half a pavement
        // towards negative Z, which is the middle of the pavement on that side, then 11 along the
        // block.
        var bankAt = CityScene.BlockCenter(CityScene.BankBlock.Column, CityScene.BankBlock.Row)
            + new Vector3(11f, CityScene.KerbHeight, -CityScene.BlockSize * 0.5f - CityScene.PavementWidth * 0.5f);
        Stops.Add(MakeStop(Shelter("Bus stop bank", bankAt, MathX.Euler(0, 90f, 0)), "busstop_bank_title", shared));
        // Its open side faces the edge's places, away from the road: passengers step off towards them.
        Stops.Add(MakeStop(Shelter("Bus stop east edge", EdgeStop, MathX.Euler(0, 180f, 0)), "busstop_edge_title", shared));

        var teleport = new GameObject("Bus ride");
        Bus = teleport.AddComponent<BusStopTeleport>();
        Bus.moveTransitionCurve = AnimationCurveEase();
        // The model hangs under the ride object and starts hidden, so the bus is only seen once it
        // is switched on for a trip.
        Bus.ride = BusModel(teleport.Transform);
        Bus.ride.SetActive(false);
        // May be null when the camera has no FollowCamera. HandOver accepts that: it still locks
        // the slot and hides the passenger, and only leaves the camera alone.
        var follow = city.Camera.GameObject.GetComponent<FollowCamera>();
        // The handler captures the value as it is now, so BuildHud must already have run. With no
        // HUD it is null and the locking step is skipped.
        var handler = Handler;
        Bus.CameraHandover += (ride, taking) => HandOver(ride, taking, follow, handler);
    }

    private static Engine.Animation.AnimationCurve AnimationCurveEase() => Engine.Animation.AnimationCurve.EaseInOut(0, 0, 1, 1);

    // While the bus flies, the street camera follows it and the passenger is out of sight.
    private static void HandOver(BusStopTeleport ride, bool taking, FollowCamera? follow, InteractionHandler? handler)
    {
        // No place is offered from inside the bus.
        if (handler is not null)
        {
            // Follows the flag in both directions: true at the start of a ride locks the slot,
            // false at the end releases it. A ride therefore has to raise the event a second time,
            // or places would stay unavailable.
            handler.generalSlotLocked = taking;
            // Only boarding hides a visible slot. Nothing is shown again here on arrival; the
            // released lock merely permits it.
            if (taking && handler.uIGeneralInteractionSlot is { } slot && slot.GameObject.ActiveSelf)
            {
                slot.Hide();
            }
        }

        var local = WorldManager.Instance?.LocalCharacter;
        if (local is not null)
        {
            // Switches the renderers and leaves the character object active, so its components
            // keep running during the ride. Inactive children are included, so a part that is
            // activated later does not appear with the wrong setting.
            foreach (var renderer in local.GameObject.GetComponentsInChildren<MeshRenderer>(true))
            {
                renderer.Enabled = !taking;
            }
        }

        // The camera work comes last because this return would otherwise skip the lock and the
        // passenger's visibility.
        if (follow is null)
        {
            return;
        }

        // Boarding targets the bus model, or the ride object itself if no model is set. Arrival
        // returns to the local character, and the target becomes null if there is none.
        follow.Target = taking ? ride.ride?.Transform ?? ride.Transform : local?.Transform;
        // The camera stands farther back and higher for the large bus. The values on foot, 9 and
        // 3.5, are constants and not remembered from before the ride, so a change to the normal
        // walking view has to be repeated here.
        follow.Distance = taking ? 24f : 9f;
        follow.Height = taking ? 12f : 3.5f;
        // Behind the bus along its way; then behind the passenger, looking where they step off.
        var facing = taking && ride.Departure is { } from && ride.Destination is { } to
            ? to.Transform.Position - from.Transform.Position
            : Vector3.Transform(Vector3.UnitZ, (ride.Destination?.characterPoint ?? ride.Destination?.Transform)?.Rotation ?? Quaternion.Identity);
        // Two stops at the same point give a direction of zero length, which has no heading. The
        // old yaw is kept then, where Atan2 of two zeros would turn the camera to 0.
        if (facing.LengthSquared() > 1e-6f)
        {
            // X comes first, so yaw 0 looks along positive Z and 90 along positive X: a trip from
            // (0, 0, 0) to (10, 0, 0) gives Atan2(10, 0), which is 90 degrees. Differences in
            // height do not matter.
            follow.Yaw = MathF.Atan2(facing.X, facing.Z) * 180f / MathF.PI;
        }

        // Comes after target, distance, height and yaw are set, so the jump uses the new values
        // and the camera cuts to its place in one step.
        follow.SnapToTarget();
    }

    /// <summary>
    /// Turns a shelter into a working stop by hanging a place object under it. Working in the
    /// shelter's local space lets the same numbers serve the street's existing shelter and the two
    /// built by Shelter, whichever way they face.
    /// </summary>
    private BusStop MakeStop(GameObject shelter, string title, ShareResource? shared)
    {
        var place = new GameObject("busstop." + title);
        place.Transform.SetParent(shelter.Transform, false);
        place.Transform.LocalPosition = new Vector3(-0.6f, 0, 0);
        place.AddComponent<UniversalStaticGameObject>();
        // Together with the place's shift of -0.6, the zone covers x from -2.3 to 1.1 and z from
        // -2.5 to 2.5 in the shelter's space. It reaches past both ends of a shelter 4 long and
        // well out of its open side.
        Trigger(place, new Vector3(0, 1.2f, 0), new Vector3(3.4f, 2.4f, 5f));
        var point = new GameObject("Character point");
        point.Transform.SetParent(place.Transform, false);
        point.Transform.LocalPosition = new Vector3(-0.4f, 1f, -1.2f);
        // A quarter turn makes the point look along the shelter's negative X, out of the open
        // side. HandOver uses this rotation for the camera on arrival, so turning the point also
        // turns the view.
        point.Transform.LocalRotation = MathX.Euler(0, -90f, 0);
        var stop = place.AddComponent<BusStop>();
        stop.title = title;
        stop.characterPoint = point.Transform;
        stop.coinCost = 20;
        stop.icon = IconPainter.Icon("icon_place_busstop", new Color32(60, 140, 100, 255), IconGlyph.Car);
        stop.pageUISource = busPage;
        // On a shelter made by Shelter the sign stands on the pole: the pole is 3.4 high at the
        // same x and z, and a board 0.7 high centred at 3.75 has its lower edge at 3.4.
        Sign(shelter.Transform, new Vector3(-0.2f, 3.75f, 2.6f), title, new Color(0.2f, 0.55f, 0.4f));
        return stop;
    }

    /// <summary>A shelter like the street's: roof, back wall, bench, a pole with its sign, and glass sides.</summary>
    private GameObject Shelter(string name, Vector3 at, Quaternion facing)
    {
        // In local space the shelter runs along Z, with the back wall at positive X and the open
        // side at negative X. MakeStop relies on this layout for its zone and its character point.
        var shelter = new GameObject(name);
        shelter.Transform.Position = at;
        shelter.Transform.Rotation = facing;
        var green = new Material(new Color(0.24f, 0.5f, 0.36f), "Bus shelter");
        // Matrices apply from left to right: the unit cube is scaled first and then moved, so the
        // translation is not scaled. The wall, 2.5 high and centred at 1.25, reaches from the
        // ground to the roof.
        Model("Shelter frame", shelter.Transform, green,
            (box, Matrix4x4.CreateScale(1.4f, 0.1f, 4f) * Matrix4x4.CreateTranslation(0.2f, 2.5f, 0)),
            (box, Matrix4x4.CreateScale(0.08f, 2.5f, 4f) * Matrix4x4.CreateTranslation(0.85f, 1.25f, 0)),
            (box, Matrix4x4.CreateScale(0.5f, 0.08f, 2.6f) * Matrix4x4.CreateTranslation(0.5f, 0.5f, 0)),
            (box, Matrix4x4.CreateScale(0.08f, 0.45f, 0.08f) * Matrix4x4.CreateTranslation(0.5f, 0.25f, -1.1f)),
            (box, Matrix4x4.CreateScale(0.08f, 0.45f, 0.08f) * Matrix4x4.CreateTranslation(0.5f, 0.25f, 1.1f)),
            (MeshBuilder.Cylinder(0.05f, 3.4f, 8), Matrix4x4.CreateTranslation(-0.2f, 1.7f, 2.6f)));
        Model("Shelter glass", shelter.Transform, new Material(new Color(0.6f, 0.78f, 0.85f), "Shelter glass"),
            (box, Matrix4x4.CreateScale(1.2f, 2f, 0.04f) * Matrix4x4.CreateTranslation(0.25f, 1.3f, -1.98f)),
            (box, Matrix4x4.CreateScale(1.2f, 2f, 0.04f) * Matrix4x4.CreateTranslation(0.25f, 1.3f, 1.98f)));
        Model("Timetable", shelter.Transform, new Material(new Color(0.95f, 0.95f, 0.9f), "Timetable"),
            (box, Matrix4x4.CreateScale(0.03f, 0.9f, 0.7f) * Matrix4x4.CreateTranslation(0.8f, 1.5f, 1.2f)));
        Solid("Shelter roof", shelter.Transform, new Vector3(0.2f, 2.5f, 0), new Vector3(1.4f, 0.1f, 4f));
        Solid("Shelter wall", shelter.Transform, new Vector3(0.85f, 1.25f, 0), new Vector3(0.08f, 2.5f, 4f));
        // One box stands in for both the seat and its legs. It goes from the ground to 0.54, which
        // is the top of the seat at 0.5 plus half its thickness of 0.08.
        Solid("Shelter bench", shelter.Transform, new Vector3(0.5f, 0.27f, 0), new Vector3(0.5f, 0.54f, 2.6f));
        Solid("Shelter pole", shelter.Transform, new Vector3(-0.2f, 1.7f, 2.6f), new Vector3(0.12f, 3.4f, 0.12f));
        return shelter;
    }

    /// <summary>A city bus: a long two-tone body, a band of dark windows, a lit route board, wheels and mirrors.</summary>
    private GameObject BusModel(Transform parent)
    {
        // The bus is drawn only and gets no colliders here. Its front is at positive X, where the
        // windscreen, route board and lamps are.
        var bus = new GameObject("Bus");
        bus.Transform.SetParent(parent, false);
        var paint = new Material(new Color(0.95f, 0.72f, 0.16f), "Bus paint");
        var white = new Material(new Color(0.96f, 0.96f, 0.94f), "Bus roof");
        var glass = new Material(new Color(0.12f, 0.18f, 0.24f), "Bus windows");
        var rubber = new Material(new Color(0.08f, 0.08f, 0.09f), "Bus tyres");
        var board = new Material(new Color(1f, 0.55f, 0.1f), "Route board");
        board.SetColor(Material.EmissionColorProperty, new Color(1f, 0.55f, 0.1f));
        // The bus runs along its local X, as the shelters face the road.
        Model("Bus body", bus.Transform, paint,
            (box, Matrix4x4.CreateScale(10.5f, 1.4f, 2.5f) * Matrix4x4.CreateTranslation(0, 1.2f, 0)),
            (box, Matrix4x4.CreateScale(10.5f, 0.25f, 2.52f) * Matrix4x4.CreateTranslation(0, 1.95f, 0)));
        Model("Bus roof", bus.Transform, white,
            (box, Matrix4x4.CreateScale(10.5f, 0.7f, 2.5f) * Matrix4x4.CreateTranslation(0, 2.45f, 0)),
            (box, Matrix4x4.CreateScale(4f, 0.25f, 1.6f) * Matrix4x4.CreateTranslation(-1.5f, 2.92f, 0)));
        // The window band is 2.54 wide against the body's 2.5, and the windscreen lies at 5.26,
        // just beyond the body's end at 5.25. These small steps keep the faces from coinciding,
        // which would make them flicker.
        Model("Bus windows", bus.Transform, glass,
            (box, Matrix4x4.CreateScale(9.2f, 0.75f, 2.54f) * Matrix4x4.CreateTranslation(-0.5f, 2.45f, 0)),
            (box, Matrix4x4.CreateScale(0.06f, 1.2f, 2.2f) * Matrix4x4.CreateTranslation(5.26f, 2.2f, 0)),
            (box, Matrix4x4.CreateScale(0.8f, 1.6f, 0.04f) * Matrix4x4.CreateTranslation(3.9f, 1.45f, -1.26f)));
        Model("Route board", bus.Transform, board,
            (box, Matrix4x4.CreateScale(0.06f, 0.28f, 1.6f) * Matrix4x4.CreateTranslation(5.28f, 2.92f, 0)));
        var wheel = MeshBuilder.Cylinder(0.5f, 0.32f, 16);
        // A cylinder stands along Y, so a quarter turn about X lays its axis along Z, across a bus
        // that runs along X. With radius 0.5 and the centre at 0.5 the wheels just touch the
        // ground.
        var axle = Matrix4x4.CreateRotationX(MathF.PI * 0.5f);
        var wheels = new List<(Mesh, Matrix4x4)>();
        foreach (var x in new[] { -3.4f, 3.4f })
        {
            foreach (var z in new[] { -1.15f, 1.15f })
            {
                wheels.Add((wheel, axle * Matrix4x4.CreateTranslation(x, 0.5f, z)));
            }
        }
        Model("Bus wheels", bus.Transform, rubber, wheels.ToArray());
        Model("Bus lights", bus.Transform, new Material(new Color(1f, 0.95f, 0.8f), "Bus lamps"),
            (box, Matrix4x4.CreateScale(0.06f, 0.22f, 0.4f) * Matrix4x4.CreateTranslation(5.27f, 0.85f, -0.85f)),
            (box, Matrix4x4.CreateScale(0.06f, 0.22f, 0.4f) * Matrix4x4.CreateTranslation(5.27f, 0.85f, 0.85f)));
        return bus;
    }

    // ---- The east edge: quarry, sawmill, fair stall ----

    private void BuildQuarry()
    {
        // Placed relative to EdgeStop, as are the sawmill and the wheel stall, so moving that one
        // point moves the whole east edge together.
        var at = EdgeStop + new Vector3(14f, 0, 1.2f);
        var place = new GameObject(Mine.NamePrefix + "StoneQuarry");
        place.Transform.Position = at;
        place.AddComponent<UniversalStaticGameObject>();
        // The whole working floor, from the path in to the foot of the rock face.
        Trigger(place, new Vector3(-3f, 1.2f, 0), new Vector3(10f, 2.4f, 9f));
        var mine = place.AddComponent<Mine>();
        mine.mineData = Assets.Load<MineData>("Mines/StoneQuarry");
        mine.title = "mine_stonequarry_title";
        // The painted icon is the fallback for both a missing data asset and an asset without an
        // icon, since the null-conditional access lets either case through.
        mine.icon = mine.mineData?.icon ?? IconPainter.Icon("icon_place_quarry", new Color32(120, 115, 110, 255), IconGlyph.Rock);
        mine.wheatMine = true;
        mine.pageUISource = placePage;
        Quarry = mine;

        var rock = new Material(new Color(0.56f, 0.54f, 0.5f), "Quarry rock");
        var dust = new Material(new Color(0.72f, 0.68f, 0.6f), "Quarry gravel");
        var timber = new Material(new Color(0.45f, 0.32f, 0.2f), "Quarry timber");
        var steel = new Material(new Color(0.85f, 0.55f, 0.15f), "Quarry crane");
        // The fixed seed gives the same rocks in every run, which the fixed collider below depends
        // on. The order of draws matters: each block takes three numbers and each boulder two, so
        // an extra draw reshapes everything after it.
        var random = new Random(43);
        var rocks = new List<(Mesh, Matrix4x4)>();
        // A cut rock face in tiers behind the working floor.
        for (var tier = 0; tier < 3; tier++)
        {
            for (var i = 0; i < 6; i++)
            {
                // Heights shrink by tier to 2.2, 2.0 and 1.8, and the tiers start at 0, 2 and 4.
                // Each therefore reaches the base of the next with no gap, and the 1.8 step in x
                // makes the face lean back like stairs.
                var size = new Vector3(2.2f + (float)random.NextDouble(), 2.2f - tier * 0.2f, 1.8f + (float)random.NextDouble());
                var p = new Vector3(3f + tier * 1.8f, size.Y * 0.5f + tier * 2f, -6f + i * 2.4f);
                // The turn is at most 0.15 radians either way. It comes before the translation, so
                // a block twists around its own centre and does not swing around the quarry's
                // origin.
                rocks.Add((box, Matrix4x4.CreateScale(size) * Matrix4x4.CreateRotationY((float)(random.NextDouble() - 0.5) * 0.3f) * Matrix4x4.CreateTranslation(p)));
            }
        }
        // Loose blocks and boulders on the floor.
        for (var i = 0; i < 7; i++)
        {
            // The radius lies between 0.5 and 1.2. The sphere is flattened to 0.7 of its height
            // but raised by only half its radius, so a fifth of the radius is sunk in the ground
            // and no boulder seems to float.
            var s = 0.5f + (float)random.NextDouble() * 0.7f;
            rocks.Add((MeshBuilder.Sphere(s, 6, 8), Matrix4x4.CreateScale(1f, 0.7f, 1f) * Matrix4x4.CreateTranslation(-1f + (float)random.NextDouble() * 3f, s * 0.5f, -5f + i * 1.6f)));
        }
        Model("Quarry face", place.Transform, rock, rocks.ToArray());
        // A single box replaces the eighteen turned blocks: x from 2.05 to 7.55, 6 high and 14
        // long. Moving the tiers means resizing it by hand. The loose boulders get no collider.
        Solid("Quarry face solid", place.Transform, new Vector3(4.8f, 3f, 0), new Vector3(5.5f, 6f, 14f));
        Model("Quarry gravel", place.Transform, dust,
            (MeshBuilder.Cylinder(3.5f, 0.12f, 20), Matrix4x4.CreateTranslation(-1f, 0.06f, 0)),
            (MeshBuilder.Sphere(1.3f, 8, 10), Matrix4x4.CreateScale(1.2f, 0.55f, 1f) * Matrix4x4.CreateTranslation(0.5f, 0.3f, 4.5f)));
        // A small derrick crane with its hook over the floor, and a cart on rails.
        Model("Quarry crane", place.Transform, steel,
            (box, Matrix4x4.CreateScale(0.3f, 6f, 0.3f) * Matrix4x4.CreateTranslation(1.5f, 3f, -5.5f)),
            (box, Matrix4x4.CreateScale(4.5f, 0.25f, 0.25f) * Matrix4x4.CreateRotationZ(-0.35f) * Matrix4x4.CreateTranslation(-0.4f, 6.2f, -5.5f)),
            (box, Matrix4x4.CreateScale(0.04f, 3f, 0.04f) * Matrix4x4.CreateTranslation(-2.3f, 5f, -5.5f)),
            (box, Matrix4x4.CreateScale(0.5f, 0.4f, 0.5f) * Matrix4x4.CreateTranslation(-2.3f, 3.4f, -5.5f)));
        // Only the mast blocks the way; the jib and hook hang overhead. The cart below is treated
        // alike, with a solid body and rails that can be walked over.
        Solid("Quarry crane mast", place.Transform, new Vector3(1.5f, 3f, -5.5f), new Vector3(0.3f, 6f, 0.3f));
        Model("Quarry cart", place.Transform, timber,
            (box, Matrix4x4.CreateScale(1.6f, 0.7f, 1f) * Matrix4x4.CreateTranslation(-1.5f, 0.75f, 3f)),
            (box, Matrix4x4.CreateScale(0.1f, 0.06f, 6f) * Matrix4x4.CreateTranslation(-1.9f, 0.03f, 2f)),
            (box, Matrix4x4.CreateScale(0.1f, 0.06f, 6f) * Matrix4x4.CreateTranslation(-1.1f, 0.03f, 2f)));
        Solid("Quarry cart solid", place.Transform, new Vector3(-1.5f, 0.75f, 3f), new Vector3(1.6f, 1.1f, 1f));
        Sign(place.Transform, new Vector3(-5.5f, 2.6f, -3.5f), "mine_stonequarry_title", new Color(0.45f, 0.42f, 0.4f), withPost: true);
    }

    private void BuildSawmill()
    {
        var at = EdgeStop + new Vector3(14f, 0, -17f);
        var place = new GameObject("Sawmill");
        place.Transform.Position = at;
        place.AddComponent<UniversalStaticGameObject>();
        // The zone lies in front of the shed, from x -4.5 to -0.5, and ends before the saw bench,
        // whose front is at 0.15.
        Trigger(place, new Vector3(-2.5f, 1.2f, 0), new Vector3(4f, 2.4f, 6f));
        var workshop = place.AddComponent<Workshop>();
        workshop.data = Assets.Load<WorkshopData>("Workshops/Carpentry");
        workshop.title = "workshop_sawmill_title";
        workshop.icon = workshop.data?.icon ?? IconPainter.Icon("icon_place_sawmill", new Color32(140, 90, 50, 255), IconGlyph.Log);
        workshop.pageUISource = workshopPage;
        Sawmill = workshop;

        var wood = new Material(new Color(0.55f, 0.38f, 0.22f), "Sawmill timber");
        var logs = new Material(new Color(0.42f, 0.29f, 0.17f), "Sawmill logs");
        var roof = new Material(new Color(0.62f, 0.2f, 0.16f), "Sawmill roof");
        var blade = new Material(new Color(0.78f, 0.8f, 0.84f), "Saw blade");
        // An open shed: four posts, a pitched roof, the saw bench under it.
        var shed = new List<(Mesh, Matrix4x4)>();
        // The same four post positions appear again further down for the colliders. Both lists
        // have to change together, or the visible posts and the solid ones part ways.
        foreach (var (x, z) in new[] { (-1.5f, -3f), (-1.5f, 3f), (3f, -3f), (3f, 3f) })
        {
            shed.Add((box, Matrix4x4.CreateScale(0.25f, 3.2f, 0.25f) * Matrix4x4.CreateTranslation(x, 1.6f, z)));
        }
        shed.Add((box, Matrix4x4.CreateScale(0.9f, 0.9f, 3.6f) * Matrix4x4.CreateTranslation(0.6f, 0.45f, 0)));
        Model("Sawmill shed", place.Transform, wood, shed.ToArray());
        // Two slabs tilted in opposite directions overlap slightly at the ridge near x 0.8.
        // Together they span from about -1.6 to 3.2, which covers the posts at -1.5 and 3.
        Model("Sawmill roof", place.Transform, roof,
            (box, Matrix4x4.CreateScale(2.8f, 0.12f, 7f) * Matrix4x4.CreateRotationZ(0.35f) * Matrix4x4.CreateTranslation(-0.3f, 3.65f, 0)),
            (box, Matrix4x4.CreateScale(2.8f, 0.12f, 7f) * Matrix4x4.CreateRotationZ(-0.35f) * Matrix4x4.CreateTranslation(1.9f, 3.65f, 0)));
        // The disc is centred at 1.1 with radius 0.55, so it runs from 0.55 to 1.65. The bench top
        // is at 0.9 and hides the lower part, as if the blade came up through it.
        Model("Saw blade", place.Transform, blade,
            (MeshBuilder.Cylinder(0.55f, 0.04f, 24), Matrix4x4.CreateRotationX(MathF.PI * 0.5f) * Matrix4x4.CreateTranslation(0.6f, 1.1f, 0)));
        var stack = new List<(Mesh, Matrix4x4)>();
        var log = MeshBuilder.Cylinder(0.28f, 4f, 12);
        var lay = Matrix4x4.CreateRotationX(MathF.PI * 0.5f);
        for (var row = 0; row < 3; row++)
        {
            // The rows hold 4, 3 and 2 logs. Logs are one diameter, 0.56, apart, and each row
            // moves half of that sideways and 0.5 up, so a log rests in the hollow between two
            // below: the second row starts at x 4.48, height 0.78.
            for (var i = 0; i < 4 - row; i++)
            {
                stack.Add((log, lay * Matrix4x4.CreateTranslation(4.2f + i * 0.56f + row * 0.28f, 0.28f + row * 0.5f, 0)));
            }
        }
        Model("Sawmill logs", place.Transform, logs, stack.ToArray());
        Model("Plank stack", place.Transform, wood,
            (box, Matrix4x4.CreateScale(1.2f, 0.5f, 3f) * Matrix4x4.CreateTranslation(0.6f, 0.25f, -5f)));
        Solid("Saw bench", place.Transform, new Vector3(0.6f, 0.45f, 0), new Vector3(0.9f, 0.9f, 3.6f));
        // One box around the nine logs, which reach from x 3.92 to 6.16 and up to 1.56. Another
        // row or a longer one needs a larger box.
        Solid("Log pile", place.Transform, new Vector3(5f, 0.8f, 0), new Vector3(2.4f, 1.6f, 4f));
        Solid("Plank pile", place.Transform, new Vector3(0.6f, 0.25f, -5f), new Vector3(1.2f, 0.5f, 3f));
        foreach (var (x, z) in new[] { (-1.5f, -3f), (-1.5f, 3f), (3f, -3f), (3f, 3f) })
        {
            Solid("Shed post", place.Transform, new Vector3(x, 1.6f, z), new Vector3(0.25f, 3.2f, 0.25f));
        }
        Sign(place.Transform, new Vector3(-1.6f, 3.3f, 0), "workshop_sawmill_title", new Color(0.55f, 0.36f, 0.2f));
    }

    private void BuildWheel(ShareResource? shared)
    {
        var at = EdgeStop + new Vector3(5f, 0, 16f);
        var place = new GameObject("Wheel of fortune");
        place.Transform.Position = at;
        place.AddComponent<UniversalStaticGameObject>();
        Trigger(place, new Vector3(-2f, 1.2f, 0), new Vector3(3f, 2.4f, 4f));
        var wheel = place.AddComponent<WheelOfFortuneInteractive>();
        // With no shared resource the data is null and the title falls back to a fixed key. The
        // stall is still built, and its sign at the end reads wheel.title, so the title must be
        // set by then.
        wheel.data = shared?.wheelOfFortuneData_dailyFree;
        wheel.title = wheel.data?.title ?? "wheel_dailyfree_title";
        wheel.icon = IconPainter.Icon("icon_place_wheel", new Color32(190, 60, 120, 255), IconGlyph.Wheel);
        wheel.pageUISource = wheelPage;
        Wheel = wheel;

        // A fair stall: a striped awning over a counter, with the big wheel on its stand facing the road.
        var red = new Material(new Color(0.85f, 0.2f, 0.25f), "Stall red");
        var cream = new Material(new Color(0.98f, 0.93f, 0.82f), "Stall cream");
        var gold = new Material(new Color(0.95f, 0.75f, 0.2f), "Wheel gold");
        gold.SetColor(Material.EmissionColorProperty, new Color(0.5f, 0.38f, 0.1f));
        var stripes = new List<(Mesh, Matrix4x4)>();
        var creamStripes = new List<(Mesh, Matrix4x4)>();
        // Eight stripes, each 0.5 wide, cover z from -2 to 2, the same width as the counter. They
        // are sorted into two lists because Model gives one material to a whole combined mesh.
        for (var i = 0; i < 8; i++)
        {
            (i % 2 == 0 ? stripes : creamStripes).Add((box, Matrix4x4.CreateScale(2.2f, 0.08f, 0.5f) * Matrix4x4.CreateRotationZ(-0.25f) * Matrix4x4.CreateTranslation(0.2f, 2.9f, -1.75f + i * 0.5f)));
        }
        stripes.Add((box, Matrix4x4.CreateScale(0.7f, 1f, 4f) * Matrix4x4.CreateTranslation(0.6f, 0.5f, 0)));
        Model("Stall red", place.Transform, red, stripes.ToArray());
        Model("Stall cream", place.Transform, cream, creamStripes.Concat([
            (box, Matrix4x4.CreateScale(0.15f, 3f, 0.15f) * Matrix4x4.CreateTranslation(1.1f, 1.5f, -1.9f)),
            (box, Matrix4x4.CreateScale(0.15f, 3f, 0.15f) * Matrix4x4.CreateTranslation(1.1f, 1.5f, 1.9f)),
        ]).ToArray());
        // The wheel face is an object of its own with its origin at the hub, so turning it spins
        // the sectors and rim while the stall stays put.
        var face = new GameObject("Big wheel");
        face.Transform.SetParent(place.Transform, false);
        face.Transform.LocalPosition = new Vector3(1.4f, 2.2f, 0);
        var sectors = new Material[] { red, new(new Color(0.3f, 0.55f, 0.92f), "Wheel blue"), new(new Color(0.3f, 0.7f, 0.45f), "Wheel green"), new(new Color(0.98f, 0.66f, 0.2f), "Wheel orange") };
        for (var i = 0; i < 8; i++)
        {
            // The sector is moved up by half its length first, which puts its inner end at the
            // hub, and only then turned in steps of 45 degrees. With the order swapped, the
            // sectors would keep their angle but stack up in one place above the hub.
            var spoke = Matrix4x4.CreateScale(0.06f, 1.5f, 0.55f) * Matrix4x4.CreateTranslation(0, 0.75f, 0) * Matrix4x4.CreateRotationX(i * MathF.PI / 4f);
            Model("Sector " + i, face.Transform, sectors[i % sectors.Length], (box, spoke));
        }
        Model("Wheel rim", face.Transform, gold,
            (MeshBuilder.Cylinder(1.6f, 0.05f, 32), Matrix4x4.CreateRotationZ(MathF.PI * 0.5f) * Matrix4x4.CreateTranslation(0.04f, 0, 0)),
            (MeshBuilder.Sphere(0.22f, 8, 10), Matrix4x4.CreateTranslation(-0.1f, 0, 0)),
            (box, Matrix4x4.CreateScale(0.12f, 0.5f, 0.2f) * Matrix4x4.CreateTranslation(-0.05f, 1.75f, 0)));
        face.AddComponent<SpinWhileUsed>().place = wheel;
        Solid("Stall counter", place.Transform, new Vector3(0.6f, 0.5f, 0), new Vector3(0.7f, 1f, 4f));
        // The collider belongs to the stall and not to the spinning face, so it stays still. Its
        // 3.4 square covers the disc, which is 3.2 across.
        Solid("Wheel stand", place.Transform, new Vector3(1.4f, 2.2f, 0), new Vector3(0.3f, 3.4f, 3.4f));
        Sign(place.Transform, new Vector3(0.6f, 3.6f, 0), wheel.title, new Color(0.75f, 0.25f, 0.5f));
    }

    // ---- Main street: bank counter and registry office ----

    private void BuildBankCounter(CityScene city)
    {
        // A teller window in the bank's front, between its fourth and fifth column: the door in the middle stays clear.
        var at = city.Bank.Transform.Position + new Vector3(4f, 0, -2.1f);
        var place = new GameObject("Bank counter");
        place.Transform.Position = at;
        place.AddComponent<UniversalStaticGameObject>();
        // The zone is on the street side, z from -1.7 to 0.5, and reaches a little into the desk,
        // whose front is at 0.3. A customer standing right at the desk is therefore inside it.
        Trigger(place, new Vector3(0, 1.2f, -0.6f), new Vector3(3f, 2.4f, 2.2f));
        var counter = place.AddComponent<BankCounter>();
        counter.title = "bank_counter_title";
        counter.icon = IconPainter.Icon("icon_place_bank", new Color32(215, 170, 60, 255), IconGlyph.Coin);
        counter.pageUISource = placePage;
        Counter = counter;
        var wood = new Material(new Color(0.4f, 0.25f, 0.16f), "Counter wood");
        var brass = new Material(new Color(0.85f, 0.68f, 0.25f), "Counter brass");
        var glass = new Material(new Color(0.62f, 0.8f, 0.88f), "Counter glass");
        Model("Counter desk", place.Transform, wood,
            (box, Matrix4x4.CreateScale(2.4f, 1.1f, 0.6f) * Matrix4x4.CreateTranslation(0, 0.55f, 0.6f)));
        Model("Counter trim", place.Transform, brass,
            (box, Matrix4x4.CreateScale(2.5f, 0.06f, 0.7f) * Matrix4x4.CreateTranslation(0, 1.13f, 0.6f)),
            (box, Matrix4x4.CreateScale(0.06f, 1.1f, 0.06f) * Matrix4x4.CreateTranslation(-1.2f, 1.7f, 0.6f)),
            (box, Matrix4x4.CreateScale(0.06f, 1.1f, 0.06f) * Matrix4x4.CreateTranslation(1.2f, 1.7f, 0.6f)));
        // The pane is 2.34 wide, the exact gap between the inner faces of the brass posts at -1.17
        // and 1.17. Only the desk gets a collider; the glass above it has none.
        Model("Counter glass", place.Transform, glass,
            (box, Matrix4x4.CreateScale(2.34f, 1f, 0.03f) * Matrix4x4.CreateTranslation(0, 1.68f, 0.75f)));
        Solid("Counter desk solid", place.Transform, new Vector3(0, 0.55f, 0.6f), new Vector3(2.4f, 1.1f, 0.6f));
    }

    /// <summary>
    /// Sets no pageUISource, so unlike the other place builders this one does not depend on the HUD
    /// having been built.
    /// </summary>
    private void BuildRegistry()
    {
        // A doorway with a canopy in the first block's front, on the walk from the start.
        var at = CityScene.StartPoint + new Vector3(-1.05f, -1f, 10f);
        var place = new GameObject("Registry office");
        place.Transform.Position = at;
        place.AddComponent<UniversalStaticGameObject>();
        // The entrance faces positive X here, so the zone runs from 0.1 to 1.7 in front of the
        // doorway, and the canopy and step lean out the same way.
        Trigger(place, new Vector3(0.9f, 1.2f, 0), new Vector3(1.6f, 2.4f, 2.4f));
        var registry = place.AddComponent<RegistryOffice>();
        registry.title = "registry_office_title";
        registry.icon = IconPainter.Icon("icon_place_registry", new Color32(40, 90, 150, 255), IconGlyph.Card);
        Registry = registry;
        var stone = new Material(new Color(0.85f, 0.82f, 0.74f), "Registry stone");
        var door = new Material(new Color(0.18f, 0.28f, 0.45f), "Registry door");
        var canopy = new Material(new Color(0.16f, 0.35f, 0.6f), "Registry canopy");
        Model("Registry frame", place.Transform, stone,
            (box, Matrix4x4.CreateScale(0.3f, 3.2f, 0.3f) * Matrix4x4.CreateTranslation(0.1f, 1.6f, -1.1f)),
            (box, Matrix4x4.CreateScale(0.3f, 3.2f, 0.3f) * Matrix4x4.CreateTranslation(0.1f, 1.6f, 1.1f)),
            (box, Matrix4x4.CreateScale(0.3f, 0.4f, 2.5f) * Matrix4x4.CreateTranslation(0.1f, 3.2f, 0)),
            (box, Matrix4x4.CreateScale(0.6f, 0.12f, 2.6f) * Matrix4x4.CreateTranslation(0.2f, 0.06f, 0)));
        Model("Registry door", place.Transform, door,
            (box, Matrix4x4.CreateScale(0.06f, 2.6f, 1.9f) * Matrix4x4.CreateTranslation(-0.02f, 1.3f, 0)));
        Model("Registry canopy", place.Transform, canopy,
            (box, Matrix4x4.CreateScale(1.3f, 0.1f, 2.8f) * Matrix4x4.CreateRotationZ(-0.18f) * Matrix4x4.CreateTranslation(0.7f, 3.5f, 0)));
        // The two posts block the way; the step, lintel and canopy have no colliders.
        Solid("Registry post L", place.Transform, new Vector3(0.1f, 1.6f, -1.1f), new Vector3(0.3f, 3.2f, 0.3f));
        Solid("Registry post R", place.Transform, new Vector3(0.1f, 1.6f, 1.1f), new Vector3(0.3f, 3.2f, 0.3f));
        Sign(place.Transform, new Vector3(0.3f, 3.95f, 0), "registry_office_title", new Color(0.16f, 0.35f, 0.6f));
    }

    // ---- Helpers ----

    /// <summary>A text that code fills while the page is open: a bare text graphic, with no translation driving it.</summary>
    private static UiText PlainText(string name, Transform parent, Vector2 anchorMin, Vector2 anchorMax, float size, Color color, TextAlignment alignment, string initial)
    {
        var rect = WindowKit.Box(name, parent, anchorMin, anchorMax, Vector2.Zero, Vector2.Zero);
        var text = rect.GameObject.AddComponent<UiText>();
        text.FontSize = size;
        text.Color = color;
        text.Alignment = alignment;
        text.VerticalAlignment = TextVerticalAlignment.Middle;
        // The text ignores the pointer, so it cannot take a tap meant for what lies under it. Rich
        // text is off as well, so characters that look like markup are shown as they are.
        text.RaycastTarget = false;
        text.RichText = false;
        text.Text = initial;
        return text;
    }

    /// <summary>
    /// Puts the collider on the place object itself, the same one that carries the interactive
    /// component. As a trigger it reports who enters without stopping them.
    /// </summary>
    private static void Trigger(GameObject place, Vector3 center, Vector3 size)
    {
        var trigger = place.AddComponent<BoxCollider>();
        trigger.Center = center;
        trigger.Size = size;
        trigger.IsTrigger = true;
    }

    /// <summary>
    /// Bakes the parts into one mesh with one renderer and one material, so a second colour needs a
    /// second call. The new object stays at the parent's origin, which means the part matrices are
    /// in the parent's space. It adds no collision.
    /// </summary>
    private static void Model(string name, Transform parent, Material material, params (Mesh, Matrix4x4)[] parts)
    {
        var part = new GameObject(name);
        part.Transform.SetParent(parent, false);
        part.AddComponent<MeshRenderer>().Set(Mesh.Combine(parts, name), material);
    }

    /// <summary>
    /// The invisible counterpart of Model: a box that blocks and is not drawn. Position and size
    /// are typed in separately from the visible parts, so moving a part means changing its Solid
    /// too.
    /// </summary>
    private static void Solid(string name, Transform parent, Vector3 at, Vector3 size)
    {
        var part = new GameObject(name);
        part.Transform.SetParent(parent, false);
        part.Transform.LocalPosition = at;
        part.AddComponent<BoxCollider>().Size = size;
    }

    /// <summary>A board with the place's name, lit at night, on a post when <paramref name="withPost"/>.</summary>
    private void Sign(Transform parent, Vector3 at, string titleKey, Color color, bool withPost = false)
    {
        var sign = new GameObject("Sign");
        sign.Transform.SetParent(parent, false);
        sign.Transform.LocalPosition = at;
        // Each sign has its own material because the colour differs. Tying the emission to the
        // night global lets the boards brighten without code here updating them, at 60 percent of
        // the board's colour.
        var board = new Material(color, "Sign board") { EmissionGlobal = StreetLights.NightGlobal };
        board.SetColor(Material.EmissionColorProperty, color * 0.6f);
        Model("Board", sign.Transform, board, (box, Matrix4x4.CreateScale(0.12f, 0.7f, 2.4f)));
        if (withPost)
        {
            // The post is as long as the sign is high above its parent, and is centred half that
            // length below the sign. At 2.6 it covers local y from -2.6 to 0, so it meets the
            // ground only if the parent's origin is at ground level.
            Model("Post", sign.Transform, new Material(new Color(0.2f, 0.2f, 0.22f), "Sign post"),
                (box, Matrix4x4.CreateScale(0.12f, at.Y, 0.12f) * Matrix4x4.CreateTranslation(0, -at.Y * 0.5f, 0)));
        }
        var label = new GameObject("Label");
        label.Transform.SetParent(sign.Transform, false);
        // The board is 0.12 thick, so its face is at -0.06. The label sits 0.02 in front of it,
        // since text level with the face or behind it would be hidden.
        label.Transform.LocalPosition = new Vector3(-0.08f, 0, 0);
        var text = label.AddComponent<WorldText>();
        text.Size = new Vector2(2.4f, 0.6f);
        text.Text.FontSize = 44;
        text.Text.Alignment = TextAlignment.Center;
        text.Text.RichText = false;
        // The wording is looked up once, while the sign is being built. Without the shared
        // resource there is no table to ask, and the raw key is shown instead.
        text.Text.Text = ShareResource.IfPresent is not null ? ShareResource.Localize(titleKey) : titleKey;
    }

}
