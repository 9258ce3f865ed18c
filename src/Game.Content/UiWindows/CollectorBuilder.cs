/*
 * Assembles, entirely in code, the objects and animations for resource icons that fly across the
 * HUD and for the card that reward cards fly to. Build and BuildCard are separate entry points;
 * both make their icon templates through Pice, under a holder that is switched off. Pice gives
 * each template an animator whose controller comes from FlightController or BackpackController,
 * and both get their clips from Flight. Those clips write progress and offset fields on the piece
 * component and call its methods by name, so the component, the clip and the animator must agree.
 * BuildPanel makes the inventory panel, whose animator, icon and badge Build hands to the
 * collector.
 */
using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Core;
using Engine.Rendering;
using Engine.Text;
using Engine.Ui;
using Game.Content.Records;
using Game.Ui.Hud;
using Game.Ui.Hud.Collector;
using Game.Ui.Hud.Header;

namespace Game.Content.UiWindows;

/// <summary>
/// The HUD's item collector: the icon templates (the header's own pictures, flying on a curved path that first
/// spreads from the start and then swoops into the counter), the inventory panel that counts backpack gains, the
/// burst sounds; and the quick menu's card at which reward cards fly in. Built on the main thread.
/// </summary>
public static class CollectorBuilder
{
    /// <summary>Seconds of one icon's flight.</summary>
    public const float FlightSeconds = 0.85f;

    /// <summary>How far, in canvas units per unit of offset, the icons spread before they swoop.</summary>
    public const float Spread = 26f;

    private static readonly Color32 CardTint = new(96, 120, 220, 255);

    /// <summary>The collector on the HUD, its icons taken from the header's counters.</summary>
    public static UIItemCollector Build(WindowKit kit, Transform hud, UIHeader header, UIGameResourceInfo salary)
    {
        var layer = WindowKit.Stretch("ItemCollector", hud);
        // Icons fly above everything of the HUD.
        var center = WindowKit.Box("CenterPoint", layer.Transform, new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(8, 8));
        var templates = WindowKit.Stretch("Templates", layer.Transform);
        // Switched off before templates are added, so that they are neither drawn nor animated
        // while they lie here.
        templates.GameObject.SetActive(false);
        var panel = BuildPanel(kit, hud, out var panelIcon, out var badge);
        var collector = layer.GameObject.AddComponent<UIItemCollector>();
        layer.GameObject.AddComponent<HudGainFlights>();
        collector.centerPoint = center;
        collector.container = layer.Transform;
        // The picture is read from the header's counter, so the header must be built, with its
        // icons in place, before this runs. If a counter or its icon is missing, the template is
        // still made, only without a sprite.
        collector.coinPice = Pice<UIItemCollectorPice>(templates.Transform, "CoinPice", IconOf(header.coinInfo), 64);
        collector.gemPice = Pice<UIItemCollectorPice>(templates.Transform, "GemPice", IconOf(header.gemInfo), 64);
        collector.xpPice = Pice<UIItemCollectorPice>(templates.Transform, "XpPice", IconOf(header.xpInfo), 64);
        collector.energyPice = Pice<UIItemCollectorPice>(templates.Transform, "EnergyPice", IconOf(header.energyInfo), 64);
        // Created without a sprite, since a backpack gain can be any resource. The next line
        // exposes the image through the piece's icon field, so that a picture can be set later; it
        // relies on Pice having added the image.
        var backpack = Pice<UIItemCollectorBackpackPice>(templates.Transform, "BackpackPice", null, 72);
        backpack.icon = backpack.GetComponent<Image>();
        collector.uIItemCollectorInventory = backpack;
        collector.inventoryButtonCollectAnimation = panel;
        collector.inventoryButtonIcon = panelIcon;
        collector.inventoryButtonBadge = badge;
        collector.coinAudioFx = SoundSynth.Chirp("collect_coins", 1400, 2100, 0.18f, 31);
        collector.gemAudioFx = SoundSynth.Chirp("collect_gems", 1800, 2600, 0.2f, 32);
        collector.xpAudioFx = SoundSynth.Chirp("collect_xp", 900, 1500, 0.22f, 33);
        collector.energyAudioFx = SoundSynth.Chirp("collect_energy", 600, 1300, 0.2f, 34);
        var tick = SoundSynth.Tick("collect_pice", 2400, 35);
        foreach (var counter in new[] { header.coinInfo, header.gemInfo, header.xpInfo, header.energyInfo, salary })
        {
            if (counter is not null)
            {
                // The counters share one tick sound, and a counter that already has its own keeps
                // it. Missing counters are skipped, so the header or the salary display may lack
                // some.
                counter.piceAudioFx ??= tick;
            }
        }
        return collector;
    }

