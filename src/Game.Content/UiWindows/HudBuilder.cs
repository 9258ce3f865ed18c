/*
 * Lays out the city HUD and its motion window in code and connects their parts. Build is the entry
 * point: it calls one private builder per part, in an order that also sets which part lies above
 * which, links the parts that need each other and hands everything back in a Parts object. The
 * builders lean on small helpers further down for plates, plain texts, discs, animator states and
 * the drawn chevrons. The game window's object should still be inactive when Build runs, since its
 * fields are filled in on the way; activating it is left to the caller.
 */
using System.Numerics;
using Engine;
using Engine.Core;
using Engine.Rendering;
using Engine.Text;
using Engine.Ui;
using Game.Content.Records;
using Game.Core;
using Game.Story;
using Game.Ui.Framework;
using Game.Ui.Hud;
using Game.Ui.Hud.Actions;
using Game.Ui.Hud.Controls;
using Game.Ui.Hud.Header;
using Game.Ui.Hud.Meters;
using Game.Ui.Hud.Motion;
using Game.Ui.Hud.Telemetry;

namespace Game.Content.UiWindows;

/// <summary>
/// The HUD of the city on the "Game_window": the header with experience, gems, coins and energy; the salary counter;
/// the telemetry line and the low-connection flag; the walk stick, the look pad and the action buttons; the
/// motion button and its window; the breath and depth meters; the held-item label. Laid out on the 1920×1080
/// canvas so that nothing overlaps the account buttons at the top right or the quick menu at the bottom. Built on
/// the main thread.
/// </summary>
public static class HudBuilder
{
    /// <summary>The header's row: from 24 below the top, 96 high.</summary>
    public const float HeaderTop = 24, HeaderHeight = 96;

    /// <summary>
    /// Dark and partly see-through, so the city still shows behind the counters.
    /// </summary>
    private static readonly Color Plate = new(0.08f, 0.1f, 0.18f, 0.72f);
    /// <summary>
    /// The tints are byte colours because the icon painter takes its tint in that form; the plates
    /// and fills use float colours.
    /// </summary>
    private static readonly Color32 GemTint = new(64, 206, 190, 255);
    private static readonly Color32 CoinTint = new(255, 196, 40, 255);
    private static readonly Color32 EnergyTint = new(255, 140, 40, 255);
    private static readonly Color32 XpTint = new(120, 110, 255, 255);
    private static readonly Color32 SalaryTint = new(88, 196, 92, 255);
    /// <summary>
    /// Only the "stand" icon is painted with this; the jump and crouch chevrons are drawn white.
    /// </summary>
    private static readonly Color32 ActionTint = new(40, 60, 96, 255);

    /// <summary>A round disc, sliced nowhere: the stick, the knob and the round buttons.</summary>
    private static Sprite Circle => CircleSlot.GetOrCreate(static () => SpriteFactory.RoundedRect(128, 128, 64, 100, "hud-circle"));

    /// <summary>
    /// Circle goes through this key, so the sprite is drawn on first use and then shared by the
    /// discs. A 128×128 rectangle with a corner radius of 64 is a full circle.
    /// </summary>
    private static readonly ServiceKey<Sprite> CircleSlot = new("HudBuilder.Circle");

    /// <summary>What was built, for the scene and the tests.</summary>
    public sealed class Parts
    {
        public UIHeader Header { get; init; } = null!;
        /// <summary>
        /// The same object is also stored in the game window's salaryInfo and passed to the
        /// collector builder.
        /// </summary>
        public UIGameResourceInfo Salary { get; init; } = null!;
        public UIJoyStick Stick { get; init; } = null!;
        public UIJoyPad LookPad { get; init; } = null!;
        public UIJoyButton JumpButton { get; init; } = null!;
        public UIJoyButton CrouchButton { get; init; } = null!;
        public Button MotionButton { get; init; } = null!;
        /// <summary>
        /// A sibling of the HUD on the canvas, not a child of it, so hiding the HUD's object does
        /// not hide this window.
        /// </summary>
        public UIMotionHandler MotionWindow { get; init; } = null!;
        public UITelemetryVisibility Telemetry { get; init; } = null!;
        public UILowConnection LowConnection { get; init; } = null!;
        public UIDepthMeter Depth { get; init; } = null!;
        public UIBreathMeter Breath { get; init; } = null!;
        public UICharacterActionButtons Actions { get; init; } = null!;
        public HeldItemHud HeldItem { get; init; } = null!;
        public Game.Ui.Hud.Collector.UIItemCollector Collector { get; init; } = null!;
        /// <summary>
        /// Comes from WeaponHudBuilder, which adds its own parts to the same HUD transform.
        /// </summary>
        public UIInputLayouts Layouts { get; init; } = null!;
    }

