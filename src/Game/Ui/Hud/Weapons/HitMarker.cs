/*
 * Shows a brief mark at the screen centre when a hit is reported, stronger for head hits and
 * kills. Show finds or builds the one marker, then ShowKind picks a style, sets the elapsed time
 * to zero and enables the component. From then on Update only adds unscaled time, and Layout
 * recomputes the whole pose from that time and the style, so no animation state builds up between
 * frames. Layout switches the component off when fade and ring are over, and the objects stay for
 * the next show. The click is gated separately by its own clock.
 */
using System.Numerics;
using Engine;
using Engine.Core;
using Engine.Rendering;
using Engine.Ui;
using Game.Character;
using Game.Core;
using Game.Data;

namespace Game.Ui.Hud.Weapons;

/// <summary>How strong a hit marker is; a higher value is stronger.</summary>
public enum HitMarkerKind
{
    /// <summary>
    /// ShowKind compares these numbers to decide which marker wins, so their order matters as well
    /// as their names.
    /// </summary>
    Hit = 0,
    Head = 1,
    Kill = 2,
}

/// <summary>How one kind of hit marker pops, spreads, fades and sounds.</summary>
public sealed class HitMarkerStyle
{
    public Color color = new(0.95f, 0.12f, 0.1f, 1f);
    public Color flash = Color.White;
    public float flashTime = 0.06f;
    public float scale = 1f;
    public float hold = 0.12f;
    public float fade = 0.25f;
    /// <summary>
    /// Size factor at the moment of showing; it eases down to 1 over popTime seconds.
    /// </summary>
    public float pop = 1.3f;
    public float popTime = 0.08f;
    public float spread = 3f;
    /// <summary>
    /// Share of the bar width left when fully faded: 0.4 thins a 3 unit bar to 1.2.
    /// </summary>
    public float thinTo = 0.4f;
    public float tilt = 6f;
    public float spin;
    public float burst;
    /// <summary>
    /// Seconds after the show at which a second, smaller pop starts; 0 turns it off.
    /// </summary>
    public float secondPulse;
    /// <summary>
    /// Final ring diameter in the marker's parent units, reached after ringTime; 0 means no ring.
    /// </summary>
    public float ring;
    public float ringTime = 0.35f;
    public string sfx = "tap";
    public float sfxVolume = 0.8f;
}

/// <summary>The marker's bars and its three styles ("HitMarkerSettings" in the content, else these defaults).</summary>
public sealed class HitMarkerSettings
{
    public const string ResourceName = "HitMarkerSettings";

    public float barLength = 14f;
    public float barWidth = 3f;
    public float gap = 7f;
    public HitMarkerStyle hit = new();
    public HitMarkerStyle head = new() { pop = 1.35f, spread = 4f, scale = 1.25f, hold = 0.2f, sfxVolume = 1f, secondPulse = 0.1f, ring = 55f, ringTime = 0.28f };
    public HitMarkerStyle kill = new() { pop = 1.5f, sfxVolume = 1f, spin = 18f, burst = 6f, spread = 6f, ring = 95f, ringTime = 0.4f, flashTime = 0.09f, scale = 1.45f, hold = 0.4f, fade = 0.3f };

    /// <summary>
    /// A kind without a case of its own gets the plain hit style.
    /// </summary>
    public HitMarkerStyle StyleOf(HitMarkerKind kind) => kind switch
    {
        HitMarkerKind.Head => head,
        HitMarkerKind.Kill => kill,
        _ => hit,
    };
}

/// <summary>
/// The screen-centre confirmation that the local player's attack hit: four diagonal bars that pop, spread and fade,
/// a short colour flash, a ring for strong hits and a click. One per program, made on the first show; it times
/// itself in unscaled time, so it runs at normal speed while the game is slowed. Main thread.
/// </summary>
public sealed class HitMarker : Behaviour
{
    public const float SoundGate = 0.04f;
    public const int RingTextureSize = 128;
    public static readonly Color EdgeColor = new(0f, 0f, 0f, 0.45f);

    private static readonly ServiceKey<Sprite> RingSlot = new("HitMarker.Ring");