    /// <summary>The card at the end of the quick menu <paramref name="bar"/>, with its four piece templates.</summary>
    public static UIExpressCard BuildCard(WindowKit kit, Transform bar, Vector2 position)
    {
        var rect = WindowKit.Box("ExpressCard", bar, new Vector2(0.5f), new Vector2(0.5f), position, new Vector2(64, 88));
        kit.Fill(rect, kit.Rounded, Color.FromBytes(236, 230, 218), raycast: false);
        // Stretched over the card and made 12 smaller each way, so the face is 52 by 76 with a
        // border of 6 of the card's paper colour around it.
        var face = WindowKit.Box("Face", rect.Transform, Vector2.Zero, Vector2.One, Vector2.Zero, new Vector2(-12, -12));
        kit.Fill(face, IconPainter.Icon("express_card", CardTint, IconGlyph.Card), Color.White, raycast: false);
        var animator = rect.GameObject.AddComponent<UiAnimator>();
        // A resting state that holds the scale at 1, so the animator has somewhere to be before
        // the first hit.
        var rest = new UiAnimationClip("rest", 0.01f);
        rest.Track(UiAnimatedProperty.Scale).Key(0, 1);
        animator.AddState(rest);
        // A short bump: by 0.06 seconds the card grows to 1.1 and tilts by -6, and by 0.22 it is
        // back at scale 1 and rotation 0. No transition leads back to rest, so the clip itself has
        // to end in the resting pose.
        var hit = new UiAnimationClip(UIExpressCard.HitTrigger, 0.22f);
        hit.Track(UiAnimatedProperty.Scale).Key(0, 1).Key(0.06f, 1.1f).Key(0.22f, 1);
        hit.Track(UiAnimatedProperty.Rotation).Key(0, 0).Key(0.06f, -6).Key(0.22f, 0);
        animator.AddState(hit);
        // With no source state named, the hit can start from either state. Allowing a transition
        // to itself lets a card that lands during the bump start it again.
        animator.AddTransition(new UiAnimatorTransition(null, UIExpressCard.HitTrigger, [new UiAnimatorCondition(UIExpressCard.HitTrigger, UiConditionMode.If)], CanTransitionToSelf: true));
        animator.Play("rest", 1);
        var templates = WindowKit.Stretch("CardPices", rect.Transform);
        templates.GameObject.SetActive(false);
        var card = rect.GameObject.AddComponent<UIExpressCard>();
        (string Name, Color32 Tint)[] rarities = [("Common", new(120, 132, 150, 255)), ("Rare", new(40, 150, 220, 255)), ("Epic", new(160, 80, 230, 255)), ("Legendary", new(250, 176, 30, 255))];
        // ToArray runs the projection once, here. Left as a lazy query, each indexed read below
        // would build templates again. Lowercasing without regard to culture keeps the picture
        // names the same on every system, as in "card_pice_common".
        var pices = rarities.Select(r => Pice<UIItemCollectorPice>(templates.Transform, "CardPice" + r.Name, IconPainter.Icon("card_pice_" + r.Name.ToLowerInvariant(), r.Tint, IconGlyph.Card), 70)).ToArray();
        // The indexes follow the order of the rarities array, so reordering it or inserting an
        // entry means changing these four lines too.
        card.cardPiceCommon = pices[0];
        card.cardPiceRare = pices[1];
        card.cardPiceEpic = pices[2];
        card.cardPiceLegendary = pices[3];
        card.hitSfx = SoundSynth.Knock("express_card_hit", 1.6f, 41);
        card.initSfx = SoundSynth.Chirp("express_card_init", 700, 1100, 0.08f, 42);
        return card;
    }

    /// <summary>
    /// Looks for a child named exactly "Icon" and takes its image's sprite. A null counter, a
    /// missing child or a child without an image gives null instead of an exception, so renaming
    /// that child would show up only as blank flying icons.
    /// </summary>
    private static Sprite? IconOf(UIGameResourceInfo? counter) =>
        counter?.Transform.Find("Icon")?.GetComponent<Image>()?.Sprite;