    /// <summary>Builds the HUD into <paramref name="window"/> (the game window's object) and the motion window beside it.</summary>
    public static Parts Build(WindowKit kit, UIGameWindow window, Transform canvasRoot)
    {
        var hud = window.Transform;
        // Controls first: later siblings are hit first, so the buttons and counters lie above the stick and look areas.
        var pad = BuildLookPad(hud);
        // The stick's area ends at 720 from the left, while the look pad starts at the middle of
        // the canvas, 960 on a width of 1920, so the two do not compete for a touch there.
        var stick = BuildStick(kit, hud);
        var header = BuildHeader(kit, hud);
        var salary = BuildSalary(kit, hud);
        var telemetry = BuildTelemetry(kit, hud);
        var low = BuildLowConnection(kit, hud);
        var depth = BuildDepth(kit, hud);
        var breath = BuildBreath(hud);
        var (jump, crouch, actions) = BuildActions(kit, hud);
        var layouts = WeaponHudBuilder.Build(kit, hud);
        // Built before the motion window because that window needs the button's fill image, while
        // the button's listener needs the window. The out parameter and the later AddListener call
        // resolve this circle.
        var motionButton = BuildMotionButton(kit, hud, out var fill);
        var held = new GameObject("HeldItemLabel").AddComponent<RectTransform>();
        // Keeps the local values instead of the world position, so the label takes its place from
        // the new parent; the anchors below then stretch it over the HUD.
        held.Transform.SetParent(hud, worldPositionStays: false);
        held.AnchorMin = Vector2.Zero;
        held.AnchorMax = Vector2.One;
        held.SizeDelta = new Vector2(0, 0);
        // Moves the whole stretched area up by 380, so what the label lays out at the bottom of
        // its area lands above the controls along the lower edge.
        held.AnchoredPosition = new Vector2(0, 380);
        var heldItem = held.GameObject.AddComponent<HeldItemHud>();
        heldItem.background = new Color(0.05f, 0.06f, 0.08f, 0.6f);
        heldItem.showTitle = true;
        // Takes the canvas root as parent, not the HUD, and becomes a later sibling of the game
        // window, so it lies over the HUD.
        var motion = BuildMotionWindow(kit, canvasRoot, fill);
        motionButton.OnClick.AddListener(motion.ClickMotionButton);
        // The game window gets its two references here, while its object is still waiting to be
        // activated by the caller.
        window.salaryInfo = salary;
        window.motionButton = motionButton;
        // Last, so that flying icons pass over every other part of the HUD.
        var collector = CollectorBuilder.Build(kit, hud, header, salary);
        return new Parts
        {
            Header = header, Salary = salary, Stick = stick, LookPad = pad, JumpButton = jump, CrouchButton = crouch, MotionButton = motionButton,
            MotionWindow = motion, Telemetry = telemetry, LowConnection = low, Depth = depth, Breath = breath, Actions = actions, HeldItem = heldItem,
            Collector = collector, Layouts = layouts,
        };
    }

    /// <summary>
    /// The four counters fill the 1080-wide row with gaps of 16: 0 to 300, 316 to 546, 562 to 812
    /// and 828 to 1080. Changing one width means moving the counters to its right.
    /// </summary>
    private static UIHeader BuildHeader(WindowKit kit, Transform hud)
    {
        var row = WindowKit.Box("Header", hud, new Vector2(0, 1), new Vector2(0, 1), new Vector2(24, -HeaderTop), new Vector2(1080, HeaderHeight), new Vector2(0, 1));
        var animator = row.GameObject.AddComponent<UiAnimator>();
        // The header starts shown; clearing the "show" bool on this animator fades it out.
        BoolStates(animator, "show", on: true);
        var xp = Counter(kit, row.Transform, "Xp", UIGameResourceInfo.Xp, IconPainter.Icon("hud_xp", XpTint, IconGlyph.Star), 0, 300);
        // The level sits on the star; the bar and "gained/needed" beside it.
        var level = WindowKit.Text("Level", xp.Transform.Find("Icon")!, Vector2.Zero, Vector2.One, 30, WindowKit.LightText, TextAlignment.Center, "1");
        xp.textExtra1 = level.Graphic;
        // On the 300-wide plate the bar is 176 wide and runs from 114 to 290, to the right of the
        // star, and covers 14 to 32 above the plate's lower edge.
        var bar = WindowKit.Box("Bar", xp.Transform, new Vector2(0, 0), new Vector2(1, 0), new Vector2(52, 14), new Vector2(-124, 18), new Vector2(0.5f, 0));
        kit.Fill(bar, kit.Pill, new Color(0, 0, 0, 0.4f), raycast: false);
        // Has no width of its own: both anchors sit at the left edge and the size is zero. The
        // slider it is handed to below stretches it according to its value.
        var barFill = WindowKit.Box("Fill", bar.Transform, Vector2.Zero, new Vector2(0, 1), Vector2.Zero, Vector2.Zero, new Vector2(0, 0.5f));
        kit.Fill(barFill, kit.Pill, new Color(0.55f, 0.5f, 1f), raycast: false);
        var slider = bar.GameObject.AddComponent<Slider>();
        slider.FillRect = barFill;
        // Only a display: the player must not be able to drag the experience bar.
        slider.Interactable = false;
        xp.sliderExtra1 = slider;
        if (xp.amountText is { } amount)
        {
            var r = amount.RectTransform;
            // Lifts the text's lower edge to 28 and keeps its left edge, so the amount sits in the
            // upper part of the plate and leaves the lower strip to the bar. The smaller font fits
            // the height that remains.
            r.OffsetMin = new Vector2(r.OffsetMin.X, 28);
            amount.FontSize = 30;
        }
        var gem = Counter(kit, row.Transform, "Gems", UIGameResourceInfo.Gem, IconPainter.Icon("hud_gem", GemTint, IconGlyph.Gem), 316, 230);
        var coin = Counter(kit, row.Transform, "Coins", UIGameResourceInfo.Coin, IconPainter.Icon("hud_coin", CoinTint, IconGlyph.Coin), 562, 250);
        var energy = Counter(kit, row.Transform, "Energy", UIGameResourceInfo.Energy, IconPainter.Icon("hud_energy", EnergyTint, IconGlyph.Bolt), 828, 252);
        var plus = WindowKit.Box("Refill", energy.Transform, new Vector2(1, 0.5f), new Vector2(1, 0.5f), new Vector2(-10, 0), new Vector2(56, 56), new Vector2(1, 0.5f));
        if (energy.amountText is { } energyText)
        {
            // "now/most" between the bolt and the refill button.
            energyText.RectTransform.OffsetMin = new Vector2(80, 0);
            // On the 252-wide plate the text now runs from 80 to 182. The icon ends at 76 and the
            // refill button starts at 186, so the text touches neither.
            energyText.RectTransform.OffsetMax = new Vector2(-70, 0);
            energyText.FontSize = 30;
        }
        Disc(kit, plus, WindowKit.OkColor);
        WindowKit.Text("Plus", plus.Transform, Vector2.Zero, Vector2.One, 44, WindowKit.LightText, TextAlignment.Center, "+");
        var header = row.GameObject.AddComponent<UIHeader>();
        header.xpInfo = xp;
        header.gemInfo = gem;
        header.coinInfo = coin;
        header.energyInfo = energy;
        header.energyButton = plus.GameObject.AddComponent<Button>();
        return header;
    }

