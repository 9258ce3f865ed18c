/*
 * Setup fills the tile from a motion and stores whether it is locked; Select goes by that stored
 * answer, so a later unlock shows only after another Setup, which UIMotionHandler.BuildList brings
 * about by making new tiles. An unlocked tile clears its siblings, marks itself and reports
 * through the callback, from which the window updates its run button and cost. A locked tile only
 * starts a shake, which Update then plays out frame by frame on unscaled time.
 */
using System.Numerics;
using Engine;
using Engine.Core;
using Engine.Text;
using Engine.Ui;
using Game.Core;
using Game.Core.Shared;
using Game.Data;
using Game.Story;
using Game.Ui.Framework;

namespace Game.Ui.Hud.Motion;

/// <summary>
/// One tile of the motion window: the motion's picture and energy cost, dimmed with a lock while the motion is locked.
/// Tapping an unlocked tile selects it; a locked one shakes and says what it needs. Main thread.
/// </summary>
public sealed class UIMotionItem : Behaviour
{
    public const float ShakeSeconds = 0.4f;

    public UiText? energyText;
    public Image? icon;
    public GameObject? selectEffect;
    public UIIntroAnimator? intro;
    public GameObject? lockedMark;
    public Image? lockedFace;
    public UiText? lockedLevel;

    private Action<UIMotionItem>? onSelect;

    public bool Locked { get; private set; }

    /// <summary>
    /// Null until Setup, and Select does nothing while it is null. Assigning it directly leaves the
    /// pictures, texts and Locked as they were.
    /// </summary>
    public MotionData? Motion { get; set; }

    public bool IsSelected { get; private set; }

    /// <summary>The shake is under way.</summary>
    public bool Shaking { get; private set; }

    /// <summary>How many shakes have started (a running one is not started again).</summary>
    public int Shakes { get; private set; }

    private float shakeTime;

    public void Setup(MotionData motion, Action<UIMotionItem> selected)
    {
        ArgumentNullException.ThrowIfNull(motion);
        Motion = motion;
        onSelect = selected;
        if (icon is not null)
        {
            icon.Enabled = true;
            icon.Sprite = motion.icon;
        }
        if (energyText is not null)
        {
            energyText.Text = HudNumbers.Of(motion.energy);
        }
        selectEffect?.SetActive(IsSelected);
        Locked = !UIMotionHandler.IsUnlocked(motion);
        if (icon is not null)
        {
            icon.Color = new Color(1, 1, 1, Locked ? 0.35f : 1f);
        }
        lockedMark?.SetActive(Locked);
        // Stays null for an unlocked tile or a motion without a required character, which hides
        // the face and empties the level text below.
        var character = Locked ? motion.RequiredCharacterData : null;
        if (lockedFace is not null)
        {
            lockedFace.Sprite = character?.icon;
            lockedFace.Enabled = character?.icon is not null;
        }
        if (lockedLevel is not null)
        {
            lockedLevel.Text = character is not null ? HudNumbers.Of(motion.requiredCharacterLevel) : "";
        }
    }

    /// <summary>The tile's button.</summary>
    public void Select()
    {
        if (Motion is not { } motion)
        {
            return;
        }
        if (Locked)
        {
            if (motion.RequiredCharacterData is { } character)
            {
                UIToast.ShowToast(ShareResource.Localize("motion_needs_character",
                    ShareResource.Localize(character.title ?? character.name), HudNumbers.Of(motion.requiredCharacterLevel)));
            }
            // A tap during a shake can repeat the toast but leaves the running shake and its clock
            // alone.
            if (!Shaking)
            {
                Shaking = true;
                Shakes++;
                shakeTime = 0f;
            }
            return;
        }
        if (Transform.Parent is { } parent)
        {
            // The loop reaches this tile too, so its own mark must be set after it, or it would be
            // cleared again.
            for (var i = 0; i < parent.ChildCount; i++)
            {
                parent.GetChild(i).GameObject.GetComponent<UIMotionItem>()?.DeSelect();
            }
        }
        IsSelected = true;
        selectEffect?.SetActive(true);
        onSelect?.Invoke(this);
    }

    public void DeSelect()
    {
        IsSelected = false;
        selectEffect?.SetActive(false);
    }

    protected override void Start()
    {
        if (GetComponent<Button>() is { } button)
        {
            button.OnClick.AddListener(Select);
        }
    }

    protected override void Update()
    {
        if (!Shaking)
        {
            return;
        }
        shakeTime += Time.UnscaledDeltaTime;
        if (shakeTime >= ShakeSeconds)
        {
            Shaking = false;
            // The last frame drawn may have left a small tilt, so the rotation is put back
            // exactly.
            Transform.LocalRotation = Quaternion.Identity;
            return;
        }
        // The sine's angle is in radians and its swing of 7 degrees shrinks linearly to 0: at 0.1
        // s it is sin(4.5) * 7 * 0.75, about -5.1 degrees.
        var degrees = MathF.Sin(45f * shakeTime) * 7f * (1f - shakeTime / ShakeSeconds);
        Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, degrees * MathF.PI / 180f);
    }
}
