using Engine;
using Engine.Core;
using Engine.Ui;
using Game.Core;
using Game.Core.World;
using Game.Ui.Framework;

namespace Game.Effects;

/// <summary>
/// Shows a coin reward arriving: when the watched balance rises, coins fly from the player (or from
/// <see cref="source"/>) into the HUD's coin counter, the first one landing as the counter changes. The counter is
/// found by its <see cref="UICoinViewer"/>, so the HUD needs nothing of this. Main thread.
/// </summary>
public sealed class CoinRewardFlyIn : Behaviour
{
    /// <summary>The profile the coins fly with.</summary>
    public const string ProfileName = "coins";

    /// <summary>Seconds a balance must have been known before a rise of it counts as a reward (the account's data arriving is none).</summary>
    public const float SettleSeconds = 1f;

    /// <summary>The balance to watch (the player's coins in the game); null while it is not known.</summary>
    public Func<int?>? balance;

    /// <summary>Seconds of real time between looks at the balance (as often as the HUD's counter looks).</summary>
    public const float PollSeconds = 0.25f;

    private float knownFor;
    private float untilPoll;

    /// <summary>Where the coins come from when there is no local character.</summary>
    public Transform? source;

    private FlyFxScreenAnchor? anchor;
    private int shown = int.MinValue;

    /// <summary>The last balance seen.</summary>
    public int Shown => shown;

    /// <summary>Raised with the balance a reward brought when its first coin reaches the counter (or at once when none can fly).</summary>
    public event Action<int>? Arrived;

    protected override void LateUpdate()
    {
        untilPoll -= Time.UnscaledDeltaTime;
        if (balance is null || untilPoll > 0)
        {
            return;
        }
        untilPoll = PollSeconds;
        if (balance() is not { } now)
        {
            shown = int.MinValue;
            knownFor = 0;
            return;
        }
        var settled = knownFor >= SettleSeconds;
        knownFor += PollSeconds;
        if (!settled || shown == int.MinValue || now <= shown)
        {
            shown = now;
            return;
        }
        var gained = now - shown;
        shown = now;
        Fly(gained, now);
    }

    /// <summary>Flies <paramref name="amount"/> coins to the counter now; <see cref="Arrived"/> tells of <paramref name="balance"/> as they land.</summary>
    public void Fly(int amount, int balance)
    {
        void Landed() => SafeRaise.Raise(Arrived, balance, "[FlyFx] coins arrived");
        if (Counter() is not { } target)
        {
            Landed();
            return;
        }
        FlyFxEndpoint from;
        if (WorldManager.Instance?.LocalCharacter is { } character)
        {
            from = FlyFxEndpoint.Of(character, FlyFxEndpoint.HandPoint);
        }
        else if (source is not null && !source.IsDestroyed)
        {
            from = FlyFxEndpoint.Of(source);
        }
        else
        {
            Landed();
            return;
        }
        FlyFx.Launch(ProfileName, from, FlyFxEndpoint.Of(target.Transform), amount, Landed);
    }

    private FlyFxScreenAnchor? Counter()
    {
        if (anchor is not null && EngineObject.IsAlive(anchor) && anchor.target is { IsDestroyed: false } && anchor.target.GameObject.ActiveInHierarchy)
        {
            anchor.Follow();
            return anchor;
        }
        var viewer = GameObject.FindObjectOfType<UICoinViewer>();
        if (viewer is null || viewer.GetComponent<RectTransform>() is not { } rect)
        {
            return null;
        }
        anchor ??= new GameObject("Coin counter anchor").AddComponent<FlyFxScreenAnchor>();
        anchor.Transform.SetParent(Transform, worldPositionStays: false);
        anchor.target = rect;
        return anchor.Follow() ? anchor : null;
    }
}
