using Engine;
using Engine.Animation;
using Engine.Core;
using Zyvel.GameNetwork.General;

namespace Game.Character.Items;

/// <summary>
/// The phone a character holds while its player uses the phone screens. Pose changes (in hand, selfie, back to the
/// pocket, the camera flash) travel as item events from the owner; the torch is a replicated value of the
/// character, so a client that meets the character later still sees it lit. Main thread.
/// </summary>
public sealed class MobileEquippableItem : CharacterEquippableItem
{
    public const string TorchParam = "mobile_torch";

    public const int InHandGesture = 1;
    public const int SelfieGesture = 3;
    public const int PocketGesture = 4;
    public const int FlashGesture = 5;

    public const string InHandState = "on_hand";
    public const string SelfieState = "selphy";
    public const string PocketState = "to_pocket";
    public const string OnParameter = "on";
    public const string FlashTrigger = "flash";

    /// <summary>Seconds a pose change blends over.</summary>
    public const float PoseFade = 0.3f;

    /// <summary>The phone's light: a bool "on" and a trigger "flash".</summary>
    public Animator? flashAnimator;

    /// <summary>The phone's pose: the states "on_hand", "selphy" and "to_pocket".</summary>
    public Animator? animator;

    /// <summary>The character's "mobile_torch" value, kept once the item starts.</summary>
    public NetParam? netParam_torch;

    private NetworkObject? listening;

    /// <summary>Whether the torch is on, as the character's replicated value says.</summary>
    public bool TorchOn => netParam_torch?.Bool ?? false;

    public void ShowInHand() => Gesture(InHandGesture);

    public void ShowSelfie() => Gesture(SelfieGesture);

    public void PutInPocket() => Gesture(PocketGesture);

    public void Flash() => Gesture(FlashGesture);

    /// <summary>The owner switches the torch: every client follows the value; here the light changes at once.</summary>
    public void SetTorch(bool on)
    {
        if (networkObject is not { IsMine: true } obj)
        {
            return;
        }

        netParam_torch ??= obj.GetParam(TorchParam, true);
        obj.SetBool(TorchParam, on);
        OnTorchChanged();
    }

    /// <summary>The light follows the replicated value.</summary>
    public void OnTorchChanged()
    {
        if (flashAnimator is not null && EngineObject.IsAlive(flashAnimator))
        {
            flashAnimator.SetBool(OnParameter, TorchOn);
        }
    }

    public override void OnItemInt(NetPlayer sender, int value)
    {
        base.OnItemInt(sender, value);
        switch (value)
        {
            case InHandGesture:
                Pose(InHandState);
                break;
            case SelfieGesture:
                Pose(SelfieState);
                break;
            case PocketGesture:
                Pose(PocketState);
                break;
            case FlashGesture:
                if (flashAnimator is not null && EngineObject.IsAlive(flashAnimator))
                {
                    flashAnimator.SetTrigger(FlashTrigger);
                }

                break;
        }
    }

    protected override void Update()
    {
        base.Update();
        // Until the phone screens come, the owner's light button switches the torch of the phone in hand.
        if (networkObject is { IsMine: true } && Game.Core.InputSystemManager.box is { down: true })
        {
            SetTorch(!TorchOn);
        }
    }

    protected override void Start()
    {
        base.Start();
        if (networkObject is { } obj && EngineObject.IsAlive(obj))
        {
            netParam_torch = obj.GetParam(TorchParam, true);
            obj.AddParamListener(TorchParam, OnTorchChanged);
            listening = obj;
        }

        OnTorchChanged();
        // Taking the phone out shows it in hand to everybody.
        ShowInHand();
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (listening is not null && EngineObject.IsAlive(listening))
        {
            listening.RemoveParamListener(TorchParam, OnTorchChanged);
        }

        listening = null;
    }

    private void Gesture(int value)
    {
        if (networkObject is { IsMine: true })
        {
            EmitInt(value);
        }
    }

    private void Pose(string state)
    {
        if (animator is not null && EngineObject.IsAlive(animator))
        {
            animator.CrossFadeInFixedTime(state, PoseFade, 0);
        }
    }
}