    /// <summary>An icon template: a picture with the flight of its kind (backpack icons: two flights and the panel's events).</summary>
    private static T Pice<T>(Transform parent, string name, Sprite? sprite, float size) where T : UIItemCollectorPice, new()
    {
        var rect = WindowKit.Box(name, parent, new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(size, size));
        var image = rect.GameObject.AddComponent<Image>();
        image.Sprite = sprite;
        image.PreserveAspect = true;
        // Flying icons pass over buttons, so they must not catch the pointer.
        image.RaycastTarget = false;
        var pice = rect.GameObject.AddComponent<T>();
        var animator = rect.GameObject.AddComponent<Animator>();
        // Unscaled time keeps the icons flying when the game's time scale is slowed or set to 0.
        animator.UpdateMode = AnimatorUpdateMode.UnscaledTime;
        // Chosen by the component's actual type, because the clips address their fields by class
        // name. A backpack piece is also a UIItemCollectorPice, so the test has to ask for the
        // derived type. Each template gets a controller of its own.
        animator.Controller = pice is UIItemCollectorBackpackPice ? BackpackController() : FlightController();
        return pice;
    }

    /// <summary>
    /// A single state without parameters or transitions: the flight needs no signal from outside
    /// beyond the animator running.
    /// </summary>
    private static AnimatorController FlightController()
    {
        var controller = new AnimatorController("CollectorPice");
        controller.AddLayer("Base").AddState("fly", Flight(nameof(UIItemCollectorPice), "fly", FlightSeconds, backpack: false));
        return controller;
    }

    /// <summary>
    /// Waits for an integer parameter before flying, because which flight to use is decided per
    /// piece. A value that matches neither variant leaves the piece in the waiting state.
    /// </summary>
    private static AnimatorController BackpackController()
    {
        var controller = new AnimatorController("CollectorBackpackPice");
        controller.AddParameter(UIItemCollectorBackpackPice.AnimParameter, AnimatorParameterType.Int);
        var layer = controller.AddLayer("Base");
        // A very short looping clip with no tracks, so waiting moves nothing.
        layer.AddState("wait", new AnimationClip("wait") { Length = 0.02f, WrapMode = AnimationWrapMode.Loop });
        layer.DefaultState = "wait";
        // The common resource hops straight in; any other makes a slower, higher arc.
        layer.AddState("fly1", Flight(nameof(UIItemCollectorBackpackPice), "fly1", 1.0f, backpack: true));
        // Both flights use the same key values, and only their times stretch with the length: the
        // spread ends at 0.3 seconds in fly1 and at 0.39 in fly2.
        layer.AddState("fly2", Flight(nameof(UIItemCollectorBackpackPice), "fly2", 1.3f, backpack: true));
        var wait = layer.FindState("wait")!;
        foreach (var variant in new[] { UIItemCollectorBackpackPice.CommonVariant, UIItemCollectorBackpackPice.OtherVariant })
        {
            // The target's name is put together from the variant, so the two constants must spell
            // the names of the states added above. A new variant needs a state of its own as well
            // as an entry in this loop.
            var t = wait.AddTransition("fly" + variant).When(UIItemCollectorBackpackPice.AnimParameter, AnimatorConditionMode.Equals, variant);
            // Switches at once, without blending the waiting pose into the start of the flight.
            t.Duration = 0;
        }
        return controller;
    }

    /// <summary>
    /// Builds one flight from key times that are fractions of its length. With 0.85 seconds the
    /// spread lasts until 0.255; at 0.68 the piece has covered 0.85 of the way sideways but 0.6 of
    /// the way up, and both reach 1 at the end. The component name must be the class that sits on
    /// the animated object, and the backpack flag may be set only for the class that has the two
    /// extra methods.
    /// </summary>
    private static AnimationClip Flight(string component, string name, float seconds, bool backpack)
    {
        var burst = seconds * 0.3f;
        var clip = new AnimationClip(name) { Length = seconds };
        // Out from the start first (the spread), then on to the target: sideways a little ahead of upwards, so the path bends.
        clip.Add(new FieldTrack("", component, nameof(UIItemCollectorPice.progressX), FieldKind.Float,
            new AnimationCurve(CurveInterpolation.Cubic, new Keyframe(0, 0), new Keyframe(burst, 0), new Keyframe(seconds * 0.8f, 0.85f), new Keyframe(seconds, 1))));
        clip.Add(new FieldTrack("", component, nameof(UIItemCollectorPice.progressY), FieldKind.Float,
            new AnimationCurve(CurveInterpolation.Cubic, new Keyframe(0, 0), new Keyframe(burst, 0), new Keyframe(seconds * 0.8f, 0.6f), new Keyframe(seconds, 1))));
        // Rises to the full spread during the burst, while both progress values are still 0, and
        // then holds it for the rest of the flight.
        clip.Add(new FieldTrack("", component, nameof(UIItemCollectorPice.offsetWeight), FieldKind.Float,
            new AnimationCurve(CurveInterpolation.Cubic, new Keyframe(0, 0), new Keyframe(burst, Spread), new Keyframe(seconds, Spread))));
        if (backpack)
        {
            // The panel is called on as the spread ends, which leaves 70% of the flight before the
            // piece arrives. The hit comes at 97%, ahead of the end event at 99.5%: in a one
            // second flight, 0.3, 0.97 and 0.995.
            clip.Add(AnimationEvent.Call(burst, nameof(UIItemCollectorBackpackPice.OpenCollectButton)));
            clip.Add(AnimationEvent.Call(seconds * 0.97f, nameof(UIItemCollectorBackpackPice.HitToInventory)));
        }
        // Just before the end, so the clip's last frame surely passes it.
        clip.Add(AnimationEvent.Call(seconds * 0.995f, nameof(UIItemCollectorPice.AnimEnd)));
        return clip;
    }

