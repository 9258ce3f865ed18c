using System.Numerics;
using Engine;
using Engine.Core;
using Engine.Ui;
using Game.Core.Localization;
using Game.Core.Shared;
using Game.Data.Records;
using Game.Ui.Framework;
using Game.Ui.Hud.Collector;

namespace Game.Places.Wheel;

/// <summary>
/// A prize wheel's page: the sectors with their coins, the spin button while the server allows a spin, the
/// countdown to the next one; a spin turns the wheel, stops it on the sector the server chose and flies the coins
/// won into the HUD once. Main thread.
/// </summary>
public sealed class UIWheelOfFortuneInteractive : UIInteractionPageBase
{
    public const string CollectorKey = "spin>";

    /// <summary>Seconds the wheel turns before it stops on the won sector.</summary>
    public const float SpinSeconds = 3.2f;

    /// <summary>Whole turns the wheel makes before it settles.</summary>
    public const int SpinTurns = 4;

    public Button? spinButton;
    public Button? cancelButton;
    public Transform? itemsContainer;
    public List<SpinItemViewer> slots = new();
    public LUIText? titleTxt;
    public GameObject? timeLimitObject;
    public UITimer? uITimer;

    private WheelOfFortuneInteractive? wheel;
    private float sectorAngle;
    private int resultIndex;
    private WheelViewData? view;
    private bool spinning;
    private bool collected = true;
    private float spinClock = -1f;
    private float spinFrom;

    public Random Random { get; set; } = Random.Shared;

    public bool Spinning => spinning;

    public float SectorAngle => sectorAngle;

    public int ResultIndex => resultIndex;

    public WheelViewData? View => view;

    /// <summary>Whether the spin button may be pressed now.</summary>
    public bool SpinAllowed { get; private set; }

    /// <summary>The wheel's z angle in degrees.</summary>
    public float WheelAngle => itemsContainer is null ? 0f : ZAngle(itemsContainer.LocalRotation);

    /// <summary>Coins flown into the HUD by this page.</summary>
    public int CoinsCollected { get; private set; }

    private IPlaceServer Server => wheel?.Server ?? ScriptPlaceServer.Instance;

    public override void OpenPage(InteractionBase interaction)
    {
        base.OpenPage(interaction);
        // Listeners are not part of a copied page: they are wired on the page that opens.
        spinButton?.OnClick.AddListener(Spin);
        cancelButton?.OnClick.AddListener(Close);
        Bind(interaction as WheelOfFortuneInteractive);
    }

    public void Bind(WheelOfFortuneInteractive? place)
    {
        wheel = place;
        spinning = false;
        if (spinButton is not null)
        {
            spinButton.Interactable = false;
        }

        // With no sector the wheel has no angle to turn to.
        sectorAngle = slots.Count > 0 ? 360f / slots.Count : 0f;
        if (titleTxt is not null)
        {
            titleTxt.Text = wheel?.data?.title;
        }

        SetAngle(sectorAngle * Random.Next(0, Math.Max(1, slots.Count)));
        if (uITimer is not null)
        {
            uITimer.Finished -= RequestView;
            uITimer.Finished += RequestView;
        }

        RequestView();
    }

    public void RequestView()
    {
        if (wheel?.data is { } data)
        {
            Server.WheelView(data.name, OnView);
        }
    }

    public void OnView(WheelViewData? next)
    {
        if (next is null || spinning)
        {
            return;
        }

        view = next;
        if (titleTxt is not null && !string.IsNullOrEmpty(next.title))
        {
            titleTxt.Text = next.title;
        }

        var count = Math.Min(slots.Count, next.slots.Count);
        for (var i = 0; i < count; i++)
        {
            slots[i].ShowCoins(next.slots[i].amount);
        }

        RefreshSpinState();
    }

