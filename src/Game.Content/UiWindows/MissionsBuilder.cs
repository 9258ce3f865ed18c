/*
 * Builds three pieces of mission and tip UI as object trees in code and hands back their
 * controlling components. Build runs the three builders in turn, and BuildPopup calls BuildRow for
 * the row its list works from. Each builder follows the same path: make rectangles under a parent,
 * add graphics, add the controlling component, assign its fields, then connect clicks to its
 * methods. Small helpers at the end cover positions, plain text, reward chips and mission kinds.
 * The steps depend on order, since a component can be given references just to objects that
 * already exist, and sibling order decides what is drawn on top.
 */
using System.Numerics;
using Engine;
using Engine.Core;
using Engine.Rendering;
using Engine.Text;
using Engine.Ui;
using Game.Content.Records;
using Game.Core.Localization;
using Game.Story;
using Game.Ui.Framework;
using Game.Ui.Hud.Tips;
using Game.Ui.Screens.Missions;

namespace Game.Content.UiWindows;

/// <summary>
/// The mission button on the HUD (left, under the header), the mission list popup with its row template, and the
/// tip bubble that floats over a nearby player, made in code in the windows' look. Main thread.
/// </summary>
public static class MissionsBuilder
{
    /// <summary>
    /// Shared by the flag on the HUD button and the row's default icon. The popup panel is built
    /// with the same 255, 150, 60 written out as a Color, so a new tint has to be changed there as
    /// well.
    /// </summary>
    private static readonly Color32 MissionTint = new(255, 150, 60, 255);
    private static readonly Color Row = Color.FromBytes(255, 255, 255);
    private static readonly Color Bar = Color.FromBytes(226, 218, 204);
    /// <summary>
    /// Colours the progress part of the HUD ring, the bonus bar and the bar in each row, so one
    /// edit changes all three.
    /// </summary>
    private static readonly Color BarFill = Color.FromBytes(255, 176, 40);
    private static readonly Color LocateColor = Color.FromBytes(64, 156, 255);

    /// <summary>
    /// The null! initialisers silence the compiler, so a Parts made without setting all three
    /// properties would hold nulls with no warning. Build sets all of them.
    /// </summary>
    public sealed class Parts
    {
        public UIMissionButton Button { get; init; } = null!;
        public UIMissionPopup Popup { get; init; } = null!;
        public UITipButton Tip { get; init; } = null!;
    }

    /// <summary>
    /// The initialisers run in the order written. The tip layer therefore joins the HUD after the
    /// mission button and is drawn above it where they overlap. The popup goes under root instead.
    /// A further call builds another full set, with second components on the same HUD object.
    /// </summary>
    public static Parts Build(WindowKit kit, Transform hud, Transform root) => new()
    {
        Button = BuildButton(kit, hud),
        Popup = BuildPopup(kit, root),
        Tip = BuildTip(kit, hud),
    };

