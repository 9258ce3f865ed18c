using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Core;
using Engine.Rendering;
using Engine.Text;
using Engine.Ui;
using Game.Character;
using Game.Character.Body;
using Game.Core.World;

namespace Game.Items.Weapons;

/// <summary>
/// The HUD layout shown while the local player carries a weapon ("Weapon"): beside its fire, aim, reload and switch
/// buttons it draws a crosshair whose four arms open with the weapon's spread and fade as they open, and the ammo
/// counter "ammo / magazine". Main thread.
/// </summary>
public sealed class WeaponInputLayout : InputLayout
{
    public const string Up = "up";
    public const string Down = "down";
    public const string Left = "left";
    public const string Right = "right";

    /// <summary>Seen through while a reload runs, so the player reads that the weapon cannot fire yet.</summary>
    public const float ReloadDim = 0.3f;

    /// <summary>The lens angle used when the character has no camera of its own.</summary>
    public const float DefaultFieldOfView = 60f;

    public RectTransform? crosshair;
    public CanvasGroup? crosshairGroup;
    public UiText? ammoText;
    public float minGap = 10f;
    public float fadeStartGap = 40f;
    public float fadeEndGap = 160f;
    public float fadedAlpha = 0.25f;

    private readonly RectTransform?[] arms = new RectTransform?[4];
    private RootCharacter? character;
    private RectTransform? canvasRect;
    private bool subscribed;

    /// <summary>The character whose weapon is shown, or none.</summary>
    public RootCharacter? Character => character;

    /// <summary>The gap from the centre to each arm at <paramref name="spreadDegrees"/>, in canvas units.</summary>
    public static float Gap(float minGap, float canvasHeight, float spreadDegrees, float fovDegrees) =>
        minGap + (canvasHeight * 0.5f * MathF.Tan(spreadDegrees * MathX.Deg2Rad) / MathF.Tan(fovDegrees * 0.5f * MathX.Deg2Rad));

    /// <summary>The crosshair's alpha at that gap: full up to the fade start, <paramref name="faded"/> from its end.</summary>
    public static float Alpha(float gap, float fadeStart, float fadeEnd, float faded, float dim, float aim) =>
        float.Lerp(1f, faded, MathX.Clamp01(MathX.InverseLerp(fadeStart, fadeEnd, gap))) * dim * (1f - aim);

    /// <summary>"ammo / magazine", or nothing without a weapon.</summary>
    public static string AmmoLine(WeaponController? weapons) =>
        weapons?.Current is null
            ? string.Empty
            : weapons.Ammo.ToString(CultureInfo.InvariantCulture) + " / " + weapons.Stats.magazine.ToString(CultureInfo.InvariantCulture);

    protected override void Start()
    {
        if (crosshair is not null)
        {
            arms[0] = Arm(Up);
            arms[1] = Arm(Down);
            arms[2] = Arm(Left);
            arms[3] = Arm(Right);
            crosshair.Transform.LocalPosition = Vector3.Zero;
        }

        canvasRect = GameObject.GetComponentInParent<Canvas>()?.RootCanvas.RectTransform;
    }

    protected override void OnEnable()
    {
        Subscribe(true);
        RefreshAmmo();
    }

    protected override void OnDisable() => Subscribe(false);

    public override void Bind(object? target)
    {
        Subscribe(false);
        character = target as RootCharacter;
        Subscribe(true);
        RefreshAmmo();
    }

    public override void Refresh()
    {
        if (character is null || !EngineObject.IsAlive(character))
        {
            if (WorldManager.Instance?.LocalCharacter is not { } local)
            {
                return;
            }

            Bind(local);
        }

        if (character!.Weapons is not { } weapons)
        {
            return;
        }

        var lens = character.CameraObject?.GetComponent<Camera>();
        var fov = lens is not null && EngineObject.IsAlive(lens) ? lens.FieldOfView : DefaultFieldOfView;
        var height = canvasRect is not null && EngineObject.IsAlive(canvasRect) ? canvasRect.Rect.Height : 0f;
        var gap = Gap(minGap, height, weapons.Spread, fov);
        Place(arms[0], 0f, 1f, gap);
        Place(arms[1], 0f, -1f, gap);
        Place(arms[2], -1f, 0f, gap);
        Place(arms[3], 1f, 0f, gap);
        if (crosshairGroup is null)
        {
            return;
        }

        // The sights replace the crosshair as they come up in first person; a reload greys it out.
        var aim = character.FollowRig?.FirstPerson == true ? weapons.AimWeight : 0f;
        crosshairGroup.Alpha = Alpha(gap, fadeStartGap, fadeEndGap, fadedAlpha, weapons.Reloading ? ReloadDim : 1f, aim);
    }

    /// <summary>Refreshes the ammo counter (on the controller's changes; also once a shown layout is bound).</summary>
    public void RefreshAmmo()
    {
        if (ammoText is null)
        {
            return;
        }

        var line = AmmoLine(character is not null && EngineObject.IsAlive(character) ? character.Weapons : null);
        if (ammoText.Text != line)
        {
            ammoText.Text = line;
        }
    }

    private static void Place(RectTransform? arm, float x, float y, float gap)
    {
        if (arm is null)
        {
            return;
        }

        // Each arm starts at the gap, so its centre lies half its own length further out.
        var size = arm.Rect.Size;
        var reach = x != 0f ? gap + (size.X * 0.5f) : gap + (size.Y * 0.5f);
        arm.AnchoredPosition = new Vector2(x * reach, y * reach);
    }

    private RectTransform? Arm(string name) => crosshair!.Transform.Find(name)?.GameObject.GetComponent<RectTransform>();

    private void Subscribe(bool on)
    {
        if (on == subscribed)
        {
            return;
        }

        subscribed = on;
        if (character is null || !EngineObject.IsAlive(character) || character.Weapons is not { } weapons)
        {
            subscribed = false;
            return;
        }

        if (on)
        {
            weapons.Changed += RefreshAmmo;
        }
        else
        {
            weapons.Changed -= RefreshAmmo;
        }
    }
}
