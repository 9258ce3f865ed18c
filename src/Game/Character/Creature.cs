using System.Numerics;
using Engine;
using Engine.Core;
using Engine.Diagnostics;
using Engine.Physics;
using Game.Core;
using Game.Items.Throwing;
using Protocol.World;
using Zyvel.GameNetwork.General;

namespace Game.Character;

/// <summary>
/// A networked creature of the city that can be hurt. Its health lives in the replicated "health" and "maxHealth"
/// parameters, which only the owner writes: any game may ask for damage, but only the owner's game decides it, so two
/// players hitting one creature at once never kill it twice. Every copy hears that it was hurt or died. What it does
/// when hurt, and what it leaves behind, belongs to the creature kinds built on it. Main thread.
/// </summary>
public class Creature : Behaviour, IThrowTarget
{
    public const string HealthParam = "health";
    public const string MaxHealthParam = "maxHealth";
    public const string SetDamageCall = "NetSetDamage";
    public const string HurtCall = "NetHurt";
    public const string DeathCall = "NetDeath";

    /// <summary>How soon after its own reaction a copy ignores another hurt notice, seconds.</summary>
    public const float HurtGap = 0.5f;

    private static readonly ServiceKey<List<Creature>> ActiveKey = new("active creatures");

    private NetParam? healthParam;
    private NetParam? maxHealthParam;

    /// <summary>The creature's networked identity, found on its own object at start.</summary>
    public NetworkObject? Network;

    /// <summary>The health bar above the creature, when it has one.</summary>
    [SerializeField]
    public ProgressIndicator? progressIndicator;

    /// <summary>Within this distance a thrown object counts as hitting the creature.</summary>
    [SerializeField]
    public float throwHitRadius = 0.45f;

    /// <summary>Height above the creature's origin of the point thrown objects aim at.</summary>
    [SerializeField]
    public float throwHitHeight = 0.15f;

    /// <summary>Engine time of the last hurt reaction played here; far in the past so the first always plays.</summary>
    public float lastHurtTime = -10f;

    /// <summary>
    /// Every enabled creature, for thrown objects and weapons to search. One list for each engine host: in the game
    /// that is the whole process, while test hosts running side by side keep their creatures apart.
    /// </summary>
    public static List<Creature> ActiveCreatures => ActiveKey.GetOrCreate(() => new List<Creature>());

    /// <summary>The current health; only the owner's write counts, elsewhere it is ignored without a word.</summary>
    public int Health
    {
        get => healthParam?.Int ?? Param(HealthParam)?.Int ?? 0;
        set => WriteOwned(HealthParam, value);
    }

    /// <summary>The health when whole; only the owner's write counts.</summary>
    public int MaxHealth
    {
        get => maxHealthParam?.Int ?? Param(MaxHealthParam)?.Int ?? 0;
        set => WriteOwned(MaxHealthParam, value);
    }

    /// <summary>Health over max health, limited to 0..1; 0 when there is no max health.</summary>
    public float HealthFraction => MaxHealth == 0 ? 0f : Math.Clamp(Health / (float)MaxHealth, 0f, 1f);

    /// <summary>The point thrown objects aim at.</summary>
    public Vector3 ThrowHitPoint => Transform.Position + (Vector3.UnitY * throwHitHeight);

    public float ThrowHitRadius => throwHitRadius;

    /// <summary>The collider a throw that hits the creature is reported with.</summary>
    public Collider? ThrowCollider => GetComponent<Collider>() ?? GetComponentInChildren<Collider>();

    /// <summary>A throw of the local player's hit the creature: the owner is asked for the throwable's damage.</summary>
    public void TakeThrowHit(GameObject? source, Vector3 point, Vector3 normal, float damage) => RequestDamage(source, point, normal, damage);

    /// <summary>Whether the creature still lives.</summary>
    public bool Alive => Health > 0;

    /// <summary>
    /// Asks the owner to hurt the creature by <paramref name="amount"/> at <paramref name="point"/>. Any game may ask;
    /// the source stays here, since the owner decides by the amount alone. A value that is not a number is refused
    /// here, before it travels; on the owner's own game the hurt is decided at once.
    /// </summary>
    public void RequestDamage(GameObject? source, Vector3 point, Vector3 direction, float amount)
    {
        if (!RemoteCallGuard.Finite(Network, SetDamageCall, point, direction) || !RemoteCallGuard.Finite(Network, SetDamageCall, amount))
        {
            return;
        }

        // The owner's own hit is decided here at once; the server would only hand the call straight back.
        if (Network is { IsMine: true, Owner: { } me })
        {
            NetSetDamage(me, point, direction, amount);
            return;
        }

        Network?.SendRpc(SetDamageCall, RemoteCallTarget.Owner, point, direction, amount);
    }