    /// <summary>
    /// Makes two levels under the HUD: holder, which is shown or hidden as a whole, and face, which
    /// carries the disc, icon, label and Button. Ring and badge hang from holder, so moving or
    /// scaling face through bumpTarget leaves them still.
    /// </summary>
    private static UIMissionButton BuildButton(WindowKit kit, Transform hud)
    {
        var holder = WindowKit.Box("MissionButton", hud, new Vector2(0, 1), new Vector2(0, 1), new Vector2(110, -350), new Vector2(130, 130));
        var face = WindowKit.Stretch("Bump", holder.Transform);
        var disc = kit.Fill(face, kit.Round, new Color(0.08f, 0.1f, 0.18f, 0.72f));
        disc.Type = ImageType.Simple;
        var icon = WindowKit.Box("Icon", face.Transform, new Vector2(0.5f), new Vector2(0.5f), new Vector2(0, 8), new Vector2(78, 78));
        // Graphics laid over the disc pass raycast: false, so a tap on the flag, ring or badge is
        // not caught there and can reach the disc that belongs to the Button.
        kit.Fill(icon, IconPainter.Icon("hud_missions", MissionTint, IconGlyph.Flag), Color.White, raycast: false).Type = ImageType.Simple;
        var label = WindowKit.Text("Label", face.Transform, new Vector2(0, 0), new Vector2(1, 0), 24, WindowKit.LightText, TextAlignment.Center);
        // The anchors span the bottom edge of face, so a width of 0 here means the full parent
        // width, and 34 is the real height.
        label.Graphic.RectTransform.SizeDelta = new Vector2(0, 34);
        label.Graphic.RectTransform.AnchoredPosition = new Vector2(0, 16);
        label.Text = "mission_button";
        // At 170 units around a 130 unit holder, the ring reaches 20 units past the button on each
        // side. The CanvasGroup covers both ring images, so they can be faded together.
        var ringRect = WindowKit.Box("Ring", holder.Transform, new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(170, 170));
        var ring = ringRect.GameObject.AddComponent<CanvasGroup>();
        var ringBack = kit.Fill(WindowKit.Stretch("Back", ringRect.Transform), SpriteFactory.Ring(128, 14, 100, "mission-ring"), new Color(0, 0, 0, 0.35f), raycast: false);
        ringBack.Type = ImageType.Simple;
        var fill = kit.Fill(WindowKit.Stretch("Fill", ringRect.Transform), SpriteFactory.Ring(128, 14, 100, "mission-ring-fill"), BarFill, raycast: false);
        // Filled with Radial360 lets the component draw part of the circle through ringFill. The
        // ring behind it stays whole and shows the remaining track.
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Radial360;
        // Both anchors sit on the top right corner of holder, and the offset of -14 on each axis
        // pulls the badge inwards from it.
        var badgeRect = WindowKit.Box("Badge", holder.Transform, Vector2.One, Vector2.One, new Vector2(-14, -14), new Vector2(48, 48));
        kit.Fill(badgeRect, kit.Round, WindowKit.CancelColor, raycast: false);
        var badgeText = Plain(WindowKit.Stretch("Count", badgeRect.Transform), 28, WindowKit.LightText);
        var badge = badgeRect.GameObject.AddComponent<UIBadgeCount>();
        badge.textCount = badgeText;
        var button = face.GameObject.AddComponent<Button>();
        // The button starts hidden, and it appears when the component activates its root.
        holder.GameObject.SetActive(false);
        // The component lives on the HUD itself: it shows and hides its root, the holder.
        var component = hud.GameObject.AddComponent<UIMissionButton>();
        component.root = holder.GameObject;
        component.button = button;
        component.badge = badge;
        component.bumpTarget = face;
        component.ring = ring;
        component.ringFill = fill;
        button.OnClick.AddListener(component.OpenMissionPopup);
        ring.GameObject.SetActive(false);
        return component;
    }

