/*
 * Shows one held item at a time from a list shared through static registration, so items need no
 * reference to the label. Each frame drops dead sources, picks one to show, fades the panel
 * towards shown or hidden, and writes count and title only when they differ from what was last
 * written. The panel is built on demand, and from then on the same objects are reused. Item code
 * calls the static methods, while all drawing happens in the per-frame step.
 */
using System.Numerics;
using Engine;
using Engine.Core;
using Engine.Rendering;
using Engine.Text;
using Engine.Ui;
using Game.Core;
using Game.Core.Localization;
using Game.Ui.Framework;

namespace Game.Ui.Hud.Actions;

/// <summary>
/// The label at the bottom right of the HUD with the icon, count and title of what the character holds, built in
/// code once the first held item registers. The first registered item that wants showing is shown; a changed count
/// pulses. Main thread.
/// </summary>
public sealed class HeldItemHud : Behaviour
{
    /// <summary>
    /// Registration order is priority: the earliest source that wants showing wins. The value can
    /// still be null when nothing has registered.
    /// </summary>
    private static readonly ServiceKey<List<IHeldItemSource>> Sources = new("HeldItemHud.Sources");
    private static readonly ServiceKey<Sprite> Rounded = new("HeldItemHud.Rounded");

    public TextFont? font;
    public Vector2 offset = new(-36, 26);
    public Vector2 size = new(200, 80);
    public Color background = new(0.05f, 0.06f, 0.08f, 0f);
    public bool showTitle;
    public float titleSize = 26;
    public float countSize = 46;

    private RectTransform? panel;
    private CanvasGroup? group;
    private Image? icon;
    private UiText? count;
    /// <summary>
    /// Stays null when the panel was built with showTitle off, so switching it on later adds no
    /// title.
    /// </summary>
    private LUIText? title;
    private string? shownTitleKey;
    /// <summary>
    /// Starts as null, which differs even from an empty text, so the first item shown writes its
    /// count and pulses. It is kept while hidden: the same count coming back does not pulse.
    /// </summary>
    private string? shownCount;
    private float visibility;
    private float pulse;

    public float Visibility => visibility;

    public float Pulse => pulse;

    public GameObject? Panel => panel?.GameObject;

    public UiText? CountLabel => count;

    /// <summary>
    /// Registering a source again keeps its earlier place in the list, and so its priority.
    /// </summary>
    public static void Register(IHeldItemSource? source)
    {
        if (source is null)
        {
            return;
        }
        var list = Sources.GetOrCreate(static () => new List<IHeldItemSource>(2));
        if (!list.Contains(source))
        {
            list.Add(source);
        }
    }

    public static void Unregister(IHeldItemSource? source)
    {
        if (source is not null)
        {
            Sources.Value?.Remove(source);
        }
    }

    /// <summary>The shared rounded background: 52×52, corner radius 24, sliced on 24 pixels.</summary>
    public static Sprite RoundedSprite() => Rounded.GetOrCreate(static () => SpriteFactory.RoundedRect(52, 52, 24, 100, "held-item-rounded"));

    /// <summary>The count's enlargement at a pulse of <paramref name="p"/>: eased in, 0.3 at a full pulse.</summary>
    public static float PulseScale(float p) => 1f + 0.3f * (1f - (1f - p) * (1f - p));

    protected override void LateUpdate()
    {
        var list = Sources.Value;
        if (list is not null)
        {
            // Runs backwards so that removing an entry does not make the loop skip the one after
            // it.
            for (var i = list.Count - 1; i >= 0; i--)
            {
                if (!list[i].IsAlive)
                {
                    list.RemoveAt(i);
                }
            }
        }
        // Only the first build waits for a source. Once the panel exists, the method runs on with
        // an empty list, so the last item can still fade out.
        if (panel is null)
        {
            if (list is not { Count: > 0 })
            {
                return;
            }
            Build();
        }
        IHeldItemSource? shown = null;
        if (list is not null)
        {
            foreach (var source in list)
            {
                if (source.WantsShown)
                {
                    shown = source;
                    break;
                }
            }
        }
        // Unscaled time keeps the fade and pulse running when game time is slowed or paused.
        var dt = Time.UnscaledDeltaTime;
        var target = shown is not null ? 1f : 0f;
        var step = 10f * dt;
        // Linear fade, 0.1 s from end to end. With dt 0.02 the step is 0.2: 0.5 goes to 0.7, 0.9,
        // then exactly 1. Landing on the target prevents overshoot and gives the exact 0 that
        // deactivates the panel below.
        visibility = MathF.Abs(target - visibility) <= step ? target : visibility + MathF.Sign(target - visibility) * step;
        group!.Alpha = visibility;
        // With nothing to show, icon and texts keep their last content while the panel fades.
        if (shown is not null)
        {
            var sprite = shown.Icon;
            icon!.Sprite = sprite;
            icon.Enabled = sprite is not null;
            var text = shown.CountText ?? "";
            if (!string.Equals(text, shownCount, StringComparison.Ordinal))
            {
                shownCount = text;
                count!.Text = text;
                pulse = 1f;
            }
            if (showTitle && title is not null)
            {
                var key = shown.TitleKey ?? "";
                if (!string.Equals(key, shownTitleKey, StringComparison.Ordinal))
                {
                    shownTitleKey = key;
                    UiTexts.SetKey(title, key);
                }
            }
        }
        // The scale is taken before the pulse decays, so a changed count is drawn at 1.3 in its
        // first frame. The pulse runs out in 0.25 s; halfway, at 0.5, the scale is 1.225.
        var scale = PulseScale(pulse);
        count!.Transform.LocalScale = new Vector3(scale, scale, 1f);
        pulse = MathF.Max(0f, pulse - dt / 0.25f);
        var active = visibility > 0f;
        // Only the child panel is switched off; this component sits on the parent and keeps
        // updating, so it can show the panel again.
        if (panel!.GameObject.ActiveSelf != active)
        {
            panel!.GameObject.SetActive(active);
        }
    }

