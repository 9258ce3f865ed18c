/*
 * Builds the city's map interface from code and returns the UIMapWindow component that ties it
 * together. With a windows scene, it makes a full-stretch window on that scene's canvas, then the
 * places panel, then the HUD parts under the game window. As each part is made it is stored in a
 * field of the window component, and button clicks are bound to that component's methods, so the
 * component has to exist first. The minimap's frame also gets a spline loop around its edge, which
 * MapBorder receives together with the north mark.
 */
using System.Numerics;
using Engine;
using Engine.Core;
using Engine.Physics;
using Engine.Rendering;
using Engine.Text;
using Engine.Ui;
using Game.Content.UiWindows;
using Game.Core.Localization;
using Game.Ui.Hud;
using Game.Ui.Map;

namespace Game.Content.City;

/// <summary>
/// The city's map: the window with the big map image, its places panel, select and clear buttons, and on the HUD
/// the framed minimap (a tap opens the big map) and the layer the pins' screen markers sit on. Main thread.
/// </summary>
public static class CityMap
{
    /// <summary>
    /// Side of the square map picture. The frame around it is 12 larger, 6 on each edge, and Build
    /// and AddCompass each add that 12 themselves, so a change to the border must be made in both.
    /// </summary>
    public const float MinimapSize = 220f;

    // Wide enough for the clear-pins label on one line in every language the game ships.
    public const float ClearPinsWidth = 360f;