    /// <summary>
    /// Builds the window from back to front, then the row, then the component that receives
    /// references to them. The whole tree stays inactive until the end, so UIMissionPopup has its
    /// fields and listeners before its object is switched on.
    /// </summary>
    private static UIMissionPopup BuildPopup(WindowKit kit, Transform root)
    {
        var obj = WindowKit.Stretch("Mission_popup", root).GameObject;
        obj.SetActive(false);
        // Created before the panel, so it is drawn behind it and darkens what lies below the
        // window.
        kit.Fill(WindowKit.Stretch("Dim", obj.Transform), null, WindowKit.DimColor);
        var panel = kit.Panel(obj.Transform, new Vector2(1360, 900), Color.FromBytes(255, 150, 60), out var title);
        title.Text = "mission_popup_title";
        var close = kit.CloseButton(panel.Transform);

        // Top line: the time until the board renews and the reset button.
        var timerLabel = WindowKit.Text("ResetLabel", panel.Transform, new Vector2(0, 1), new Vector2(0, 1), 30, WindowKit.DarkText, TextAlignment.Left);
        // The default anchor of Place is the top left corner and the pivot is the middle of the
        // left edge. The label therefore covers 60 to 420 across and 125 to 175 below the top,
        // which leaves room for the time at 480.
        Place(timerLabel.Graphic.RectTransform, new Vector2(60, -150), new Vector2(360, 50));
        timerLabel.Text = "mission_reset_in";
        var timerText = Plain(WindowKit.Box("ResetTime", panel.Transform, new Vector2(0, 1), new Vector2(0, 1), new Vector2(480, -150), new Vector2(220, 50), new Vector2(0, 0.5f)), 32, WindowKit.DarkText);
        // Plain centres its text, so the alignment is changed afterwards. With the left pivot, the
        // time starts at 480 whatever its length.
        timerText.Alignment = TextAlignment.Left;
        var timer = timerText.GameObject.AddComponent<UITimer>();
        timer.timeTxt = timerText;
        var reset = kit.PillButton("ResetButton", panel.Transform, Vector2.Zero, Color.FromBytes(64, 206, 190), out var resetLabel, new Vector2(260, 70));
        // PillButton was given a zero position, and this call sets the final one. Anchor and pivot
        // are both on the right, so the button ends 60 units inside the panel's right edge.
        Place(reset.GetComponent<RectTransform>()!, new Vector2(-60, -150), new Vector2(260, 70), new Vector2(1, 1), new Vector2(1, 0.5f));
        resetLabel.Text = "mission_reset";

        // The list.
        var frame = WindowKit.Box("List", panel.Transform, new Vector2(0, 0), new Vector2(1, 1), new Vector2(0, 10), new Vector2(-80, -400));
        kit.Fill(frame, kit.Rounded, Color.FromBytes(236, 230, 218));
        var scroll = frame.GameObject.AddComponent<ScrollRect>();
        scroll.Horizontal = false;
        var viewport = WindowKit.Box("Viewport", frame.Transform, Vector2.Zero, Vector2.One, Vector2.Zero, new Vector2(-24, -24));
        viewport.GameObject.AddComponent<RectMask>();
        // Pinned to the top with a top pivot and no height of its own, so it grows downwards as
        // the size fitter follows the rows. Three rows need 3 × 140 + 2 × 10 = 440 and fit the 476
        // unit viewport, while four need 590 and have to scroll.
        var content = WindowKit.Box("Content", viewport.Transform, new Vector2(0, 1), new Vector2(1, 1), Vector2.Zero, Vector2.Zero, new Vector2(0.5f, 1));
        var column = content.GameObject.AddComponent<VerticalLayoutGroup>();
        column.Spacing = 10;
        // Keeps the rows at their preferred height instead of stretching them over spare space.
        column.ChildForceExpandHeight = false;
        content.GameObject.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        scroll.Viewport = viewport;
        scroll.Content = content;
        // Loading, Empty and More are children of the frame, not of the content, so they neither
        // scroll nor take a place in the row layout.
        var loading = WindowKit.Text("Loading", frame.Transform, Vector2.Zero, Vector2.One, 36, WindowKit.DarkText, TextAlignment.Center);
        loading.Text = "mission_loading";
        var empty = WindowKit.Text("Empty", frame.Transform, Vector2.Zero, Vector2.One, 36, WindowKit.DarkText, TextAlignment.Center);
        empty.Text = "mission_empty";
        var more = WindowKit.Box("More", frame.Transform, new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, 40), new Vector2(70, 70));
        kit.Fill(more, kit.Round, new Color(0, 0, 0, 0.4f));
        var moreIcon = WindowKit.Box("Arrow", more.Transform, new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(60, 60));
        // The arrow is a literal letter set through Plain. The texts made by WindowKit.Text get
        // keys such as mission_loading instead.
        Plain(moreIcon, 40, WindowKit.LightText).Text = "v";
        var moreButton = more.GameObject.AddComponent<Button>();