    public HitMarkerSettings settings = new();
    public HitMarkerKind currentKind;
    public HitMarkerStyle? currentStyle;
    /// <summary>
    /// Starts well past the longest default marker, the kill's 0.4 s hold plus 0.3 s fade.
    /// </summary>
    public float elapsed = 100f;
    /// <summary>
    /// Far enough below zero that the first click passes the gate even when the clock reads 0.
    /// </summary>
    public float lastSfxTime = -10f;
    public float tiltAngle;

    private readonly RectTransform[] bars = new RectTransform[4];
    private readonly Image[] barImages = new Image[4];
    private readonly RectTransform[] edges = new RectTransform[4];
    private RectTransform? ringRect;
    private Image? ringImage;
    private CanvasGroup? group;

    public static HitMarker? Instance => HostSingleton<HitMarker>.Live();

    /// <summary>The unscaled clock; tests give their own.</summary>
    public static Func<float> Clock { get; set; } = static () => Time.UnscaledTime;

    /// <summary>How many clicks were asked for (the sound gate passed).</summary>
    public int Sounds { get; private set; }

    public float Alpha => group?.Alpha ?? 0f;
    public bool RingShown => ringImage is { Enabled: true };

    public static void Show(HitMarkerKind kind) => Obtain().ShowKind(kind);

    public static Sprite RingSprite => RingSlot.GetOrCreate(static () =>
        Sprite.Create(BuildRingTexture(), new Rect(0, 0, RingTextureSize, RingTextureSize), new Vector2(0.5f, 0.5f), RingTextureSize, name: "Hit marker ring"));

    /// <summary>A thin smooth circle at 95 % of the half-size.</summary>
    public static byte RingAlpha(int row, int column)
    {
        // Takes the pixel's centre and maps it to −1..1, so the circle is symmetric: column 0
        // gives about −0.992 and column 127 about 0.992.
        var x = ((column + 0.5f) / RingTextureSize * 2f) - 1f;
        var y = ((row + 0.5f) / RingTextureSize * 2f) - 1f;
        // Distance from the 0.95 circle, less a solid half-width of 0.0125, in units of the soft
        // edge. Negative is fully opaque, and 1 or more is clear. With 64 pixels to the half-size,
        // the line is solid for 0.8 pixels either side and gone by 1.6.
        var v = (MathF.Abs(MathF.Sqrt((x * x) + (y * y)) - 0.95f) - 0.0125f) / 0.0125f;
        return v < 0f ? (byte)255 : (byte)Math.Round((1f - MathF.Min(v, 1f)) * 255f, MidpointRounding.ToEven);
    }

    public static Texture2D BuildRingTexture()
    {
        var texture = new Texture2D(RingTextureSize, RingTextureSize, "Hit marker ring") { Smooth = true };
        for (var i = 0; i < RingTextureSize; i++)
        {
            for (var j = 0; j < RingTextureSize; j++)
            {
                texture.SetPixel(j, i, new Color32(255, 255, 255, RingAlpha(i, j)));
            }
        }

        texture.Apply();
        return texture;
    }

    private static HitMarker Obtain()
    {
        if (Instance is { } live)
        {
            return live;
        }

        var holder = new GameObject("Hit Marker");
        var rect = holder.AddComponent<RectTransform>();
        if (CameraSystem.Instance?.nearCameraOutput is { } output && EngineObject.IsAlive(output) && output.Transform.Parent is { } parent)
        {
            holder.Transform.SetParent(parent, false);
            // Right above the world picture: over the world, under every screen element drawn after it.
            holder.Transform.SiblingIndex = output.Transform.SiblingIndex + 1;
        }
        else
        {
            // Without a live camera picture to sit beside, the marker gets its own overlay; order
            // −50 keeps it below the weapon crosshair's −40.
            var canvas = holder.AddComponent<Canvas>();
            canvas.RenderMode = CanvasRenderMode.ScreenSpaceOverlay;
            canvas.SortingOrder = -50;
        }

        rect.AnchorMin = rect.AnchorMax = rect.Pivot = new Vector2(0.5f, 0.5f);
        rect.AnchoredPosition = Vector2.Zero;
        rect.SizeDelta = Vector2.Zero;
        var marker = HostSingleton<HitMarker>.Make(holder);
        marker.settings = Assets.Load<HitMarkerSettings>(HitMarkerSettings.ResourceName) ?? new HitMarkerSettings();
        marker.Build();
        // Nothing has been shown yet, so Update stays off until ShowKind enables it.
        marker.Enabled = false;
        return marker;
    }

