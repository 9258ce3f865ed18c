using Engine;
using Engine.Audio;
using Engine.Core;
using Engine.Ui;
using Game.Core;
using Game.Ui.Hud.Collector;

namespace Game.Ui.Hud;

/// <summary>
/// The quick menu's card button, at which reward cards fly in: pieces of the cards' rarity fly from where they were
/// won into the button, which jumps ("hit") and clicks as each lands. One per host. Main thread.
/// </summary>
public sealed class UIExpressCard : Behaviour
{
    public const string HitTrigger = "hit";

    /// <summary>Seconds between two pieces, beyond the collector's own spacing.</summary>
    public const float PieceDelay = 0.03f;

    public UIItemCollectorPice? cardPiceCommon;
    public UIItemCollectorPice? cardPiceRare;
    public UIItemCollectorPice? cardPiceEpic;
    public UIItemCollectorPice? cardPiceLegendary;
    public AudioClip? hitSfx;
    public AudioClip? initSfx;

    private UiAnimator? animator;
    private Action<float>? onHit;
    private Action<UIItemCollectorPice>? onInit;

    public static UIExpressCard? Instance => HostSingleton<UIExpressCard>.Live();

    /// <summary>The piece template of a rarity number (1, 10, 100, 1000); any other number flies common pieces.</summary>
    public UIItemCollectorPice? PiceFor(int rarity) => rarity switch
    {
        10 => cardPiceRare,
        100 => cardPiceEpic,
        1000 => cardPiceLegendary,
        _ => cardPiceCommon,
    };

    /// <summary>Flies <paramref name="count"/> card pieces of <paramref name="rarity"/> from <paramref name="from"/> into the button; nothing without the collector.</summary>
    public void FlyCards(RectTransform? from, int count, int rarity)
    {
        if (UIItemCollector.Instance is not { } collector)
        {
            return;
        }
        onHit ??= _ =>
        {
            (animator ??= GetComponent<UiAnimator>())?.SetTrigger(HitTrigger);
            AudioManager.Existing?.PlayClip(hitSfx, 1f);
        };
        onInit ??= _ => AudioManager.Existing?.PlayClip(initSfx, 1f);
        collector.Fly(PiceFor(rarity), count, from, GetComponent<RectTransform>(), onHit, PieceDelay, onInit);
    }

    protected override void Awake() => HostSingleton<UIExpressCard>.Claim(this);

    protected override void Start() => animator = GetComponent<UiAnimator>();

    protected override void OnDestroy() => HostSingleton<UIExpressCard>.Release(this);
}