    /// <summary>A counter plate: a round icon at the left, the amount beside it, the whole plate a button.</summary>
    private static UIGameResourceInfo Counter(WindowKit kit, Transform parent, string name, string resource, Sprite icon, float x, float width)
    {
        // The pivot is at the left edge, so x is where the plate begins in its parent and a wider
        // plate grows to the right.
        var plate = WindowKit.Box(name, parent, new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(x, 0), new Vector2(width, 80), new Vector2(0, 0.5f));
        kit.Fill(plate, kit.Pill, Plate);
        var iconRect = WindowKit.Box("Icon", plate.Transform, new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(8, 0), new Vector2(68, 68), new Vector2(0, 0.5f));
        kit.Fill(iconRect, icon, Color.White, raycast: false);
        // The offsets leave the text the space from 88 to 8 before the plate's right end, whatever
        // the width: for 230 that is 88 to 222. The icon takes 8 to 76.
        var text = Plain(WindowKit.Box("Amount", plate.Transform, Vector2.Zero, Vector2.One, new Vector2(40, 0), new Vector2(-96, 0)), 40, WindowKit.LightText);
        // The collect point: flying pieces land on the icon.
        var collect = WindowKit.Box("CollectPoint", iconRect.Transform, new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(8, 8));
        plate.GameObject.AddComponent<Button>();
        var animator = plate.GameObject.AddComponent<UiAnimator>();
        // Called without names, so the counter gets the three default pops: "collect", "drain" and
        // "shortage".
        Pops(animator);
        var info = plate.GameObject.AddComponent<UIGameResourceInfo>();
        info.resourceName = resource;
        info.amountText = text;
        info.collectPoint = collect;
        return info;
    }

    private static UIGameResourceInfo BuildSalary(WindowKit kit, Transform hud)
    {
        // Counter centres its plate vertically on its parent, so the row exists to give it a
        // place: 16 below the header, from 136 to 216 below the top.
        var row = WindowKit.Box("SalaryRow", hud, new Vector2(0, 1), new Vector2(0, 1), new Vector2(24, -HeaderTop - HeaderHeight - 16), new Vector2(280, 80), new Vector2(0, 1));
        var info = Counter(kit, row.Transform, "Salary", UIGameResourceInfo.Salary, IconPainter.Icon("hud_salary", SalaryTint, IconGlyph.Card), 0, 280);
        return info;
    }