    /// <summary>Notes the time and plays the creature's hurt reaction.</summary>
    public void PlayHurt(Vector3 point, Vector3 direction)
    {
        lastHurtTime = Time.TimeSinceStart;
        OnHurt(point, direction);
    }

    /// <summary>Puts the current health on the bar, when there is one.</summary>
    public void RefreshBar() => progressIndicator?.SetProgress(HealthFraction);

    protected override void Start()
    {
        Network = GetComponent<NetworkObject>();
        healthParam = Param(HealthParam);
        maxHealthParam = Param(MaxHealthParam);
        Network?.AddParamListener(HealthParam, RefreshBar);
        Network?.AddParamListener(MaxHealthParam, RefreshBar);
        RefreshBar();
    }

    /// <summary>The owner's side of a damage request: a living creature loses at least one point, down to 0.</summary>
    [NetRpc]
    public virtual void NetSetDamage(NetPlayer sender, Vector3 point, Vector3 direction, float amount)
    {
        if (Network is not { IsMine: true } net
            || !RemoteCallGuard.Finite(net, SetDamageCall, point, direction)
            || !RemoteCallGuard.Finite(net, SetDamageCall, amount))
        {
            return;
        }

        var old = Health;
        if (old <= 0)
        {
            return;
        }

        // Rounded to the nearest point, but a hit never costs less than one: a light tap still counts.
        var cost = (int)Math.Max(1d, Math.Round((double)amount, MidpointRounding.ToEven));
        var health = Math.Max(0, old - cost);
        Health = health;
        RefreshBar();
        PlayHurt(point, direction);
        net.SendRpc(HurtCall, RemoteCallTarget.All, point, direction);
        if (health == 0)
        {
            net.SendRpc(DeathCall, RemoteCallTarget.All);
            EndOfLife(net);
        }
    }

    /// <summary>Every copy hears of a hurt; one the owner has just played itself, or a second one close behind, plays once.</summary>
    [NetRpc]
    public void NetHurt(NetPlayer sender, Vector3 point, Vector3 direction)
    {
        if (!RemoteCallGuard.Finite(Network, HurtCall, point, direction))
        {
            return;
        }

        if (Time.TimeSinceStart - lastHurtTime < HurtGap)
        {
            return;
        }

        PlayHurt(point, direction);
    }

    /// <summary>Every copy hears that the creature died; creature kinds say what that leaves behind.</summary>
    [NetRpc]
    public virtual void NetDeath(NetPlayer sender) => Log.Info("[Creature] NetDeath");

    /// <summary>The hurt reaction (a flinch, a sound); nothing here.</summary>
    public virtual void OnHurt(Vector3 point, Vector3 direction)
    {
    }

    /// <summary>The knock of a hit; nothing here.</summary>
    public virtual void OnHit(Vector3 point, Vector3 direction)
    {
    }

    protected override void OnEnable()
    {
        var list = ActiveCreatures;
        if (!list.Contains(this))
        {
            list.Add(this);
        }

        ThrowTargets.Add(this);
    }

    protected override void OnDisable()
    {
        ActiveKey.Value?.Remove(this);
        ThrowTargets.Remove(this);
    }

    /// <summary>Takes the creature out of the shared world (the owner's end of its life).</summary>
    protected virtual void EndOfLife(NetworkObject net)
    {
        if (net.Owner is not null && GameNetworkHandler.Existing is { IsJoined: true } world)
        {
            world.Request<bool>(WorldRequestNames.Despawn, null, net.NetworkId);
            return;
        }

        GameObject.Destroy(GameObject);
    }

    private NetParam? Param(string name) => (Network ?? GetComponent<NetworkObject>())?.GetParam(name, true);

    private void WriteOwned(string name, int value)
    {
        if ((Network ?? GetComponent<NetworkObject>()) is not { IsMine: true } net)
        {
            return;
        }

        net.SetInt(name, value);
    }
}
