using System.Numerics;
using Engine;
using Engine.Core;
using Engine.Text;
using Engine.Ui;
using Game.Character;
using Game.Core;
using Game.Core.World;

namespace Game.Ui.Hud.Weapons;

/// <summary>
/// The crosshair and ammo counter of the local player's weapon: a ring of four arcs at the screen centre whose gap
/// opens with the weapon's spread and fades as it opens (dimmed while a reload runs, hidden as the sights come up
/// in first person), and "ammo / magazine" under it. Made on first use; hidden while no weapon is carried. Main thread.
/// </summary>
public sealed class WeaponCrosshair : Behaviour
{
    public float minGap = 10f;
    public float fadeStartGap = 40f;
    public float fadeEndGap = 160f;
    public float fadedAlpha = 0.25f;

    private UIArcReticle? reticle;
    private UIArcReticle? shadow;
    private UiText? ammoText;
    private Canvas? canvas;

    public static WeaponCrosshair? Instance => HostSingleton<WeaponCrosshair>.Live();

    public UIArcReticle? Reticle => reticle;
    public string AmmoText => ammoText?.Text ?? string.Empty;

    /// <summary>The crosshair, made on its own overlay the first time.</summary>
    public static WeaponCrosshair Ensure()
    {
        if (Instance is { } live)
        {
            return live;
        }

        var holder = new GameObject("Weapon Crosshair");
        var canvas = holder.AddComponent<Canvas>();
        canvas.RenderMode = CanvasRenderMode.ScreenSpaceOverlay;
        canvas.SortingOrder = -40;
        var made = HostSingleton<WeaponCrosshair>.Make(holder);
        made.canvas = canvas;
        made.Build();
        return made;
    }

    /// <summary>The gap from the centre to each arm, in canvas units.</summary>
    public static float Gap(float minGap, float canvasHeight, float spreadDegrees, float fovDegrees) =>
        minGap + (canvasHeight * 0.5f * MathF.Tan(spreadDegrees * MathX.Deg2Rad) / MathF.Tan(fovDegrees * 0.5f * MathX.Deg2Rad));

    /// <summary>The crosshair's alpha at that gap: full up to the fade start, <paramref name="faded"/> from its end.</summary>
    public static float Alpha(float gap, float fadeStart, float fadeEnd, float faded, float dim, float aim) =>
        float.Lerp(1f, faded, MathX.Clamp01(MathX.InverseLerp(fadeStart, fadeEnd, gap))) * dim * (1f - aim);

    /// <summary>"ammo / magazine", or nothing without a weapon.</summary>
    public static string AmmoLine(WeaponController? weapons) =>
        weapons?.Current is null ? string.Empty : weapons.Ammo.ToString(System.Globalization.CultureInfo.InvariantCulture) + " / " + weapons.Stats.magazine.ToString(System.Globalization.CultureInfo.InvariantCulture);

    protected override void LateUpdate()
    {
        var character = WorldManager.Instance?.LocalCharacter;
        var weapons = character?.Weapons;
        var shown = weapons?.Current is not null;
        SetShown(shown);
        if (!shown || reticle is null)
        {
            return;
        }

        var cam = CameraSystem.GetNearCamera();
        var fov = cam is not null && EngineObject.IsAlive(cam) ? cam.FieldOfView : 60f;
        var height = canvas is not null ? canvas.RectTransform.Rect.Height : 720f;
        var gap = Gap(minGap, height, weapons!.Spread, fov);
        // A ring's radius is its gap plus half an arm, as the four arms of a cross would sit.
        reticle.SetRadius(gap + 4f);
        shadow?.SetRadius(gap + 4f);
        var aim = character!.FollowRig?.FirstPerson == true ? weapons.AimWeight : 0f;
        var alpha = Alpha(gap, fadeStartGap, fadeEndGap, fadedAlpha, weapons.Reloading ? 0.3f : 1f, aim);
        reticle.Color = new Color(1f, 1f, 1f, 0.95f * alpha);
        if (shadow is not null)
        {
            shadow.Color = new Color(0f, 0f, 0f, 0.45f * alpha);
        }

        if (ammoText is not null)
        {
            var line = AmmoLine(weapons);
            if (ammoText.Text != line)
            {
                ammoText.Text = line;
            }
        }
    }

    private void SetShown(bool on)
    {
        if (reticle is not null && reticle.GameObject.ActiveSelf != on)
        {
            reticle.GameObject.SetActive(on);
            shadow?.GameObject.SetActive(on);
            ammoText?.GameObject.SetActive(on);
        }
    }

    private void Build()
    {
        var rect = GameObject.GetComponent<RectTransform>() ?? GameObject.AddComponent<RectTransform>();
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.One;
        rect.OffsetMin = Vector2.Zero;
        rect.OffsetMax = Vector2.Zero;
        shadow = Ring("Shadow", 5f, new Color(0f, 0f, 0f, 0.45f));
        reticle = Ring("Reticle", 2.5f, Color.White);
        reticle.dot = 3f;
        var textObject = new GameObject("Ammo");
        textObject.Transform.SetParent(Transform, false);
        var tr = textObject.AddComponent<RectTransform>();
        tr.AnchorMin = tr.AnchorMax = new Vector2(0.5f, 0.5f);
        tr.SizeDelta = new Vector2(160f, 32f);
        tr.AnchoredPosition = new Vector2(0f, -70f);
        ammoText = textObject.AddComponent<UiText>();
        ammoText.FontSize = 22f;
        ammoText.Alignment = TextAlignment.Center;
        ammoText.Color = new Color(1f, 1f, 1f, 0.9f);
        ammoText.RaycastTarget = false;
        SetShown(false);
    }

    private UIArcReticle Ring(string name, float thickness, Color color)
    {
        var o = new GameObject(name);
        o.Transform.SetParent(Transform, false);
        var r = o.AddComponent<RectTransform>();
        r.AnchorMin = r.AnchorMax = new Vector2(0.5f, 0.5f);
        r.SizeDelta = new Vector2(2f, 2f);
        var ring = o.AddComponent<UIArcReticle>();
        ring.thickness = thickness;
        ring.Color = color;
        ring.RaycastTarget = false;
        return ring;
    }

    protected override void OnDestroy() => HostSingleton<WeaponCrosshair>.Release(this);
}