    /// <summary>
    /// Reads the layout fields once; changing offset, size or background afterwards does not alter
    /// the built panel.
    /// </summary>
    private void Build()
    {
        var obj = new GameObject("HeldItem");
        panel = obj.AddComponent<RectTransform>();
        panel.Transform.SetParent(Transform, worldPositionStays: false);
        panel.AnchorMin = panel.AnchorMax = panel.Pivot = new Vector2(1, 0);
        panel.AnchoredPosition = offset;
        panel.SizeDelta = size;
        group = obj.AddComponent<CanvasGroup>();
        group.Alpha = 0f;
        group.BlocksRaycasts = false;
        group.Interactable = false;
        // The default background has alpha 0, so no image is created for it.
        if (background.A > 0)
        {
            var back = obj.AddComponent<Image>();
            back.Sprite = RoundedSprite();
            back.Type = ImageType.Sliced;
            back.Color = background;
            back.RaycastTarget = false;
        }
        // For the default 200×80 size the padding is 8 and the icon 64 square, leaving the count
        // 200 - 64 - 24 = 112 wide at the left, over the full height.
        var p = 0.1f * size.Y;
        var side = size.Y - 2 * p;
        var iconRect = Child("Icon", new Vector2(1, 0.5f), new Vector2(1, 0.5f), new Vector2(-p, 0), new Vector2(side, side), new Vector2(1, 0.5f));
        icon = iconRect.GameObject.AddComponent<Image>();
        icon.PreserveAspect = true;
        icon.RaycastTarget = false;
        var countRect = Child("Count", new Vector2(0, 0), new Vector2(0, 1), new Vector2(0, 0), new Vector2(size.X - side - 3 * p, 0), new Vector2(0, 0.5f));
        count = countRect.GameObject.AddComponent<UiText>();
        Style(count, countSize, Color.White, TextAlignment.Right, TextVerticalAlignment.Bottom);
        count.OutlineWidth = 0.22f;
        count.OutlineColor = new Color(0, 0, 0, 0xAA / 255f);
        if (showTitle)
        {
            // Anchored to the panel's top edge with its pivot at the bottom, so the title sits
            // above the panel: 4.8 up and 33.6 tall by default.
            var titleRect = Child("Title", new Vector2(0, 1), new Vector2(1, 1), new Vector2(0, 0.6f * p), new Vector2(0, 0.42f * size.Y), new Vector2(0.5f, 0));
            var text = titleRect.GameObject.AddComponent<UiText>();
            Style(text, titleSize, new Color(1, 1, 1, 0.85f), TextAlignment.Right, TextVerticalAlignment.Top);
            title = titleRect.GameObject.AddComponent<LUIText>();
        }
    }

    /// <summary>
    /// Needs the panel field set first, since it becomes the parent.
    /// </summary>
    private RectTransform Child(string name, Vector2 min, Vector2 max, Vector2 position, Vector2 sizeDelta, Vector2 pivot)
    {
        var rect = new GameObject(name).AddComponent<RectTransform>();
        rect.Transform.SetParent(panel!.Transform, worldPositionStays: false);
        rect.AnchorMin = min;
        rect.AnchorMax = max;
        rect.Pivot = pivot;
        rect.AnchoredPosition = position;
        rect.SizeDelta = sizeDelta;
        return rect;
    }

    private void Style(UiText text, float fontSize, Color color, TextAlignment alignment, TextVerticalAlignment vertical)
    {
        if (font is not null)
        {
            text.Font = font;
        }
        text.FontSize = fontSize;
        text.Color = color;
        text.Alignment = alignment;
        text.VerticalAlignment = vertical;
        text.Wrap = false;
        text.RaycastTarget = false;
    }
}
