/*
 * Fills the amount, icon and player badge, then fires the animator trigger that UIToast also
 * names. ShowChange works only while the object is active in the hierarchy; otherwise it returns
 * before changing anything. Awake claims the host's singleton slot behind Instance and looks up
 * the animator, and OnDestroy releases the slot.
 */
using System.Globalization;
using Engine;
using Engine.Core;
using Engine.Rendering;
using Engine.Text;
using Engine.Ui;
using Game.Character;
using Game.Core;

namespace Game.Ui.Framework;

/// <summary>A signed amount with an icon beside a player's badge: coins received from or paid to another player. Main thread.</summary>
public sealed class UIAmountToast : Behaviour
{
    public static readonly Color GainColor = Color.FromBytes(92, 214, 120);
    public static readonly Color LossColor = Color.FromBytes(240, 84, 72);

    private UiAnimator? animator;

    public UiText? amountTxt;
    public Image? iconImage;
    public UIAccountInfoViewer? uIAccountInfoViewer;

    public static UIAmountToast? Instance => HostSingleton<UIAmountToast>.Live();

    public void ShowChange(RootCharacter? character, int amount, Sprite? icon)
    {
        if (!GameObject.ActiveInHierarchy)
        {
            return;
        }
        if (iconImage is not null)
        {
            iconImage.GameObject.SetActive(icon is not null);
            iconImage.Sprite = icon;
        }
        // With no character the badge keeps whatever player it showed before.
        if (character is not null)
        {
            uIAccountInfoViewer?.ShowAccountOf(character);
        }
        if (amountTxt is not null)
        {
            // Zero counts as a loss, written "-0", as the amount toasts always were.
            var gain = amount > 0;
            // The sign is written by hand, so the number must be its absolute value: -40 gives
            // "-40". Widening to long first matters for int.MinValue, whose absolute value does
            // not fit an int and would make Math.Abs throw.
            UiTexts.SetPlain(amountTxt, gain
                ? "+" + amount.ToString(CultureInfo.InvariantCulture)
                : "-" + Math.Abs((long)amount).ToString(CultureInfo.InvariantCulture));
            amountTxt.Color = gain ? GainColor : LossColor;
        }
        animator?.SetTrigger(UIToast.ShowTrigger);
    }

    protected override void Awake()
    {
        HostSingleton<UIAmountToast>.Claim(this);
        animator = GetComponent<UiAnimator>();
    }

    protected override void OnDestroy() => HostSingleton<UIAmountToast>.Release(this);
}