    /// <summary>
    /// Returns a fully wired window when there is a windows scene, otherwise only the bare
    /// component.
    /// </summary>
    public static UIMapWindow Build(GameObject screens, GameWindowsScene? windows)
    {
        if (windows is null)
        {
            // Without a canvas to build on, the component goes straight onto the screens object.
            // No images, buttons or panel are assigned to it here, so callers on this path cannot
            // count on those fields.
            return screens.AddComponent<UIMapWindow>();
        }
        var kit = new WindowKit();
        var root = WindowKit.Stretch("MapWindow", windows.Canvas.Transform);
        var map = root.GameObject.AddComponent<UIMapWindow>();
        WindowKit.Animate(root.GameObject);
        kit.Fill(root, null, new Color(0.1f, 0.13f, 0.16f, 0.96f));

        // The big map: a square nearly as tall as the screen, centred.
        var image = WindowKit.Box("BigMap", root.Transform, new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(1040, 1040));
        map.bigMapImageRaw = image.GameObject.AddComponent<RawImage>();
        map.uIMapPanner = image.GameObject.AddComponent<UIMapPanner>();
        map.uIMapPanner.rawImageRect = image;
        map.uIMapPanner.minZoom = 30;
        map.uIMapPanner.maxZoom = 220;
        // Both axes get the same limits, a square 520 across centred on zero.
        map.uIMapPanner.xMin = map.uIMapPanner.zMin = -260;
        map.uIMapPanner.xMax = map.uIMapPanner.zMax = 260;
        map.uIMapPanner.Enabled = false;
        map.uIMapSelectHandler = image.GameObject.AddComponent<UIMapSelectHandler>();
        map.uIMapSelectHandler.rawImage = map.bigMapImageRaw;
        // Shifts bind tighter than the bitwise or, so each term is one layer's bit: layers 3 and
        // 8, for example, would give 8 | 256 = 264. A layer left out of the mask is not selectable
        // through it.
        map.uIMapSelectHandler.layerMask = 1 << Game.Core.GameLayers.MiniMap | 1 << Game.Core.GameLayers.Ground | 1 << Game.Core.GameLayers.Road | 1 << LayerMask.DefaultLayer;

        var close = kit.CloseButton(root.Transform);
        close.Transform.GetComponent<RectTransform>()!.AnchoredPosition = new Vector2(-60, -60);
        close.OnClick.AddListener(map.BackAction);

        map.selectButton = kit.PillButton("SelectButton", root.Transform, new Vector2(0, 70), WindowKit.OkColor, out var selectLabel);
        selectLabel.Text = "map_select_destination";
        map.selectButton.GameObject.AddComponent<CanvasGroup>();
        map.selectButton.OnClick.AddListener(map.ClickSelectButton);
        // Hidden at build, like the clear button below, so the window opens without either until
        // something activates them.
        map.selectButton.GameObject.SetActive(false);

        map.clearPinsButton = kit.PillButton("ClearPins", root.Transform, new Vector2(0, 70), WindowKit.CancelColor, out var clearLabel, new Vector2(ClearPinsWidth, 80));
        var clearRect = map.clearPinsButton.GetComponent<RectTransform>()!;
        // Moved to the bottom right corner, because the select button is created with the same
        // offset and the two would otherwise overlap. With a centred pivot, x is -(180) - 40 =
        // -220, which leaves 40 between the button and the screen's edge.
        clearRect.AnchorMin = clearRect.AnchorMax = new Vector2(1, 0);
        clearRect.AnchoredPosition = new Vector2(-(ClearPinsWidth * 0.5f) - 40, 70);
        clearLabel.Text = "map_clear_pins";
        map.clearPinsButton.OnClick.AddListener(map.ClearPins);
        map.clearPinsButton.GameObject.SetActive(false);

        map.placesPanel = BuildPlacesPanel(kit, root.Transform);
        map.placesToggle = kit.PillButton("PlacesToggle", root.Transform, new Vector2(0, 0), WindowKit.TitleBarColor, out var toggleLabel, new Vector2(200, 80));
        var toggleRect = map.placesToggle.GetComponent<RectTransform>()!;
        toggleRect.AnchorMin = toggleRect.AnchorMax = new Vector2(0, 1);
        toggleRect.AnchoredPosition = new Vector2(130, -60);
        toggleLabel.Text = "map_places";
        map.placesToggle.OnClick.AddListener(map.TogglePlaces);

        // On the HUD: the framed minimap at the top right, its title clear of the status line, and the screen markers of the pins.
        var hud = windows.GameWindow.Transform;
        var locators = WindowKit.Stretch("Locators", hud);
        // First among the HUD's children, so siblings drawn after it cover the pin markers rather
        // than the other way round.
        locators.Transform.SiblingIndex = 0;
        map.uiLocatorContainer = locators.Transform;
        var frame = WindowKit.Box("Minimap", hud, Vector2.One, Vector2.One, new Vector2(-24, -212), new Vector2(MinimapSize + 12, MinimapSize + 12), Vector2.One);
        kit.Fill(frame, kit.Rounded, new Color(0.12f, 0.14f, 0.18f, 0.92f));
        frame.GameObject.AddComponent<UIMinimap>();
        frame.GameObject.AddComponent<Button>().OnClick.AddListener(map.Open);
        var picture = WindowKit.Box("Map", frame.Transform, new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(MinimapSize, MinimapSize));
        map.miniMapImageRaw = picture.GameObject.AddComponent<RawImage>();
        // The picture fills nearly the whole frame, so it must not catch the pointer: the tap
        // belongs to the frame, which carries the button. The heading mark and north mark are
        // filled with raycast off for the same reason.
        map.miniMapImageRaw.RaycastTarget = false;
        // The player's own heading mark at the centre, where the map keeps the character.
        var me = WindowKit.Box("Me", picture.Transform, new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(16, 16));
        kit.Fill(me, kit.Round, new Color(0.2f, 0.75f, 1f), raycast: false);
        var north = WindowKit.Text("Title", frame.Transform, new Vector2(0, 1), new Vector2(1, 1), 22, WindowKit.LightText, TextAlignment.Center);
        north.Text = "window_map_title";
        // Zero width on stretched anchors means exactly as wide as the frame. With a centred
        // pivot, a height of 30 at y 18 spans 3 to 33 above the frame's top edge.
        north.GetComponent<RectTransform>()!.SizeDelta = new Vector2(0, 30);
        north.GetComponent<RectTransform>()!.AnchoredPosition = new Vector2(0, 18);
        AddCompass(kit, frame);
        return map;
    }