    private static UITelemetryVisibility BuildTelemetry(WindowKit kit, Transform hud)
    {
        // Right-aligned under the account buttons; read-outs the settings hide take no room.
        var line = WindowKit.Box("Telemetry", hud, new Vector2(1, 1), new Vector2(1, 1), new Vector2(-30, -132), new Vector2(640, 48), new Vector2(1, 1));
        kit.Fill(line, kit.Pill, new Color(0.05f, 0.06f, 0.1f, 0.55f), raycast: false);
        var row = line.GameObject.AddComponent<HorizontalLayoutGroup>();
        row.Padding = new RectOffset(24, 24, 0, 0);
        row.Spacing = 18;
        row.ChildAlignment = TextAnchor.MiddleRight;
        row.ChildControlWidth = true;
        row.ChildControlHeight = true;
        // Without this the group would spread spare width over the read-outs; this way each keeps
        // the preferred width set in ReadOut.
        row.ChildForceExpandWidth = false;
        row.ChildForceExpandHeight = true;
        // Fits the pill to its content. The pivot is at the right edge, so it grows and shrinks to
        // the left. All five read-outs need 530, with four gaps of 18 and 48 of padding 650 in
        // all; with ping hidden it is 532. The 640 given above lasts only until the first fit.
        line.GameObject.AddComponent<ContentSizeFitter>().HorizontalFit = FitMode.PreferredSize;
        // Makes one read-out of the line: the layout element reserves the width, and the text and
        // the component share one object, so hiding that object removes both from the row.
        T ReadOut<T>(string name, float width) where T : UIHeaderTelemetryBase, new()
        {
            var rect = WindowKit.Box(name, line.Transform, new Vector2(0, 0), new Vector2(0, 1), Vector2.Zero, new Vector2(width, 0), new Vector2(0, 0.5f));
            rect.GameObject.AddComponent<LayoutElement>().PreferredWidth = width;
            var text = Plain(rect, 28, WindowKit.LightText);
            var readOut = rect.GameObject.AddComponent<T>();
            readOut.textUI = text;
            return readOut;
        }
        var good = new Color(0.55f, 0.95f, 0.55f);
        var bad = new Color(1f, 0.4f, 0.35f);
        var fps = ReadOut<UIHeaderTelemetryFps>("Fps", 110);
        fps.gradient = Gradient.FromTo(good, bad);
        var ping = ReadOut<UIHeaderTelemetryPing>("Ping", 100);
        ping.gradient = Gradient.FromTo(good, bad);
        var network = ReadOut<UIHeaderTelemetryNetwork>("Network", 150);
        var players = ReadOut<UIHeaderTelemetryPlayers>("Players", 60);
        // The player count pops up on "inc" and dips on "dec"; the other read-outs have no
        // animator.
        Pops(players.GameObject.AddComponent<UiAnimator>(), "inc", "dec");
        // The result is dropped because the visibility component below has no reference to the
        // clock; it gets the other four.
        ReadOut<UIHeaderTelemetryTime>("Clock", 110);
        var visibility = line.GameObject.AddComponent<UITelemetryVisibility>();
        visibility.fps = fps.GameObject;
        visibility.ping = ping.GameObject;
        visibility.network = network.GameObject;
        visibility.players = players.GameObject;
        return visibility;
    }

    private static UILowConnection BuildLowConnection(WindowKit kit, Transform hud)
    {
        // Follows the telemetry line, which ends at 180: the flag covers 192 to 248 and so stays
        // within GameWindowsScene.TopRowsBottom, 256.
        var flag = WindowKit.Box("LowConnection", hud, new Vector2(1, 1), new Vector2(1, 1), new Vector2(-30, -192), new Vector2(340, 56), new Vector2(1, 1));
        kit.Fill(flag, kit.Pill, Color.FromBytes(214, 64, 56), raycast: false);
        var label = WindowKit.Text("Label", flag.Transform, Vector2.Zero, Vector2.One, 30, WindowKit.LightText, TextAlignment.Center);
        label.text = "low_connection";
        var animator = flag.GameObject.AddComponent<UiAnimator>();
        // Starts off, so the flag is not seen until its bool is set. The states are in place
        // before the component that owns the parameter's name is added.
        BoolStates(animator, UILowConnection.Parameter, on: false);
        return flag.GameObject.AddComponent<UILowConnection>();
    }

