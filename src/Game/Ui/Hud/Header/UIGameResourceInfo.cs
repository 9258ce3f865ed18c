using System.Numerics;
using Engine;
using Engine.Audio;
using Engine.Core;
using Engine.Text;
using Engine.Ui;
using Game.Core;
using Game.Core.Shared;
using Game.Core.World;
using Game.Data;
using Game.Data.Economy;
using Game.Data.Records;
using Game.Net.Session;
using Game.Ui.Framework;
using Zyvel.Core;

namespace Game.Ui.Hud.Header;

/// <summary>
/// One counter of the HUD bound by <see cref="resourceName"/> to a resource of the player ("xp", "coin", "gem",
/// "energy" or "salary"). Coins and gems count up smoothly to a new value; a collection can hold the counter at the old
/// value while collected pieces fly into <see cref="collectPoint"/>, each advancing it. A tap opens what belongs to the
/// resource. Main thread.
/// </summary>
public sealed class UIGameResourceInfo : Behaviour
{
    public const string Xp = "xp";
    public const string Coin = "coin";
    public const string Gem = "gem";
    public const string Energy = "energy";
    public const string Salary = "salary";

    /// <summary>The map elements the salary flow looks for.</summary>
    public const string BankTag = "Bank";

    private static readonly ServiceKey<SalaryFlow> Flow = new("UIGameResourceInfo.SalaryFlow");

    public UiText? amountText;

    public UiText? textExtra1;

    public Slider? sliderExtra1;

    public string resourceName = "";

    /// <summary>The rectangle flying pieces aim at (the coin effect flies here).</summary>
    public RectTransform? collectPoint;

    /// <summary>Sound of one collected piece.</summary>
    public AudioClip? piceAudioFx;

    /// <summary>Seconds of a count-up.</summary>
    public float countDuration = 0.5f;

    private readonly List<Action> collected = new();
    private Action<string>? onFieldChanged;
    private UiAnimator? animator;
    private int baseValue;
    private int? heldTarget;
    private float collectProgress = 1f;
    private bool shown;
    private float countStart;
    private float displayed;
    private float countStartTime;
    private int countTarget = int.MinValue;
    private int lastAmount = int.MinValue;
    private int lastWritten = int.MinValue;
    private int lastExtra = int.MinValue;
    private int lastNeeded = int.MinValue;

    /// <summary>The value on display now (counting included).</summary>
    public float Displayed => displayed;

    public int CountTarget => countTarget;

    public bool HasHeldTarget => heldTarget.HasValue;

    /// <summary>The value a held collection moves to; null when none is held.</summary>
    public int? HeldTarget => heldTarget;

    /// <summary>The counter has displayed a value since its last reset.</summary>
    public bool Shown => shown;

    /// <summary>The player's amount of the named resource; 0 for any other name.</summary>
    public int CurrentAmount => resourceName switch
    {
        Gem => PlayerEconomy.Gems,
        Coin => PlayerEconomy.Coins,
        Xp => PlayerEconomy.Xp,
        Energy => PlayerEconomy.Energy,
        // Read each frame: a salary the server has not set yet reads 0 quietly (the economy's reader reports it, by an exception).
        Salary => PlayerEconomy.EconomyNode.Child("salary").GetInt(0),
        _ => 0,
    };

    public void AddCollectedListener(Action listener) => collected.Add(listener ?? throw new ArgumentNullException(nameof(listener)));

    public void RemoveCollectedListener(Action listener) => collected.Remove(listener);

    /// <summary>Shows the value due now: between the base and the held target (or the amount) by the collection's progress.</summary>
    public void Refresh()
    {
        var amount = CurrentAmount;
        lastAmount = amount;
        var to = heldTarget ?? amount;
        ShowValue((int)(baseValue + (to - baseValue) * collectProgress));
    }

    public void SetBase()
    {
        baseValue = CurrentAmount;
        Refresh();
    }

    public void ClearHold()
    {
        baseValue = CurrentAmount;
        heldTarget = null;
    }

    /// <summary>Holds the display at <paramref name="from"/> while a collection worth <paramref name="target"/> flies in.</summary>
    public void HoldCollection(int from, int target)
    {
        baseValue = from;
        heldTarget = target;
        collectProgress = 0f;
        Refresh();
    }

    /// <summary>
    /// Icons are on their way for a gain already counted (or about to be): the display stays at what it shows now
    /// until they land, each moving it on toward the amount.
    /// </summary>
    public void PrepareCollection()
    {
        baseValue = lastWritten != int.MinValue ? lastWritten : CurrentAmount;
        heldTarget = null;
        collectProgress = 0f;
        Refresh();
    }

    /// <summary>One piece arrived: the display moves on by <paramref name="progress"/> (0..1) of the collection.</summary>
    public void AdvanceCollection(float progress)
    {
        AudioManager.Existing?.PlayClip(piceAudioFx, 1f);
        animator?.SetTrigger("collect");
        collectProgress = Math.Clamp(progress, 0f, 1f);
        Refresh();
        if (progress >= 0.9999f && heldTarget.HasValue)
        {
            heldTarget = null;
            foreach (var listener in collected.ToArray())
            {
                SafeRaise.Raise(listener, "[HUD] collected");
            }
        }
    }

    public void ShowCurrent() => ShowValue(CurrentAmount);

    public void PlayCollect() => animator?.SetTrigger("collect");

    public void PlayDrain() => animator?.SetTrigger("drain");

    public void PlayShortage() => animator?.SetTrigger("shortage");

    /// <summary>Forgets what was shown: the next value appears at once, without counting.</summary>
    public void ResetDisplay()
    {
        heldTarget = null;
        collectProgress = 1f;
        shown = false;
        Refresh();
    }