    public void RefreshSpinState()
    {
        var allowed = !spinning && view is { canSpin: true };
        SpinAllowed = allowed;
        timeLimitObject?.SetActive(!allowed);
        if (spinButton is not null)
        {
            spinButton.Interactable = allowed;
        }

        if (!allowed)
        {
            uITimer?.StartCountdown(TimeSpan.FromSeconds(Math.Max(0, view?.remainSeconds ?? 0)));
        }
    }

    public void Spin()
    {
        if (spinning || view is not { canSpin: true } || wheel?.data is not { } data)
        {
            return;
        }

        spinning = true;
        SetInteractable(cancelButton, false);
        SetInteractable(spinButton, false);
        SpinAllowed = false;
        Server.WheelSpin(data.name, OnSpinResult);
    }

    public void OnSpinResult(SpinResultData? result)
    {
        if (result is null)
        {
            Unlock();
            return;
        }

        if (!string.IsNullOrEmpty(result.error))
        {
            UIToast.ShowToast(ShareResource.Localize(result.error));
            Unlock();
            return;
        }

        if (result.slotIndex < 0)
        {
            UIToast.ShowToast(ShareResource.Localize("empty_wheel"));
            Unlock();
            return;
        }

        resultIndex = result.slotIndex;
        collected = false;
        if (view is not null)
        {
            view.canSpin = false;
            view.nextSpinTime = result.nextSpinTime;
            view.remainSeconds = result.remainSeconds;
        }

        spinFrom = WheelAngle;
        spinClock = 0f;
        uITimer?.StartCountdown(TimeSpan.FromSeconds(Math.Max(0, result.remainSeconds)));
    }

    private void Unlock()
    {
        spinning = false;
        SetInteractable(cancelButton, true);
        RequestView();
    }

    protected override void Update()
    {
        if (spinClock < 0f)
        {
            return;
        }

        spinClock += Engine.Core.Time.UnscaledDeltaTime;
        var t = Math.Clamp(spinClock / SpinSeconds, 0f, 1f);
        // Fast at first, then slowing to a stop on the won sector.
        var eased = 1f - MathF.Pow(1f - t, 3f);
        var target = -resultIndex * sectorAngle - 360f * SpinTurns;
        SetAngle(spinFrom + (target - spinFrom) * eased);
        if (t >= 1f)
        {
            spinClock = -1f;
            RotateToItem();
            Collect();
        }
    }

    /// <summary>Whether the wheel is turning towards its result.</summary>
    public bool Animating => spinClock >= 0f;

    public void RotateToItem() => SetAngle(-resultIndex * sectorAngle);

    public void Collect()
    {
        SetInteractable(cancelButton, true);
        spinning = false;
        if (collected)
        {
            return;
        }

        collected = true;
        var amount = view?.slots is { } list && resultIndex >= 0 && resultIndex < list.Count ? list[resultIndex].amount : 0;
        if (amount > 0)
        {
            CoinsCollected += amount;
            UIItemCollector.Instance?.CollectCoins(amount, itemsContainer?.GameObject.GetComponent<RectTransform>());
        }

        RefreshSpinState();
    }

    public override void ClosePage()
    {
        if (uITimer is not null)
        {
            uITimer.Finished -= RequestView;
        }

        base.ClosePage();
    }

    /// <summary>Bound to the cancel button: the player leaves the wheel.</summary>
    public void Close() => wheel?.Exit();

    private void SetAngle(float degrees)
    {
        if (itemsContainer is not null)
        {
            itemsContainer.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, degrees * MathF.PI / 180f);
        }
    }

    private static float ZAngle(Quaternion q)
    {
        var degrees = 2f * MathF.Atan2(q.Z, q.W) * 180f / MathF.PI;
        // The same angle in (-180, 180].
        degrees %= 360f;
        if (degrees > 180f)
        {
            degrees -= 360f;
        }
        else if (degrees <= -180f)
        {
            degrees += 360f;
        }

        return degrees;
    }

    private static void SetInteractable(Button? button, bool on)
    {
        if (button is not null)
        {
            button.Interactable = on;
        }
    }
}
