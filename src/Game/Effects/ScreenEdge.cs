using System.Numerics;
using Engine;
using Engine.Core;
using Engine.Rendering;
using Engine.Ui;
using Game.Core;

namespace Game.Effects;

/// <summary>
/// Tints the screen's border to signal danger, damage or a racing heart. Any code asks for a style for a time
/// (<see cref="Flash"/>) or keeps one alive while a condition lasts (<see cref="Hold"/>, every frame); at most
/// <see cref="MaxEntries"/> styles are kept, and the one that is most opaque right now is shown. The overlay is made
/// on the first request and kept across scene loads; it disables itself when nothing is asked of it. Main thread.
/// </summary>
public sealed class ScreenEdge : Behaviour
{
    public const int MaxEntries = 4;

    /// <summary>How long one <see cref="Hold"/> keeps its style asked for, in seconds.</summary>
    public const float HoldSeconds = 0.15f;

    /// <summary>Pixels a side of the edge sprite.</summary>
    public const int SpriteSize = 64;

    private static readonly ServiceKey<Sprite> EdgeSpriteSlot = new("ScreenEdge.Sprite");

    private readonly List<ScreenEdgeEntry> entries = new(MaxEntries);

    /// <summary>The live overlay of the current host, or null before the first request.</summary>
    public static ScreenEdge? Instance => HostSingleton<ScreenEdge>.Live();

    /// <summary>The full-screen image the tint is drawn with.</summary>
    public Image? image { get; private set; }

    public IReadOnlyList<ScreenEdgeEntry> Entries => entries;

    /// <summary>The opacity shown in the last frame (0 when clear).</summary>
    public float Opacity => image?.Color.A ?? 0f;

    /// <summary>The sprite: clear in the middle, its tint growing towards the corners; made once per host.</summary>
    public static Sprite EdgeSprite => EdgeSpriteSlot.GetOrCreate(static () => Sprite.Create(BuildEdgeTexture(), new Rect(0, 0, SpriteSize, SpriteSize), new Vector2(0.5f, 0.5f), SpriteSize, name: "Screen edge"));

    /// <summary>Asks for <paramref name="style"/> for <paramref name="seconds"/>; an entry of the same style keeps the higher intensity and the later end.</summary>
    public static void Flash(ScreenEdgeStyle? style, float seconds, float intensity = 1f)
    {
        if (style is null || !(seconds > 0))
        {
            return;
        }
        Obtain().Request(style, intensity, Time.TimeAsDouble + seconds, replace: false);
    }

    /// <summary>
    /// Keeps <paramref name="style"/> at <paramref name="intensity"/> for the next <see cref="HoldSeconds"/>; call it
    /// every frame while the condition lasts. Intensity 0 lets the style fade out.
    /// </summary>
    public static void Hold(ScreenEdgeStyle? style, float intensity)
    {
        if (style is null || (!(intensity > 0) && Instance is null))
        {
            return;
        }
        Obtain().Request(style, intensity, Time.TimeAsDouble + HoldSeconds, replace: true);
    }

    /// <summary>The texture of <see cref="EdgeSprite"/>: white, its alpha a smooth step from 45 % of the way to the corners.</summary>
    public static Texture2D BuildEdgeTexture()
    {
        var texture = new Texture2D(SpriteSize, SpriteSize, "Screen edge") { Smooth = true };
        for (var i = 0; i < SpriteSize; i++)
        {
            for (var j = 0; j < SpriteSize; j++)
            {
                var u = (i + 0.5f) / SpriteSize * 2f - 1f;
                var v = (j + 0.5f) / SpriteSize * 2f - 1f;
                var e = MathX.Clamp01((MathF.Sqrt(u * u + v * v) / 1.4142f - 0.45f) / 0.55f);
                e = 3 * e * e - 2 * e * e * e;
                var alpha = (byte)Math.Round(255 * e, MidpointRounding.ToEven);
                // Row i, column j.
                texture.SetPixel(j, i, new Color32(255, 255, 255, alpha));
            }
        }
        texture.Apply();
        return texture;
    }