    /// <summary>The inventory panel at the right edge: the gained resource's picture and its count, open while gains arrive.</summary>
    private static UiAnimator BuildPanel(WindowKit kit, Transform hud, out Image icon, out UiText badge)
    {
        // Anchor and pivot both lie on the right edge, so the panel's right side stays 40 inside
        // the HUD's at any width, and its centre sits 80 above the middle.
        var rect = WindowKit.Box("InventoryCollect", hud, new Vector2(1, 0.5f), new Vector2(1, 0.5f), new Vector2(-40, 80), new Vector2(220, 100), new Vector2(1, 0.5f));
        kit.Fill(rect, kit.Pill, new Color(0.08f, 0.1f, 0.18f, 0.82f), raycast: false);
        var iconRect = WindowKit.Box("Icon", rect.Transform, new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(14, 0), new Vector2(76, 76), new Vector2(0, 0.5f));
        // Starts without a sprite. The image is handed out so that the collector can show the
        // resource being gained.
        icon = kit.Fill(iconRect, null, Color.White, raycast: false);
        icon.PreserveAspect = true;
        // Fills the space beside the icon. In the 220 wide panel the badge is 110 wide and shifted
        // 46 to the right, so it spans 101 to 211, while the icon ends at 90.
        var badgeRect = WindowKit.Box("Badge", rect.Transform, Vector2.Zero, Vector2.One, new Vector2(46, 0), new Vector2(-110, 0));
        badge = badgeRect.GameObject.AddComponent<UiText>();
        badge.FontSize = 44;
        badge.Color = WindowKit.LightText;
        badge.Alignment = TextAlignment.Center;
        badge.VerticalAlignment = TextVerticalAlignment.Middle;
        badge.RaycastTarget = false;
        // Unseen until a gain opens it, from the first frame on.
        var group = rect.GameObject.AddComponent<CanvasGroup>();
        group.Alpha = 0;
        // An invisible panel would otherwise still be able to catch clicks meant for what lies
        // behind it.
        group.BlocksRaycasts = false;
        var animator = rect.GameObject.AddComponent<UiAnimator>();
        animator.AddState(UiAnimationClip.Appear("opened"));
        animator.AddState(UiAnimationClip.Disappear("closed"));
        var hit = new UiAnimationClip("hit", 0.2f);
        // The hit replaces the opened state, so it sets full opacity itself to keep the panel
        // visible during the bump.
        hit.Track(UiAnimatedProperty.Alpha).Key(0, 1);
        hit.Track(UiAnimatedProperty.Scale).Key(0, 1).Key(0.06f, 1.1f).Key(0.2f, 1);
        animator.AddState(hit);
        // Opening starts only from closed. Closing applies from whichever state is current once
        // the open parameter is off, so a panel that was last hit also closes. Only the hit is
        // allowed to restart itself, so gains in quick succession each give a bump.
        animator.AddTransition(new UiAnimatorTransition("closed", "opened", [new UiAnimatorCondition(UIItemCollector.OpenParameter, UiConditionMode.If)]));
        animator.AddTransition(new UiAnimatorTransition(null, "closed", [new UiAnimatorCondition(UIItemCollector.OpenParameter, UiConditionMode.IfNot)]));
        animator.AddTransition(new UiAnimatorTransition(null, "hit", [new UiAnimatorCondition(UIItemCollector.HitTrigger, UiConditionMode.If)], CanTransitionToSelf: true));
        // Starts closed, matching the group's zero alpha and the one state from which the panel
        // can open.
        animator.Play("closed", 1);
        return animator;
    }
}