    // A north mark riding the minimap's frame: the minimap turns with the camera, the mark runs the other way.
    private static void AddCompass(WindowKit kit, RectTransform frame)
    {
        var side = MinimapSize + 12;
        // The frame is pinned by its top-right corner, so its centre sits half a side down and left of its origin.
        var centre = new Vector3(-side * 0.5f, -side * 0.5f, 0);
        // Half of 232 is 116, so the loop below starts at (-116, 0), passes the corners (0, 0),
        // (0, -232), (-232, -232) and (-232, 0), and ends where it began. The repeated first point
        // closes it.
        var h = side * 0.5f;
        var container = frame.GameObject.AddComponent<SplineContainer>();
        // Clockwise from the top centre: a quarter of the way round is the right side's middle.
        container.Splines.Add(new Spline(new[]
        {
            centre + new Vector3(0, h, 0), centre + new Vector3(h, h, 0), centre + new Vector3(h, -h, 0),
            centre + new Vector3(-h, -h, 0), centre + new Vector3(-h, h, 0), centre + new Vector3(0, h, 0),
        }));
        var mark = WindowKit.Box("North", frame.Transform, new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(34, 34));
        kit.Fill(mark, kit.Round, new Color(0.86f, 0.27f, 0.24f), raycast: false);
        var letter = WindowKit.Text("Letter", mark.Transform, Vector2.Zero, Vector2.One, 20, WindowKit.LightText, TextAlignment.Center);
        letter.Text = "map_north";
        var border = frame.GameObject.AddComponent<MapBorder>();
        border.splineContainer = container;
        border.nItem = new MapBorder.SubItem { item = mark.Transform };
    }

    /// <summary>
    /// Makes one chip per entry of MapCategories.Table, in table order, so a chip's position in the
    /// panel's array is also the category index passed to Select.
    /// </summary>
    private static UIMapPlacesPanel BuildPlacesPanel(WindowKit kit, Transform root)
    {
        var rect = WindowKit.Box("PlacesPanel", root, new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(20, 0), new Vector2(340, 760), new Vector2(0, 0.5f));
        kit.Fill(rect, kit.Rounded, WindowKit.PanelColor);
        var panel = rect.GameObject.AddComponent<UIMapPlacesPanel>();
        var chips = WindowKit.Box("Chips", rect.Transform, new Vector2(0, 1), new Vector2(1, 1), new Vector2(0, -12), new Vector2(-20, 110), new Vector2(0.5f, 1));
        var grid = chips.GameObject.AddComponent<GridLayoutGroup>();
        // The strip is 340 - 20 = 320 wide, and three chips with two gaps take 3 * 100 + 2 * 6 =
        // 312. Two rows need 2 * 46 + 6 = 98 of its 110 height, so more than six categories need a
        // taller strip.
        grid.CellSize = new Vector2(100, 46);
        grid.Spacing = new Vector2(6, 6);
        var toggles = new List<Toggle>();
        for (var i = 0; i < MapCategories.Table.Count; i++)
        {
            var chip = WindowKit.Box("Chip " + MapCategories.Table[i].Id, chips.Transform, Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(100, 46));
            var back = kit.Fill(chip, kit.Pill, new Color(0.93f, 0.89f, 0.8f));
            var toggle = chip.GameObject.AddComponent<Toggle>();
            toggle.TargetGraphic = back;
            var label = WindowKit.Text("Label", chip.Transform, Vector2.Zero, Vector2.One, 18, WindowKit.DarkText, TextAlignment.Center);
            label.Text = MapCategories.Table[i].LabelKey;
            // A for loop has one variable shared by all its closures. Without this copy each
            // listener would read the final count instead of its own chip's index.
            var index = i;
            // Turning a chip off only recolours it. Turning it on also selects its category,
            // unless the panel already has it selected, which keeps a toggle set to match the
            // current selection from selecting again.
            toggle.OnValueChanged.AddListener(on =>
            {
                back.Color = on ? WindowKit.TitleBarColor : new Color(0.93f, 0.89f, 0.8f);
                if (on && panel.SelectedCategory != index)
                {
                    panel.Select(index);
                }
            });
            toggles.Add(toggle);
        }
        panel.chips = toggles.ToArray();
        // With a centred pivot the list is 760 - 160 = 600 high and shifted 70 down, so it starts
        // 150 below the panel's top, under the chips that end at 122, and stops 10 above the
        // bottom.
        var content = WindowKit.Box("Rows", rect.Transform, Vector2.Zero, Vector2.One, new Vector2(0, -70), new Vector2(-20, -160));
        var list = content.GameObject.AddComponent<VerticalLayoutGroup>();
        list.Spacing = 6;
        // Rows keep the heights they are made with; the layout only stacks them.
        list.ChildControlHeight = false;
        list.ChildForceExpandHeight = false;
        panel.content = content.Transform;
        var empty = WindowKit.Text("Empty", rect.Transform, new Vector2(0, 0.4f), new Vector2(1, 0.6f), 22, WindowKit.DarkText, TextAlignment.Center);
        empty.Text = "map_no_places";
        panel.empty = empty.GameObject;
        return panel;
    }
}