    /// <summary>0..1: the pulse of <paramref name="entry"/> now; a heartbeat advances its phase by <paramref name="dt"/>.</summary>
    public static float PulseValue(ScreenEdgeEntry entry, float k, double t, float dt)
    {
        var style = entry.style;
        if (style.pulse != ScreenEdgePulse.Heartbeat)
        {
            return 0.5f + 0.5f * (float)Math.Sin(2 * Math.PI * style.rate * t);
        }
        var bpm = style.rate + k * (style.rateAtFull - style.rate);
        var period = 60f / MathF.Max(bpm, 1f);
        entry.phase += dt;
        if (entry.phase >= period || entry.phase < 0)
        {
            entry.phase -= period * MathF.Floor(entry.phase / period);
        }
        var gap = MathF.Min(0.35f * period, 0.28f);
        var value = Beat(entry.phase);
        if (entry.phase >= gap)
        {
            value += 0.6f * Beat(entry.phase - gap);
        }
        return MathX.Clamp01(value);
    }

    private static float Beat(float x) => x < 0.04f ? x / 0.04f : MathF.Exp(-(x - 0.04f) / 0.16f);

    private static ScreenEdge Obtain()
    {
        if (Instance is { } live)
        {
            return live;
        }
        var holder = new GameObject("Screen Edge");
        // The game's camera rig shows the world straight to the screen (no output image to sit beside), so the
        // edge has an overlay of its own, under every other canvas.
        var canvas = holder.AddComponent<Canvas>();
        canvas.RenderMode = CanvasRenderMode.ScreenSpaceOverlay;
        canvas.SortingOrder = -100;
        var edge = HostSingleton<ScreenEdge>.Make(holder);
        edge.Build();
        return edge;
    }

    private void Build()
    {
        if (image is not null)
        {
            return;
        }
        var rect = GameObject.GetComponent<RectTransform>() ?? GameObject.AddComponent<RectTransform>();
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.One;
        rect.OffsetMin = Vector2.Zero;
        rect.OffsetMax = Vector2.Zero;
        var child = new GameObject("Edge");
        child.Transform.SetParent(Transform, worldPositionStays: false);
        var childRect = child.AddComponent<RectTransform>();
        childRect.AnchorMin = Vector2.Zero;
        childRect.AnchorMax = Vector2.One;
        childRect.OffsetMin = Vector2.Zero;
        childRect.OffsetMax = Vector2.Zero;
        image = child.AddComponent<Image>();
        image.Sprite = EdgeSprite;
        image.RaycastTarget = false;
        image.Color = new Color(0, 0, 0, 0);
    }

    private void Request(ScreenEdgeStyle style, float intensity, double until, bool replace)
    {
        foreach (var entry in entries)
        {
            if (ReferenceEquals(entry.style, style))
            {
                entry.intensity = replace ? intensity : MathF.Max(entry.intensity, intensity);
                entry.until = replace ? until : Math.Max(entry.until, until);
                Enabled = true;
                return;
            }
        }
        if (entries.Count >= MaxEntries)
        {
            return;
        }
        entries.Add(new ScreenEdgeEntry { style = style, intensity = intensity, until = until });
        Enabled = true;
    }

    protected override void Awake() => HostSingleton<ScreenEdge>.Claim(this);

    protected override void OnDestroy() => HostSingleton<ScreenEdge>.Release(this);

    protected override void Update()
    {
        var t = Time.TimeAsDouble;
        var dt = Time.DeltaTime;
        var best = -1f;
        var bestColor = default(Color);
        for (var i = entries.Count - 1; i >= 0; i--)
        {
            var entry = entries[i];
            var style = entry.style;
            var active = t < entry.until && entry.intensity > 0;
            var time = active ? style.fadeIn : style.fadeOut;
            var step = time > 0 ? dt / time : dt * 1000f;
            entry.fade = active ? MathF.Min(1f, entry.fade + step) : MathF.Max(0f, entry.fade - step);
            if (!active && entry.fade <= 0)
            {
                entries[i] = entries[^1];
                entries.RemoveAt(entries.Count - 1);
                continue;
            }
            var k = MathX.Clamp01(entry.intensity);
            var p = PulseValue(entry, k, t, dt);
            var w = style.pulse == ScreenEdgePulse.Heartbeat ? 0.5f + 0.5f * k : k;
            var opacity = style.alpha * (style.rest + (1 - style.rest) * MathX.Clamp01(p)) * entry.fade * w;
            if (opacity > best)
            {
                best = opacity;
                bestColor = style.color;
            }
        }
        if (image is not null)
        {
            image.Color = best >= 0 ? new Color(bestColor.R, bestColor.G, bestColor.B, best) : new Color(0, 0, 0, 0);
        }
        if (entries.Count == 0)
        {
            Enabled = false;
        }
    }
}