    private static UIDepthMeter BuildDepth(WindowKit kit, Transform hud)
    {
        var plate = WindowKit.Box("DepthMeter", hud, new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -160), new Vector2(300, 72), new Vector2(0.5f, 1));
        plate.GameObject.AddComponent<CanvasGroup>();
        kit.Fill(plate, kit.Pill, new Color(0.05f, 0.2f, 0.36f, 0.8f), raycast: false);
        var label = WindowKit.Text("Label", plate.Transform, Vector2.Zero, Vector2.One, 36, WindowKit.LightText, TextAlignment.Center);
        // The depth read-out is not a localization key, so the label must not try to translate it.
        label.autoTranslate = false;
        var meter = plate.GameObject.AddComponent<UIDepthMeter>();
        meter.label = label;
        return meter;
    }

    private static UIBreathMeter BuildBreath(Transform hud)
    {
        var ring = WindowKit.Box("BreathMeter", hud, new Vector2(0.5f), new Vector2(0.5f), new Vector2(0, 190), new Vector2(150, 150));
        ring.GameObject.AddComponent<CanvasGroup>();
        var sprite = SpriteFactory.Ring(128, 18, 100, "breath-ring");
        // Track and fill use the same sprite, size and fill settings, so they cover each other
        // exactly; only the colour and, later, the filled share differ.
        Image Arc(string name, Color color)
        {
            var rect = WindowKit.Stretch(name, ring.Transform);
            var image = rect.GameObject.AddComponent<Image>();
            image.Sprite = sprite;
            image.Color = color;
            image.Type = ImageType.Filled;
            image.FillMethod = FillMethod.Radial360;
            image.FillOrigin = 2;
            image.RaycastTarget = false;
            return image;
        }
        var meter = ring.GameObject.AddComponent<UIBreathMeter>();
        // The track is made first and therefore lies under the fill, as the dark rest of the ring.
        meter.track = Arc("Track", new Color(0, 0, 0, 0.35f));
        meter.fill = Arc("Fill", new Color(0.5f, 0.85f, 1f));
        return meter;
    }

    private static UIJoyPad BuildLookPad(Transform hud)
    {
        // The right half of the screen turns the camera; the buttons lie over it.
        var area = WindowKit.Box("LookPad", hud, new Vector2(0.5f, 0), new Vector2(1, 1), Vector2.Zero, Vector2.Zero, new Vector2(0.5f));
        area.GameObject.AddComponent<CanvasGroup>();
        var catcher = area.GameObject.AddComponent<Image>();
        // Fully transparent: the image is there only to give the pad a surface that takes the
        // pointer, since a rectangle without a graphic is not hit.
        catcher.Color = new Color(1, 1, 1, 0);
        var pad = area.GameObject.AddComponent<UIJoyPad>();
        pad.inputName = "rightStick";
        return pad;
    }

    private static UIJoyStick BuildStick(WindowKit kit, Transform hud)
    {
        // The touch area, 720×600 in the lower left corner, is much larger than the visible stick.
        // The pieces drawn inside it have raycast off, so a touch on them goes to the area, whose
        // object carries the stick component.
        var area = WindowKit.Box("StickArea", hud, Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(720, 600), Vector2.Zero);
        area.GameObject.AddComponent<CanvasGroup>();
        var catcher = area.GameObject.AddComponent<Image>();
        catcher.Color = new Color(1, 1, 1, 0);
        var stickBase = WindowKit.Box("Base", area.Transform, Vector2.Zero, Vector2.Zero, new Vector2(270, 230), new Vector2(190, 190));
        Disc(kit, stickBase, new Color(0.08f, 0.1f, 0.18f, 0.45f), raycast: false);
        var ringRect = WindowKit.Stretch("Ring", stickBase.Transform);
        kit.Fill(ringRect, SpriteFactory.Ring(128, 6, 100, "stick-ring"), new Color(1, 1, 1, 0.55f), raycast: false);
        // Centred 170 above the middle of the base. At 96 high its lower edge is at 122, while the
        // base ends at 95, which leaves a gap of 27.
        var lockRect = WindowKit.Box("RunLock", stickBase.Transform, new Vector2(0.5f), new Vector2(0.5f), new Vector2(0, 170), new Vector2(96, 96));
        // Groups the lock's disc and arrow, so the stick can fade both through one alpha.
        var lockGroup = lockRect.GameObject.AddComponent<CanvasGroup>();
        var lockBack = kit.Fill(WindowKit.Stretch("Back", lockRect.Transform), Circle, new Color(0.08f, 0.1f, 0.18f, 0.6f), raycast: false);
        kit.Fill(WindowKit.Box("Arrow", lockRect.Transform, new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(64, 64)),
            Chevron("hud_runlock", up: true), Color.FromBytes(255, 210, 90), raycast: false);
        // A later sibling than the ring and the run lock, so the knob is drawn over both when it
        // is pushed towards them.
        var knob = WindowKit.Box("Knob", stickBase.Transform, new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(96, 96));
        Disc(kit, knob, new Color(1, 1, 1, 0.85f), raycast: false);
        var stick = area.GameObject.AddComponent<UIJoyStick>();
        stick.inputName = "leftStick";
        stick.joyStickCircle1 = stickBase;
        stick.joyStickCircle2 = knob;
        stick.lockGroup = lockGroup;
        stick.lockBack = lockBack;
        return stick;
    }

    /// <summary>
    /// Builds the two buttons without pictures: the jump, crouch and stand sprites go to the
    /// actions component, which is also the holder of the energy badge.
    /// </summary>
    private static (UIJoyButton Jump, UIJoyButton Crouch, UICharacterActionButtons Actions) BuildActions(WindowKit kit, Transform hud)
    {
        var jumpSprite = Chevron("hud_jump", up: true);
        var crouchSprite = Chevron("hud_crouch", up: false);
        var standSprite = IconPainter.Icon("hud_stand", ActionTint, IconGlyph.Person);
        // Positions are button centres, measured from the lower right corner. Jump covers 85 to
        // 255 from the right and crouch 320 to 440, so 65 stay free between them.
        var jump = ActionButton(kit, hud, "JumpButton", "x", new Vector2(-170, 190), 170);
        var crouch = ActionButton(kit, hud, "CrouchButton", PCInputHandler.Crouch, new Vector2(-380, 120), 120);
        var badgeRect = WindowKit.Box("EnergyBadge", hud, new Vector2(0, 1), new Vector2(0, 1), Vector2.Zero, new Vector2(96, 56));
        kit.Fill(badgeRect, kit.Pill, Color.FromBytes(255, 140, 40), raycast: false);
        var count = Plain(WindowKit.Stretch("Count", badgeRect.Transform), 40, WindowKit.LightText);
        var badge = badgeRect.GameObject.AddComponent<UIEnergyBadge>();
        badge.textCount = count;
        // Hidden from the start; the actions component holds the reference through which it can be
        // shown.
        badgeRect.GameObject.SetActive(false);
        // Sits on the HUD's own object and not on a button, since it serves several of them.
        var actions = hud.GameObject.AddComponent<UICharacterActionButtons>();
        actions.jump = jumpSprite;
        actions.crouch = crouchSprite;
        actions.stand = standSprite;
        actions.energyBadge = badge;
        return (jump, crouch, actions);
    }

    private static UIJoyButton ActionButton(WindowKit kit, Transform hud, string name, string input, Vector2 position, float size)
    {
        var rect = WindowKit.Box(name, hud, new Vector2(1, 0), new Vector2(1, 0), position, new Vector2(size, size));
        rect.GameObject.AddComponent<CanvasGroup>();
        Disc(kit, rect, new Color(0.08f, 0.1f, 0.18f, 0.6f));
        var ring = WindowKit.Stretch("Ring", rect.Transform);
        kit.Fill(ring, SpriteFactory.Ring(128, 6, 100, "button-ring"), new Color(1, 1, 1, 0.6f), raycast: false);
        // The icon scales with the button: 102 for a size of 170 and 72 for 120.
        var iconRect = WindowKit.Box("Icon", rect.Transform, new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(size * 0.6f, size * 0.6f));
        var icon = kit.Fill(iconRect, null, Color.White, raycast: false);
        icon.PreserveAspect = true;
        // There is no sprite yet, and an image without one would draw a white square; it stays off
        // until a sprite is supplied.
        icon.Enabled = false;
        var animator = rect.GameObject.AddComponent<UiAnimator>();
        // Prepared before the button component is added, so its animator already has both press
        // states.
        PressStates(animator);
        var button = rect.GameObject.AddComponent<UIJoyButton>();
        button.inputName = input;
        button.iconImage = icon;
        return button;
    }

    /// <summary>
    /// Stands above the jump button: it covers 330 to 450 from the bottom, while jump ends at 275.
    /// The fill is handed out because the motion window drives it.
    /// </summary>
    private static Button BuildMotionButton(WindowKit kit, Transform hud, out Image fill)
    {
        var rect = WindowKit.Box("MotionButton", hud, new Vector2(1, 0), new Vector2(1, 0), new Vector2(-170, 390), new Vector2(120, 120));
        Disc(kit, rect, new Color(0.08f, 0.1f, 0.18f, 0.6f));
        var fillRect = WindowKit.Stretch("Fill", rect.Transform);
        fill = Disc(kit, fillRect, new Color(1f, 0.75f, 0.3f, 0.55f), raycast: false);
        // Has to come after Disc, which sets the type to Simple; a simple image ignores the fill
        // amount.
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Radial360;
        // Starts empty, so no part of the orange disc shows before the window sets an amount.
        fill.FillAmount = 0;
        var icon = WindowKit.Box("Icon", rect.Transform, new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(76, 76));
        kit.Fill(icon, IconPainter.Icon("hud_motion", new Color32(255, 170, 46, 255), IconGlyph.Heart), Color.White, raycast: false);
        return rect.GameObject.AddComponent<Button>();
    }

    private static UIMotionHandler BuildMotionWindow(WindowKit kit, Transform root, Image fill)
    {
        var obj = WindowKit.Stretch("Motion_window", root).GameObject;
        obj.SetActive(false);
        kit.Fill(WindowKit.Stretch("Dim", obj.Transform), null, WindowKit.DimColor);
        var panel = kit.Panel(obj.Transform, new Vector2(1300, 800), Color.FromBytes(255, 170, 46), out var title);
        title.text = "motion_window_title";
        // Measured down from the panel's top: the unlocked grid covers 110 to 360, the divider 380
        // to 386 and the locked grid 410 to 660. A change in one height has to be carried into the
        // offsets below it.
        var unlocked = Grid(panel.Transform, "Items", new Vector2(0, 1), new Vector2(0, -110));
        var divider = WindowKit.Box("LockedDivider", panel.Transform, new Vector2(0, 1), new Vector2(1, 1), new Vector2(0, -380), new Vector2(-80, 6), new Vector2(0.5f, 1));
        kit.Fill(divider, kit.Pill, new Color(0, 0, 0, 0.15f), raycast: false);
        var locked = Grid(panel.Transform, "Locked", new Vector2(0, 1), new Vector2(0, -410));
        // The tile that the window receives as itemSample. It comes back inactive and outside both
        // grids, so it takes no cell.
        var sample = BuildMotionTile(kit, panel.Transform);
        var run = kit.PillButton("RunButton", panel.Transform, new Vector2(0, 80), WindowKit.OkColor, out var runLabel, new Vector2(360, 100));
        runLabel.text = "motion_run";
        // A child of the button but placed beside it: the button is 360 wide and ends 180 from its
        // centre, the number covers 200 to 360. It therefore moves with the button and uses the
        // panel's dark text colour.
        var energy = Number("Energy", run.Transform, 36, WindowKit.DarkText, 160, 96);
        energy.RectTransform.AnchoredPosition = new Vector2(280, 0);
        var window = obj.AddComponent<UIMotionHandler>();
        window.itemSample = sample;
        window.itemContainer = unlocked;
        window.lockedContainer = locked;
        window.lockedDivider = divider.GameObject;
        window.runButton = run;
        window.energyText = energy;
        // This image belongs to the motion button on the HUD, so the window shows its progress
        // outside itself.
        window.motionButtonFillImage = fill;
        kit.CloseButton(panel.Transform).OnClick.AddListener(window.BackAction);
        WindowKit.Animate(obj);
        // Activated only after every field is set, and independently of the HUD, whose object may
        // still be inactive at this point.
        obj.SetActive(true);
        return window;
    }

    private static Transform Grid(Transform panel, string name, Vector2 anchor, Vector2 position)
    {
        // Stretched from the given anchor to the panel's top right corner with 40 free at each
        // side; the pivot at the top makes the position the grid's upper edge.
        var rect = WindowKit.Box(name, panel, anchor, new Vector2(1, 1), position, new Vector2(-80, 250), new Vector2(0.5f, 1));
        var grid = rect.GameObject.AddComponent<GridLayoutGroup>();
        // On the 1300-wide panel the grid is 1220 wide: five cells with gaps take 1030, six would
        // take 1240. The height of 250 holds one row of 230.
        grid.CellSize = new Vector2(190, 230);
        grid.Spacing = new Vector2(20, 20);
        grid.ChildAlignment = TextAnchor.UpperCenter;
        return rect.Transform;
    }

    /// <summary>
    /// Children are drawn in the order they are added: the glow lies under the icon, and the lock
    /// mark with its face lies over both.
    /// </summary>
    private static UIMotionItem BuildMotionTile(WindowKit kit, Transform parent)
    {
        var tile = WindowKit.Box("Sample", parent, new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(190, 230));
        kit.Fill(tile, kit.Rounded, Color.White);
        var effect = WindowKit.Stretch("Selected", tile.Transform);
        kit.Fill(effect, kit.Glow, new Color(1f, 0.7f, 0.2f, 0.8f), raycast: false);
        var icon = WindowKit.Box("Icon", tile.Transform, new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -20), new Vector2(130, 130), new Vector2(0.5f, 1));
        var iconImage = kit.Fill(icon, null, Color.White, raycast: false);
        var energyRow = WindowKit.Box("Cost", tile.Transform, new Vector2(0, 0), new Vector2(1, 0), new Vector2(0, 16), new Vector2(-30, 52), new Vector2(0.5f, 0));
        kit.Fill(energyRow, kit.Pill, Color.FromBytes(255, 140, 40), raycast: false);
        var energy = Number("Energy", energyRow.Transform, 34, WindowKit.LightText);
        var lockMark = WindowKit.Box("Lock", tile.Transform, new Vector2(1, 1), new Vector2(1, 1), new Vector2(-12, -12), new Vector2(56, 56), new Vector2(1, 1));
        Disc(kit, lockMark, Color.FromBytes(62, 52, 44), raycast: false);
        var face = WindowKit.Box("Face", lockMark.Transform, new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(44, 44));
        var faceImage = kit.Fill(face, null, Color.White, raycast: false);
        var level = Number("Level", lockMark.Transform, 26, WindowKit.DarkText, 56, 30);
        // Puts the level directly under the lock mark: the disc ends 28 below its centre, and the
        // 30-high text begins at 29.
        level.RectTransform.AnchoredPosition = new Vector2(0, -44);
        tile.GameObject.AddComponent<Button>();
        var introAnimator = tile.GameObject.AddComponent<UiAnimator>();
        introAnimator.AddState(UiAnimationClip.Appear("In", 0.25f));
        var intro = tile.GameObject.AddComponent<UIIntroAnimator>();
        var item = tile.GameObject.AddComponent<UIMotionItem>();
        item.icon = iconImage;
        item.energyText = energy;
        item.selectEffect = effect.GameObject;
        item.lockedMark = lockMark.GameObject;
        item.lockedFace = faceImage;
        item.lockedLevel = level;
        item.intro = intro;
        // Hides the selection glow, so a tile made from the sample starts out unselected.
        effect.GameObject.SetActive(false);
        // Nothing here activates the sample again. Without this line it would appear in the middle
        // of the panel as soon as the window is activated.
        tile.GameObject.SetActive(false);
        return item;
    }

    /// <summary>
    /// A plain number text (no translation) of a fixed box centred on its parent: a box of its own keeps its layout
    /// when a layout group resizes the parent after the text was laid out.
    /// </summary>
    private static UiText Number(string name, Transform parent, float size, Color color, float width = 140, float height = 52) =>
        Plain(WindowKit.Box(name, parent, new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(width, height)), size, color);

    /// <summary>A centred, unwrapped text of the HUD's numbers and read-outs (never translated, never hit by the pointer).</summary>
    private static UiText Plain(RectTransform rect, float size, Color color)
    {
        var text = rect.GameObject.AddComponent<UiText>();
        text.FontSize = size;
        text.Color = color;
        text.Alignment = TextAlignment.Center;
        text.VerticalAlignment = TextVerticalAlignment.Middle;
        // A long number stays on one line and runs over its box instead of breaking in two.
        text.Wrap = false;
        text.RaycastTarget = false;
        return text;
    }

    /// <summary>A round disc: drawn whole, never sliced, so it stays round at any size.</summary>
    private static Image Disc(WindowKit kit, RectTransform rect, Color color, bool raycast = true)
    {
        var image = kit.Fill(rect, Circle, color, raycast);
        // Replaces whatever type the kit chose for the fill; slicing would keep the corners at a
        // fixed size and distort the circle.
        image.Type = ImageType.Simple;
        return image;
    }

    /// <summary>Two states on one bool: "on" appears, "off" fades; starts in the state <paramref name="on"/> says.</summary>
    private static void BoolStates(UiAnimator animator, string parameter, bool on)
    {
        animator.AddState(UiAnimationClip.Appear("on"));
        animator.AddState(UiAnimationClip.Disappear("off"));
        animator.AddTransition(new UiAnimatorTransition("off", "on", [new UiAnimatorCondition(parameter, UiConditionMode.If)]));
        animator.AddTransition(new UiAnimatorTransition("on", "off", [new UiAnimatorCondition(parameter, UiConditionMode.IfNot)]));
        // Set before the start state is played, so bool and state agree. Playing "on" with the
        // bool still false would meet the condition for "off" and fade the part out at once.
        animator.SetBool(parameter, on);
        animator.Play(on ? "on" : "off", 1);
    }

    /// <summary>Short scale pops on triggers (a counter's "collect", "drain" and "shortage").</summary>
    private static void Pops(UiAnimator animator, params string[] triggers)
    {
        // A call without names passes an empty array, not null, and gets the set that the counters
        // use.
        if (triggers.Length == 0)
        {
            triggers = ["collect", "drain", "shortage"];
        }
        // A state to sit in before the first trigger, holding the scale at 1.
        var rest = new UiAnimationClip("rest", 0.01f);
        rest.Track(UiAnimatedProperty.Scale).Key(0, 1);
        animator.AddState(rest);
        foreach (var trigger in triggers)
        {
            var clip = new UiAnimationClip(trigger, 0.25f);
            // Losses shrink and the rest grow: "drain" and "dec" go to 0.9, the other triggers to
            // 1.12.
            var peak = trigger is "drain" or "dec" ? 0.9f : 1.12f;
            // Reaches the peak after 0.08 s and is back at 1 after 0.25 s. No transition leads
            // back to "rest", so the clip itself has to end at the rest scale.
            clip.Track(UiAnimatedProperty.Scale).Key(0, 1).Key(0.08f, peak).Key(0.25f, 1);
            animator.AddState(clip);
            // With null as its source the transition applies from any state, so a pop can cut
            // another one short. Allowing a transition to itself lets a repeated trigger start its
            // own pop again, as when coins arrive in quick succession.
            animator.AddTransition(new UiAnimatorTransition(null, trigger, [new UiAnimatorCondition(trigger, UiConditionMode.If)], CanTransitionToSelf: true));
        }
        animator.Play("rest", 1);
    }

    /// <summary>
    /// Shrinks a button to 0.9 while "press" is set and lets it return to 1 afterwards, each in
    /// 0.08 s. Each clip ends at the scale where the other starts.
    /// </summary>
    private static void PressStates(UiAnimator animator)
    {
        var up = new UiAnimationClip("up", 0.08f);
        up.Track(UiAnimatedProperty.Scale).Key(0, 0.9f).Key(0.08f, 1);
        var down = new UiAnimationClip("down", 0.08f);
        down.Track(UiAnimatedProperty.Scale).Key(0, 1).Key(0.08f, 0.9f);
        animator.AddState(up);
        animator.AddState(down);
        animator.AddTransition(new UiAnimatorTransition("up", "down", [new UiAnimatorCondition("press", UiConditionMode.If)]));
        animator.AddTransition(new UiAnimatorTransition("down", "up", [new UiAnimatorCondition("press", UiConditionMode.IfNot)]));
        animator.Play("up", 1);
    }

    /// <summary>A white chevron pointing up or down (jump, run lock, crouch), on a 64×64 sprite.</summary>
    private static Sprite Chevron(string name, bool up)
    {
        const int size = 64;
        var texture = new Texture2D(size, size, name);
        var pixels = texture.Pixels;
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                // Distance to the two strokes of a "^" from (12, 22) to (32, 44) to (52, 22), in pixels.
                var px = x + 0.5f;
                // Mirrors the row for the downward chevron, so one set of stroke points serves
                // both. For y = 0 it gives 0.5 upwards and 63.5 downwards; the half samples the
                // middle of the pixel.
                var py = up ? y + 0.5f : size - (y + 0.5f);
                // The nearer of the two strokes counts, which joins them at the tip without a seam
                // or a doubled edge.
                var d = MathF.Min(Segment(px, py, 12, 22, 32, 44), Segment(px, py, 32, 44, 52, 22));
                // Solid up to 6 pixels from the stroke, gone at 7, with a soft edge between. At a
                // distance of 6.5 the alpha is 0.5, stored as 127.
                var a = Math.Clamp(7f - d, 0f, 1f);
                pixels[y * size + x] = new Color32(255, 255, 255, (byte)(a * 255));
            }
        }
        // The loop only changes the pixel array; this hands the finished pixels to the texture
        // before the sprite uses it.
        texture.Apply();
        return Sprite.Create(texture, new Rect(0, 0, size, size), new Vector2(0.5f), 100, default, name);
    }

    /// <summary>
    /// Distance from point p to the stretch between a and b. The two ends must differ, since the
    /// squared length is the divisor in the projection.
    /// </summary>
    private static float Segment(float px, float py, float ax, float ay, float bx, float by)
    {
        var (dx, dy) = (bx - ax, by - ay);
        // The share of the way from a to b at which p projects, held to 0..1 so that points past
        // an end measure to that end. For p (12, 12) and the stroke from (12, 22) to (32, 44) the
        // raw value is negative, t becomes 0 and the distance is 10. This rounds the ends of the
        // strokes.
        var t = Math.Clamp(((px - ax) * dx + (py - ay) * dy) / (dx * dx + dy * dy), 0f, 1f);
        var (cx, cy) = (ax + t * dx - px, ay + t * dy - py);
        return MathF.Sqrt(cx * cx + cy * cy);
    }
}