        // Bottom: the bonus chest for claiming every mission.
        var bonus = WindowKit.Box("Bonus", panel.Transform, new Vector2(0, 0), new Vector2(1, 0), new Vector2(0, 110), new Vector2(-80, 150));
        kit.Fill(bonus, kit.Rounded, Color.FromBytes(255, 236, 200));
        var chest = WindowKit.Box("ChestIcon", bonus.Transform, new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(90, 0), new Vector2(120, 120));
        var chestImage = kit.Fill(chest, IconPainter.Icon("mission_chest", new Color32(170, 96, 240, 255), IconGlyph.Chest), Color.White, raycast: false);
        chestImage.Type = ImageType.Simple;
        var glow = WindowKit.Box("Glow", chest.Transform, new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(170, 170));
        kit.Fill(glow, kit.Glow, new Color(1f, 0.8f, 0.2f, 0.8f), raycast: false);
        glow.Transform.SiblingIndex = 0;
        var bonusTitle = WindowKit.Text("BonusTitle", bonus.Transform, new Vector2(0, 1), new Vector2(0, 1), 30, WindowKit.DarkText, TextAlignment.Left);
        Place(bonusTitle.Graphic.RectTransform, new Vector2(180, -36), new Vector2(560, 44));
        bonusTitle.Text = "mission_bonus_title";
        var barBack = WindowKit.Box("BonusBar", bonus.Transform, new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(180, -22), new Vector2(440, 34), new Vector2(0, 0.5f));
        kit.Fill(barBack, kit.Pill, Bar, raycast: false);
        var barFill = kit.Fill(WindowKit.Stretch("Fill", barBack.Transform), null, BarFill, raycast: false);
        // Lets the popup show the share of the bonus reached by filling the bar sideways through
        // bonusFill. The track behind it keeps its full width.
        barFill.Type = ImageType.Filled;
        barFill.FillMethod = FillMethod.Horizontal;
        var progress = Plain(WindowKit.Box("BonusProgress", bonus.Transform, new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(700, -22), new Vector2(120, 44)), 30, WindowKit.DarkText);
        var passBox = WindowKit.Box("PassBox", bonus.Transform, new Vector2(1, 0.5f), new Vector2(1, 0.5f), new Vector2(-360, 0), new Vector2(120, 60));
        kit.Fill(passBox, kit.Pill, Color.FromBytes(255, 196, 40), raycast: false);
        var passText = Plain(WindowKit.Stretch("Points", passBox.Transform), 30, WindowKit.DarkText);
        // The claim button and the BonusClaimed text below get the same rectangle, so they are
        // alternatives: showing both at once would draw one over the other.
        var bonusButton = kit.PillButton("BonusButton", bonus.Transform, Vector2.Zero, WindowKit.OkColor, out var bonusLabel, new Vector2(240, 84));
        Place(bonusButton.GetComponent<RectTransform>()!, new Vector2(-30, 0), new Vector2(240, 84), new Vector2(1, 0.5f), new Vector2(1, 0.5f));
        bonusLabel.Text = "mission_bonus_claim";
        var claimedMark = WindowKit.Text("BonusClaimed", bonus.Transform, new Vector2(1, 0.5f), new Vector2(1, 0.5f), 32, WindowKit.OkColor, TextAlignment.Center);
        Place(claimedMark.Graphic.RectTransform, new Vector2(-30, 0), new Vector2(240, 84), new Vector2(1, 0.5f), new Vector2(1, 0.5f));
        claimedMark.Text = "mission_bonus_done";
        // The animator and its In state are added before the intro component, on the same object.
        // No reference between the two is assigned here, so keep them together and in this order.
        var bonusAnimator = bonus.GameObject.AddComponent<UiAnimator>();
        bonusAnimator.AddState(UiAnimationClip.Appear("In", 0.3f));
        var bonusIntro = bonus.GameObject.AddComponent<UIIntroAnimator>();