    private void Build()
    {
        group = GameObject.AddComponent<CanvasGroup>();
        group.Alpha = 0f;
        group.BlocksRaycasts = false;
        group.Interactable = false;
        var ring = Child("ring");
        ringRect = ring.GetComponent<RectTransform>()!;
        ringImage = ring.AddComponent<Image>();
        ringImage.Sprite = RingSprite;
        ringImage.RaycastTarget = false;
        ringImage.Enabled = false;
        // All edges are made before any bar, so as earlier siblings they draw beneath every bar.
        // The angles 45, 135, 225 and 315 degrees must match those Layout uses for the positions,
        // or the bars would not point outwards.
        for (var n = 0; n < 4; n++)
        {
            var edge = Child("edge");
            edges[n] = edge.GetComponent<RectTransform>()!;
            var image = edge.AddComponent<Image>();
            image.Color = EdgeColor;
            image.RaycastTarget = false;
            edge.Transform.LocalRotation = MathX.Euler(0f, 0f, (90f * n) + 45f);
        }

        for (var n = 0; n < 4; n++)
        {
            var bar = Child("bar");
            bars[n] = bar.GetComponent<RectTransform>()!;
            barImages[n] = bar.AddComponent<Image>();
            barImages[n].RaycastTarget = false;
            bar.Transform.LocalRotation = MathX.Euler(0f, 0f, (90f * n) + 45f);
        }
    }

    private GameObject Child(string name)
    {
        var o = new GameObject(name);
        o.Transform.SetParent(Transform, false);
        var r = o.AddComponent<RectTransform>();
        r.AnchorMin = r.AnchorMax = r.Pivot = new Vector2(0.5f, 0.5f);
        return o;
    }

    public void ShowKind(HitMarkerKind kind)
    {
        // A kill marker is never weakened by a following plain hit.
        if (currentStyle is not null && Alpha > 0f && kind < currentKind)
        {
            // The weaker hit still restarts the marker, but as the stronger kind: a head hit
            // during a visible kill replays the kill from time zero.
            kind = currentKind;
        }

        currentKind = kind;
        currentStyle = settings.StyleOf(kind);
        elapsed = 0f;
        // A random tilt between −tilt and +tilt degrees, so repeated hits don't look identical.
        tiltAngle = ((System.Random.Shared.NextSingle() * 2f) - 1f) * currentStyle.tilt;
        Enabled = true;
        // Poses the marker at time zero at once instead of leaving the last faded pose until the
        // next Update.
        Layout();
        PlaySound(currentStyle);
    }

    protected override void Update()
    {
        elapsed += Time.UnscaledDeltaTime;
        Layout();
    }

    protected override void OnDestroy() => HostSingleton<HitMarker>.Release(this);

    private void PlaySound(HitMarkerStyle s)
    {
        var now = Clock();
        // Hits landing close together share one click: 0.03 s after the last one is silent, 0.05 s
        // sounds again.
        if (string.IsNullOrEmpty(s.sfx) || now - lastSfxTime < SoundGate)
        {
            return;
        }

        lastSfxTime = now;
        // Counted before the audio source and volume are checked, so it also rises when nothing
        // can be heard.
        Sounds++;
        if (AudioManager.Existing is not { audioEffectSource: { } source } || SettingsManager.AudioSfx <= 0.001f)
        {
            return;
        }

        if (Assets.Load<SfxData>("Sfx/" + s.sfx) is { } record && record.NextClip(source) is { } clip)
        {
            source.PlayOneShot(clip, SettingsManager.AudioSfx * s.sfxVolume);
        }
    }

    /// <summary>
    /// Ease-out that starts fast and settles: 0.5 gives 0.75, and inputs beyond 0..1 are clamped,
    /// so the result rests at 1 once the time is up.
    /// </summary>
    private static float E(float x)
    {
        var c = 1f - Math.Clamp(x, 0f, 1f);
        return 1f - (c * c);
    }