    /// <summary>The counter's button.</summary>
    public void Tap()
    {
        switch (resourceName)
        {
            case Gem:
                HudScreens.OpenShop("gems");
                break;
            case Coin:
                HudScreens.OpenShop("coins");
                break;
            case Xp:
                HudScreens.OpenLevelUp();
                break;
            case Salary:
                StartSalaryClaim();
                break;
        }
    }

    /// <summary>Asks the server whether there is salary to claim, then says so or offers the way to the nearest bank.</summary>
    public static void StartSalaryClaim() => Flow.GetOrCreate(static () => new SalaryFlow()).Start();

    public void ShowValue(int n)
    {
        switch (resourceName)
        {
            case Gem:
            case Coin:
                CountTo(n);
                break;
            case Energy:
            {
                var capacity = PlayerEconomy.MaxEnergy;
                if (n != lastWritten || capacity != lastNeeded)
                {
                    lastWritten = n;
                    lastNeeded = capacity;
                    SetText(amountText, string.Concat(HudNumbers.Of(n), "/", HudNumbers.Of(capacity)));
                }
                shown = true;
                break;
            }
            case Xp:
            {
                var level = PlayerEconomy.Level;
                var needed = PlayerEconomy.CurrentLevelXp;
                if (level != lastExtra)
                {
                    lastExtra = level;
                    SetText(textExtra1, HudNumbers.Of(level));
                }
                if (n != lastWritten || needed != lastNeeded)
                {
                    lastWritten = n;
                    lastNeeded = needed;
                    SetText(amountText, string.Concat(HudNumbers.Of(n), "/", HudNumbers.Of(needed)));
                    if (sliderExtra1 is { } slider)
                    {
                        slider.MinValue = 0;
                        slider.MaxValue = Math.Max(needed, 1);
                        slider.SetValueWithoutNotify(n);
                    }
                }
                shown = true;
                break;
            }
            case Salary:
                if (n != lastWritten)
                {
                    lastWritten = n;
                    SetText(amountText, HudNumbers.Of(n));
                }
                shown = true;
                break;
        }
    }

    protected override void Start()
    {
        animator = GetComponent<UiAnimator>();
        if (GetComponent<Button>() is { } button)
        {
            button.OnClick.AddListener(Tap);
        }
        onFieldChanged ??= _ => Refresh();
        ServerHandler.FieldChanged += onFieldChanged;
        Refresh();
    }

    protected override void Update()
    {
        // The player's state changes on the server's word and by the client's own writes; the counter looks once a frame.
        var amount = CurrentAmount;
        if (amount != lastAmount)
        {
            Refresh();
        }
        if (!shown || displayed == countTarget || countTarget == int.MinValue)
        {
            return;
        }
        var t = countDuration <= 0 ? 1f : Math.Clamp((Time.UnscaledTime - countStartTime) / countDuration, 0f, 1f);
        var eased = 1f - (1f - t) * (1f - t);
        displayed = t >= 1f ? countTarget : countStart + (countTarget - countStart) * eased;
        WriteCount();
    }

    protected override void OnDisable()
    {
        if (heldTarget is { } held)
        {
            heldTarget = null;
            collectProgress = 1f;
            ShowValue(held);
        }
        if (shown && displayed != countTarget && countTarget != int.MinValue)
        {
            displayed = countTarget;
            WriteCount();
        }
    }

    protected override void OnDestroy()
    {
        if (onFieldChanged is not null)
        {
            ServerHandler.FieldChanged -= onFieldChanged;
        }
    }

    private void CountTo(int n)
    {
        if (!shown || !IsActiveAndEnabled)
        {
            countTarget = n;
            countStart = displayed = n;
            WriteCount();
            shown = true;
            return;
        }
        if (n == countTarget)
        {
            return;
        }
        countStart = displayed;
        countTarget = n;
        countStartTime = Time.UnscaledTime;
    }

    private void WriteCount()
    {
        var n = (int)MathF.Round(displayed);
        if (n != lastWritten)
        {
            lastWritten = n;
            SetText(amountText, HudNumbers.Of(n));
        }
    }

    private static void SetText(UiText? text, string value)
    {
        if (text is not null && EngineObject.IsAlive(text))
        {
            text.Text = value;
        }
    }

    // The salary claim's callbacks are made once and kept: the flow runs on every tap of the counter.
    private sealed class SalaryFlow
    {
        private readonly Action<ClaimSalaryViewData?> onView;
        private readonly Action onNearestBank;
        private readonly Action onCancel;
        private Transform? bankPin;

        public SalaryFlow()
        {
            onView = OnView;
            onNearestBank = OnNearestBank;
            onCancel = static () => { };
        }

        public void Start() => HudRequests.SalaryView(onView);

        private void OnView(ClaimSalaryViewData? view)
        {
            if (view is { canClaim: false })
            {
                UIToast.ShowToast(ShareResource.Localize("insufficient_salary"));
                return;
            }
            UIConfirm_popup.Instance?.Show(ShareResource.Localize("claim_salary"), ShareResource.Localize("go_to_bank_for_claim_salary"),
                ShareResource.Localize("nearest_bank"), onNearestBank, ShareResource.Localize("cancel"), onCancel,
                showCloseButton: true, tag: null, mandatory: false);
        }

        private void OnNearestBank()
        {
            if (UIMapWindow.Instance is not { } map)
            {
                return;
            }
            var from = WorldManager.Instance?.LocalCharacter?.Position ?? Vector3.Zero;
            if (map.FindNearestElement(BankTag, from) is not { } bank)
            {
                return;
            }
            if (bankPin is not null && EngineObject.IsAlive(bankPin))
            {
                map.RemovePin(bankPin);
            }
            bankPin = map.AddPinForElement(bank, arrow: true, arrival: true);
        }
    }
}