        // The row is made under content because that is where the list's rows belong. It comes
        // back inactive and goes to the popup as slotSource, the pattern row, not as a mission of
        // its own.
        var sample = BuildRow(kit, content.Transform);
        var popup = obj.AddComponent<UIMissionPopup>();
        popup.closeButton = close;
        popup.titleTxt = title;
        popup.content = content;
        popup.slotSource = sample;
        popup.loading = loading.GameObject;
        popup.emptyState = empty.GameObject;
        popup.resetTimer = timer;
        popup.resetButton = reset;
        popup.bonusChestIcon = chestImage;
        popup.bonusFill = barFill;
        popup.bonusProgressTxt = progress;
        popup.bonusButton = bonusButton;
        popup.bonusReadyGlow = glow.GameObject;
        popup.bonusClaimedMark = claimedMark.GameObject;
        popup.bonusPassBox = passBox.GameObject;
        popup.bonusPassTxt = passText;
        popup.scroll = scroll;
        popup.moreButton = moreButton;
        popup.moreIcon = moreIcon;
        popup.bonusIntro = bonusIntro;
        // The wiring of the popup's own buttons runs as it is created; these were made before it.
        close.OnClick.AddListener(popup.Close);
        bonusButton.OnClick.AddListener(popup.OnBonus);
        reset.OnClick.AddListener(popup.OnReset);
        moreButton.OnClick.AddListener(popup.ScrollMore);
        // The listener drops the scroll position it is given, because UpdateMoreButton takes no
        // argument. It runs on each scroll change, so keep that method cheap.
        scroll.OnValueChanged.AddListener(_ => popup.UpdateMoreButton());
        // When the countdown ends, the missions are fetched again without the player doing
        // anything. The lambda is static because it needs nothing from this popup.
        timer.Finished += static () => Game.Story.Missions.MissionService.FetchMissions();
        // These three start hidden, so the window shows no stale state before the popup decides
        // which of them applies.
        more.GameObject.SetActive(false);
        loading.GameObject.SetActive(false);
        empty.GameObject.SetActive(false);
        WindowKit.Animate(obj);
        // This stays last: everything above, including the window animation, is set up while the
        // object is still inactive.
        obj.SetActive(true);
        return popup;
    }

    /// <summary>
    /// Builds one row and stores its changeable parts in UIMissionSlot. Positions count from the
    /// left edge for icon, title, bar and rewards, and from the right edge for the buttons.
    /// </summary>
    private static UIMissionSlot BuildRow(WindowKit kit, Transform parent)
    {
        // The width is 0 because the column layout in content decides it. The height is given to
        // that layout through PreferredHeight, so change both 140s together.
        var row = WindowKit.Box("MissionRow", parent, new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(0, 140));
        kit.Fill(row, kit.Rounded, Row);
        row.GameObject.AddComponent<LayoutElement>().PreferredHeight = 140;
        // Made before the icon, texts and buttons, so the glow lies over the row's background but
        // under its contents.
        var glow = WindowKit.Stretch("DoneGlow", row.Transform);
        kit.Fill(glow, kit.Glow, new Color(1f, 0.8f, 0.25f, 0.55f), raycast: false);
        var iconBack = WindowKit.Box("IconBack", row.Transform, new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(80, 0), new Vector2(110, 110));
        kit.Fill(iconBack, kit.Round, Color.FromBytes(255, 236, 200), raycast: false).Type = ImageType.Simple;
        // This image and the face below start without a sprite. The slot holds references to both,
        // so their pictures can be set for each mission.
        var icon = kit.Fill(WindowKit.Box("Icon", iconBack.Transform, new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(80, 80)), null, Color.White, raycast: false);
        var faceBadge = WindowKit.Box("CharacterBadge", iconBack.Transform, new Vector2(1, 0), new Vector2(1, 0), new Vector2(-6, 6), new Vector2(48, 48));
        kit.Fill(faceBadge, kit.Round, Color.White, raycast: false);
        var face = kit.Fill(WindowKit.Box("Face", faceBadge.Transform, new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(40, 40)), null, Color.White, raycast: false);

        var titleRect = WindowKit.Box("Title", row.Transform, new Vector2(0, 1), new Vector2(0, 1), new Vector2(160, -22), new Vector2(580, 50), new Vector2(0, 1));
        var titleText = titleRect.GameObject.AddComponent<UiText>();
        titleText.FontSize = 32;
        titleText.Color = WindowKit.DarkText;
        titleText.Alignment = TextAlignment.Left;
        titleText.VerticalAlignment = TextVerticalAlignment.Middle;
        // A long title stays on one line. Its box runs from 160 to 740, just short of the rewards
        // at 760. With rich text off, markup in a title is shown as typed.
        titleText.Wrap = false;
        titleText.RichText = false;
        titleText.RaycastTarget = false;
        var barBack = WindowKit.Box("Bar", row.Transform, new Vector2(0, 0), new Vector2(0, 0), new Vector2(160, 30), new Vector2(460, 30), new Vector2(0, 0));
        kit.Fill(barBack, kit.Pill, Bar, raycast: false);
        var fill = kit.Fill(WindowKit.Stretch("Fill", barBack.Transform), null, BarFill, raycast: false);
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Horizontal;
        var progress = Plain(WindowKit.Box("Progress", row.Transform, new Vector2(0, 0), new Vector2(0, 0), new Vector2(630, 30), new Vector2(120, 30), new Vector2(0, 0)), 26, WindowKit.DarkText);

        var rewards = WindowKit.Box("Rewards", row.Transform, new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(760, 0), new Vector2(210, 110), new Vector2(0, 0.5f));
        var grid = rewards.GameObject.AddComponent<GridLayoutGroup>();
        // Two cells and one gap take 100 + 8 + 100 = 208 of the 210 units, so the chips form two
        // columns. A wider cell or gap would leave a single column.
        grid.CellSize = new Vector2(100, 48);
        grid.Spacing = new Vector2(8, 8);
        var (coinBox, coinTxt) = Chip(kit, rewards.Transform, "Coins", IconPainter.Icon("reward_coin", new Color32(255, 196, 40, 255), IconGlyph.Coin));
        var (gemBox, gemTxt) = Chip(kit, rewards.Transform, "Gems", IconPainter.Icon("reward_gem", new Color32(64, 206, 190, 255), IconGlyph.Gem));
        var (xpBox, xpTxt) = Chip(kit, rewards.Transform, "Xp", IconPainter.Icon("reward_xp", new Color32(120, 110, 255, 255), IconGlyph.Star));
        var (starBox, starTxt) = Chip(kit, rewards.Transform, "Stars", IconPainter.Icon("reward_star", new Color32(255, 150, 60, 255), IconGlyph.Star));
        var (passBox, passTxt) = Chip(kit, rewards.Transform, "Pass", IconPainter.Icon("reward_pass", new Color32(255, 214, 90, 255), IconGlyph.Flag));

        // Claim, Locate and the Claimed text share the right end of the row, each ending 24 units
        // from its edge. They stand for different states, and the slot gets all three so that it
        // can switch between them.
        var claim = kit.PillButton("Claim", row.Transform, Vector2.Zero, WindowKit.OkColor, out var claimLabel, new Vector2(180, 80));
        Place(claim.GetComponent<RectTransform>()!, new Vector2(-24, 0), new Vector2(180, 80), new Vector2(1, 0.5f), new Vector2(1, 0.5f));
        claimLabel.Text = "mission_claim";
        var locate = kit.PillButton("Locate", row.Transform, Vector2.Zero, LocateColor, out var locateLabel, new Vector2(180, 80));
        Place(locate.GetComponent<RectTransform>()!, new Vector2(-24, 0), new Vector2(180, 80), new Vector2(1, 0.5f), new Vector2(1, 0.5f));
        locateLabel.Text = "mission_locate";
        var claimed = WindowKit.Text("Claimed", row.Transform, new Vector2(1, 0.5f), new Vector2(1, 0.5f), 30, WindowKit.OkColor, TextAlignment.Center);
        Place(claimed.Graphic.RectTransform, new Vector2(-24, 0), new Vector2(200, 80), new Vector2(1, 0.5f), new Vector2(1, 0.5f));
        claimed.Text = "mission_claimed";

        var animator = row.GameObject.AddComponent<UiAnimator>();
        animator.AddState(UiAnimationClip.Appear("In", 0.25f));
        var intro = row.GameObject.AddComponent<UIIntroAnimator>();
        var slot = row.GameObject.AddComponent<UIMissionSlot>();
        slot.icon = icon;
        slot.characterBadge = faceBadge.GameObject;
        slot.characterIcon = face;
        slot.titleTxt = titleText;
        slot.progressFill = fill;
        slot.progressTxt = progress;
        slot.coinBox = coinBox;
        slot.gemBox = gemBox;
        slot.xpBox = xpBox;
        slot.starBox = starBox;
        slot.passBox = passBox;
        slot.coinTxt = coinTxt;
        slot.gemTxt = gemTxt;
        slot.xpTxt = xpTxt;
        slot.starTxt = starTxt;
        slot.passTxt = passTxt;
        slot.claimButton = claim;
        slot.locateButton = locate;
        slot.claimedMark = claimed.GameObject;
        slot.doneGlow = glow.GameObject;
        slot.intro = intro;
        // Kept apart from kindIcons, so there is a picture that does not depend on any of the
        // kinds listed below.
        slot.defaultIcon = IconPainter.Icon("mission_default", MissionTint, IconGlyph.Flag);
        slot.kindIcons =
        [
            Kind("walk", IconGlyph.Person, new Color32(88, 196, 92, 255)),
            Kind("visit", IconGlyph.Flag, new Color32(64, 156, 255, 255)),
            Kind("work", IconGlyph.Wheel, new Color32(120, 110, 255, 255)),
            Kind("drive", IconGlyph.Car, new Color32(232, 86, 74, 255)),
            Kind("passenger", IconGlyph.Car, new Color32(255, 170, 46, 255)),
            Kind("tip", IconGlyph.Coin, new Color32(255, 196, 40, 255)),
        ];
        // Hidden so that the pattern does not appear in the list as an empty mission. A row copied
        // from it starts inactive too and has to be switched on.
        row.GameObject.SetActive(false);
        return slot;
    }

    /// <summary>
    /// Uses a full-size layer with the bubble inside. UITipButton sits on the layer, so it stays
    /// active while the bubble is hidden, and the layer has no graphic of its own to catch taps
    /// meant for the HUD.
    /// </summary>
    private static UITipButton BuildTip(WindowKit kit, Transform hud)
    {
        var cover = WindowKit.Stretch("TipLayer", hud);
        // The pivot is the middle of the bottom edge, so the position given to the bubble marks
        // its lowest point and the 70 units of height rise above it.
        var bubble = WindowKit.Box("TipButton", cover.Transform, new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(150, 70), new Vector2(0.5f, 0));
        kit.Fill(bubble, kit.Pill, Color.FromBytes(255, 196, 40));
        var coin = WindowKit.Box("Coin", bubble.Transform, new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(36, 0), new Vector2(50, 50));
        kit.Fill(coin, IconPainter.Icon("tip_coin", new Color32(255, 236, 160, 255), IconGlyph.Coin), Color.White, raycast: false).Type = ImageType.Simple;
        var amount = Plain(WindowKit.Box("Amount", bubble.Transform, new Vector2(0.5f), new Vector2(0.5f), new Vector2(22, 0), new Vector2(90, 60)), 34, WindowKit.DarkText);
        bubble.GameObject.AddComponent<Button>();
        var tip = cover.GameObject.AddComponent<UITipButton>();
        // Despite its name, this field takes the bubble's RectTransform, which is what moving it
        // needs. The Button component is looked up separately to connect SendTip.
        tip.button = bubble;
        tip.amountText = amount;
        bubble.GameObject.GetComponent<Button>()!.OnClick.AddListener(tip.SendTip);
        bubble.GameObject.SetActive(false);
        return tip;
    }

    /// <summary>
    /// Joins the kind to a prefix for the icon name, so "walk" gives "mission_walk". The drive and
    /// passenger kinds share the car glyph and differ by name and tint.
    /// </summary>
    private static KindIcon Kind(string kind, IconGlyph glyph, Color32 tint) => new() { kind = kind, icon = IconPainter.Icon("mission_" + kind, tint, glyph) };

    /// <summary>
    /// Returns the box along with its text, so the slot can hide a whole reward as well as change
    /// its amount. The position and size passed here give way to the grid's cells, which have the
    /// same 100 by 48 size.
    /// </summary>
    private static (GameObject Box, UiText Text) Chip(WindowKit kit, Transform parent, string name, Sprite icon)
    {
        var box = WindowKit.Box(name, parent, new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(100, 48));
        kit.Fill(box, kit.Pill, Color.FromBytes(248, 242, 230), raycast: false);
        var image = kit.Fill(WindowKit.Box("Icon", box.Transform, new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(26, 0), new Vector2(38, 38)), icon, Color.White, raycast: false);
        image.Type = ImageType.Simple;
        var text = Plain(WindowKit.Box("Amount", box.Transform, new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(68, 0), new Vector2(56, 44)), 26, WindowKit.DarkText);
        return (box.GameObject, text);
    }

    /// <summary>
    /// Puts both anchors on one point, so size is the real size and not an addition to the
    /// parent's. It overwrites whatever anchors, pivot and position the rectangle had. Callers that
    /// leave out anchor and pivot measure from the parent's top left corner, where going down is
    /// negative.
    /// </summary>
    private static void Place(RectTransform rect, Vector2 position, Vector2 size, Vector2? anchor = null, Vector2? pivot = null)
    {
        rect.AnchorMin = anchor ?? new Vector2(0, 1);
        rect.AnchorMax = anchor ?? new Vector2(0, 1);
        rect.Pivot = pivot ?? new Vector2(0, 0.5f);
        rect.SizeDelta = size;
        rect.AnchoredPosition = position;
    }

    /// <summary>
    /// For text set at run time, such as counts and amounts: it adds a bare UiText with no text
    /// key. Text stays on one centred line, markup is not interpreted, and taps pass through to the
    /// graphic underneath.
    /// </summary>
    private static UiText Plain(RectTransform rect, float size, Color color)
    {
        var text = rect.GameObject.AddComponent<UiText>();
        text.FontSize = size;
        text.Color = color;
        text.Alignment = TextAlignment.Center;
        text.VerticalAlignment = TextVerticalAlignment.Middle;
        text.Wrap = false;
        text.RichText = false;
        text.RaycastTarget = false;
        return text;
    }
}