    /// <summary>Lays the marker out for the time since the last show; disables itself once faded and the ring done.</summary>
    public void Layout()
    {
        if (currentStyle is not { } s || group is null)
        {
            return;
        }

        var t = elapsed;
        // Runs from pop to 1: a plain hit is at 1.3 at the start, 1.075 after 0.04 s and 1 from
        // 0.08 s.
        var p = s.pop + ((1f - s.pop) * E(t / s.popTime));
        if (s.secondPulse > 0f && t >= s.secondPulse)
        {
            // The second pop has 45 % of the first one's excess: a head hit's 1.35 gives 1.1575,
            // applied at 0.1 s and eased back to 1 by 0.18 s.
            var q = ((s.pop - 1f) * 0.45f) + 1f;
            p *= q + ((1f - q) * E((t - s.secondPulse) / s.popTime));
        }

        var scale = p * s.scale;
        Transform.LocalScale = new Vector3(scale);
        // Falls to 0 over twice popTime and is squared below, so a kill starts 18 degrees off its
        // tilt and has settled by 0.16 s.
        var spin = 1f - Math.Clamp(t / (2f * s.popTime), 0f, 1f);
        var angle = tiltAngle + (s.spin * spin * spin);
        Transform.LocalRotation = MathX.Euler(0f, 0f, angle);
        // Fade progress: 0 during the hold, then linear to 1. It drives the alpha, the outward
        // spread and the thinning together.
        var d = t < s.hold ? 0f : Math.Clamp((t - s.hold) / s.fade, 0f, 1f);
        group.Alpha = 1f - d;
        var c = s.flashTime > 0f ? Color.Lerp(s.flash, s.color, Math.Clamp(t / s.flashTime, 0f, 1f)) : s.color;
        // Half a sine wave: the burst pushes the bars out, peaks at popTime and is back to 0 at
        // twice popTime.
        var b = MathF.Sin(Math.Clamp(t / (2f * s.popTime), 0f, 1f) * MathF.PI);
        // Distance from the centre to a bar's middle; half the length is added so that the gap is
        // measured to its inner end. A plain hit goes from 7 + 7 = 14 to 17 units as the 3 unit
        // spread completes.
        var u = settings.gap + (b * s.burst) + ((1f - ((1f - d) * (1f - d))) * s.spread) + (settings.barLength * 0.5f);
        var w = settings.barWidth * ((d * (s.thinTo - 1f)) + 1f);
        for (var n = 0; n < 4; n++)
        {
            var a = ((90f * n) + 45f) * MathX.Deg2Rad;
            var at = new Vector2(MathF.Cos(a), MathF.Sin(a)) * u;
            bars[n].AnchoredPosition = at;
            bars[n].SizeDelta = new Vector2(settings.barLength, w);
            barImages[n].Color = c;
            edges[n].AnchoredPosition = at;
            // Three units more each way leaves a dark rim of 1.5 units around the bar.
            edges[n].SizeDelta = new Vector2(settings.barLength + 3f, w + 3f);
        }

        var ringRunning = s.ring > 0f && t < s.ringTime;
        if (ringRunning && ringImage is not null && ringRect is not null)
        {
            var k = 1f - Math.Clamp(t / s.ringTime, 0f, 1f);
            ringImage.Enabled = true;
            // The ring is a child of the scaled marker, so dividing by the scale keeps the pop
            // from resizing it; the floor avoids division by zero. A kill's ring halfway through
            // has k = 0.5, so it is 71.25 of its 95 units wide at alpha 0.25.
            var size = (1f - (k * k)) * s.ring / MathF.Max(scale, 0.01f);
            ringRect.SizeDelta = new Vector2(size, size);
            ringRect.Transform.LocalRotation = MathX.Euler(0f, 0f, -angle);
            ringImage.Color = new Color(c.R, c.G, c.B, k * k);
        }
        else if (ringImage is not null)
        {
            ringImage.Enabled = false;
        }

        // Both must be over, because a ring may outlast the fade; disabling stops Update until the
        // next show.
        if (d >= 1f && !ringRunning)
        {
            Enabled = false;
        }
    }
}
