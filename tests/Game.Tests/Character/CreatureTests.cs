/*
 * Checks how a networked creature takes damage, shows its health and reacts to being hurt, on the
 * owner's side and on a copy. Make builds a creature with a network object, starting health and a
 * bar, and the owner passed to it decides which side is under test. Deliver then hands it a remote
 * call directly, as if it had arrived from the given sender. Results are read from Health, from
 * the Hurts counter of TestCreature, from the scale of the bar and from the number of queued
 * messages. The list of active creatures is shared static state, which Make also uses for ids.
 */
using System.Numerics;
using Engine;
using Engine.Core;
using Game.Character;
using Game.Core;
using Game.Content.City;
using Protocol.World;
using Zyvel.GameNetwork.General;

namespace Game.Tests.Character;

public sealed class CreatureTests
{
    private static readonly Vector3 At = new(1, 0, 2);

    /// <summary>
    /// Damage is rounded to whole points with halves going to the even number, so 2.5 costs 2 and
    /// 3.5 costs 4. The result is raised to at least 1, which is why 0.2 still costs a point, and
    /// 50 stops at zero health.
    /// </summary>
    [Theory]
    [InlineData(0.2f, 29)]
    [InlineData(1f, 29)]
    [InlineData(2.5f, 28)]
    [InlineData(3.5f, 26)]
    [InlineData(10f, 20)]
    [InlineData(50f, 0)]
    public void TheOwnerTakesAtLeastOnePointAndNeverGoesBelowNothing(float amount, int left)
    {
        using var kit = new CharacterKit();
        var creature = Make(kit, CharacterKit.Me, 30, 30);
        Deliver(creature, Creature.SetDamageCall, CharacterKit.Other, At, Vector3.UnitX, amount);
        Assert.Equal(left, creature.Health);
        Assert.Equal(1, creature.Hurts);
    }

    [Fact]
    public void TwoRequestsOnALastPointKillOnceAndDropTheSecond()
    {
        using var kit = new CharacterKit();
        var creature = Make(kit, CharacterKit.Me, 1, 10);
        var before = CharacterKit.Queued();
        Deliver(creature, Creature.SetDamageCall, CharacterKit.Other, At, Vector3.UnitX, 4f);
        var afterKill = CharacterKit.Queued();
        // The second request reaches a creature whose health is already 0. It must change nothing
        // and queue nothing, otherwise the death would be announced twice.
        Deliver(creature, Creature.SetDamageCall, CharacterKit.Me, At, Vector3.UnitX, 4f);
        Assert.Equal(0, creature.Health);
        Assert.Equal(1, creature.Hurts);
        Assert.True(afterKill >= before + 2, "the kill tells every copy of the hurt and the death");
        Assert.Equal(afterKill, CharacterKit.Queued());
        // The creature leaves the world with the next step, not inside the call, so the second
        // request above still finds an object to deliver to.
        kit.Test.Step();
        Assert.True(creature.IsDestroyed, "a killed creature leaves the world");
    }

    [Fact]
    public void ACopyNeitherDecidesDamageNorWritesHealth()
    {
        using var kit = new CharacterKit();
        var creature = Make(kit, CharacterKit.Other, 10, 10);
        Deliver(creature, Creature.SetDamageCall, CharacterKit.Me, At, Vector3.UnitX, 5f);
        // Health belongs to the owner, so on a copy these setters must leave the values that came
        // over the network, 10 and 10, untouched.
        creature.Health = 3;
        creature.MaxHealth = 3;
        Assert.Equal(10, creature.Health);
        Assert.Equal(10, creature.MaxHealth);
        Assert.Equal(0, creature.Hurts);
    }

    [Fact]
    public void AskingForDamageGoesToTheOwnerAndANonNumberGoesNowhere()
    {
        using var kit = new CharacterKit();
        var creature = Make(kit, CharacterKit.Other, 10, 10);
        var before = CharacterKit.Queued();
        // The request is queued for the owner and the local health stays at 10, because a copy
        // does not predict the outcome. The NaN request is dropped before sending, so the queue
        // count does not move again.
        creature.RequestDamage(null, At, Vector3.UnitX, 2f);
        Assert.Equal(before + 1, CharacterKit.Queued());
        creature.RequestDamage(null, At, Vector3.UnitX, float.NaN);
        Assert.Equal(before + 1, CharacterKit.Queued());
        Assert.Equal(10, creature.Health);
    }

    /// <summary>
    /// The fraction is health over max, held to 0 to 1: 12 of 10 shows a full bar and -3 an empty
    /// one. A max of 0 has to give 0 instead of a division by zero.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0f)]
    [InlineData(5, 0, 0f)]
    [InlineData(5, 10, 0.5f)]
    [InlineData(12, 10, 1f)]
    [InlineData(-3, 10, 0f)]
    public void TheBarShowsTheFractionAndAnEmptyBarWithoutMaxHealth(int health, int max, float fraction)
    {
        using var kit = new CharacterKit();
        var creature = Make(kit, CharacterKit.Me, health, max);
        Assert.Equal(fraction, creature.HealthFraction, 4);
        Assert.Equal(fraction, creature.Bar.LocalScale.X, 4);
    }

    [Fact]
    public void TheBarFollowsHealthThatArrivesFromTheOwner()
    {
        using var kit = new CharacterKit();
        var creature = Make(kit, CharacterKit.Other, 10, 10);
        // The value arrives as a network parameter and no setter is called, so the bar must redraw
        // from the parameter change itself: 4 of 10 gives a scale of 0.4.
        CharacterKit.Receive(creature.Network!, Creature.HealthParam, WorldValue.FromInt(4));
        Assert.Equal(0.4f, creature.Bar.LocalScale.X, 4);
    }

    [Fact]
    public void AHurtEchoSoonAfterTheOwnReactionPlaysOnceAndALaterOnePlaysAgain()
    {
        using var kit = new CharacterKit();
        var owned = Make(kit, CharacterKit.Me, 10, 10);
        Deliver(owned, Creature.SetDamageCall, CharacterKit.Other, At, Vector3.UnitX, 1f);
        // The owner already reacted while handling the damage, so its own hurt call coming back
        // must not play the reaction a second time.
        Deliver(owned, Creature.HurtCall, CharacterKit.Me, At, Vector3.UnitX);
        Assert.Equal(1, owned.Hurts);

        var copy = Make(kit, CharacterKit.Other, 10, 10);
        Deliver(copy, Creature.HurtCall, CharacterKit.Other, At, Vector3.UnitX);
        // A hurt call 0.2 s after the first is swallowed as a repeat; the one 0.6 s after the
        // first counts as a new hit. Changing the quiet time beyond these bounds breaks the test.
        kit.Test.Step(0.2);
        Deliver(copy, Creature.HurtCall, CharacterKit.Other, At, Vector3.UnitX);
        Assert.Equal(1, copy.Hurts);
        kit.Test.Step(0.4);
        Deliver(copy, Creature.HurtCall, CharacterKit.Other, At, Vector3.UnitX);
        Assert.Equal(2, copy.Hurts);
    }

    [Fact]
    public void AThrowThatHitsACreatureAsksForTheThrowablesDamage()
    {
        using var kit = new CharacterKit();
        var creature = Make(kit, CharacterKit.Me, 10, 10);
        creature.GameObject.AddComponent<Engine.Physics.SphereCollider>().Radius = 0.3f;
        // The throwing code sees a creature through this interface, so the members are read
        // through it as well. The creature is owned here, hence the 3 points come off at once, 10
        // to 7.
        Game.Items.Throwing.IThrowTarget target = creature;
        Assert.Same(creature.GetComponent<Engine.Physics.Collider>(), target.ThrowCollider);
        Assert.Equal(At + new Vector3(0, creature.throwHitHeight, 0), target.ThrowHitPoint);
        target.TakeThrowHit(null, At, Vector3.UnitX, 3f);
        Assert.Equal(7, creature.Health);
    }

    [Fact]
    public void ADisabledCreatureIsOffTheListUntilEnabledAgain()
    {
        using var kit = new CharacterKit();
        var creature = Make(kit, CharacterKit.Me, 10, 10);
        Assert.Contains(creature, Creature.ActiveCreatures);
        Assert.Contains(creature, Game.Items.Throwing.ThrowTargets.All);
        // Disabling must remove the creature from both lists, and enabling must put it back in
        // both; a stale entry would leave a disabled creature open to being found as a target.
        creature.Enabled = false;
        Assert.DoesNotContain(creature, Creature.ActiveCreatures);
        Assert.DoesNotContain(creature, Game.Items.Throwing.ThrowTargets.All);
        creature.Enabled = true;
        Assert.Contains(creature, Creature.ActiveCreatures);
        Assert.Contains(creature, Game.Items.Throwing.ThrowTargets.All);
    }

    [Fact]
    public void ABrokenDummyLeavesItsWoodOnlyOnTheOwnersGameAndANewDummyStartsWhole()
    {
        using var kit = new CharacterKit();
        var go = new GameObject("Dummy");
        var net = go.AddComponent<NetworkObject>();
        // The id and owner are set before Register, and the network object exists before Dress
        // adds the creature's parts, so the dummy starts out as an owned object.
        net.NetworkId = 900;
        net.Owner = CharacterKit.Me;
        GameNetworkHandler.Instance.Register(net);
        var dummy = TrainingDummy.Dress(go);
        kit.Test.Step();
        Assert.Equal(TrainingDummy.StartHealth, dummy.Health);
        Assert.Equal(1f, dummy.HealthFraction);

        Deliver(dummy, Creature.SetDamageCall, CharacterKit.Other, dummy.Transform.Position, Vector3.UnitZ, 4f);
        Assert.Equal(TrainingDummy.StartHealth - 4, dummy.Health);
        // A short step lets the hit show as motion: Rock must have left its rest value of 0.
        kit.Test.Step(0.05);
        Assert.NotEqual(0f, dummy.Rock);

        // Without a wood resource in the content, the owner says so rather than making one up.
        using var log = new LogLines();
        Deliver(dummy, Creature.DeathCall, CharacterKit.Me);
        Assert.Single(log.With("no \"wood\""));
    }

    private static TestCreature Make(CharacterKit kit, NetPlayer owner, int health, int max)
    {
        var go = new GameObject("Creature");
        go.Transform.Position = At;
        var net = go.AddComponent<NetworkObject>();
        // Adding the current count gives a second creature in the same test a different id,
        // because the first one has joined the list by the end of its own Make.
        net.NetworkId = (uint)(500 + Creature.ActiveCreatures.Count);
        net.Owner = owner;
        GameNetworkHandler.Instance.Register(net);
        // An owner writes its parameters itself, while a copy has to receive them, since writes on
        // a copy are ignored. Both happen before the creature component is added, so it starts
        // with its health already known.
        if (owner.IsLocal)
        {
            net.SetInt(Creature.HealthParam, health);
            net.SetInt(Creature.MaxHealthParam, max);
        }
        else
        {
            CharacterKit.Receive(net, Creature.HealthParam, WorldValue.FromInt(health));
            CharacterKit.Receive(net, Creature.MaxHealthParam, WorldValue.FromInt(max));
        }

        var barRoot = new GameObject("Bar");
        barRoot.Transform.SetParent(go.Transform, false);
        var fill = new GameObject("Fill");
        fill.Transform.SetParent(barRoot.Transform, false);
        var indicator = barRoot.AddComponent<ProgressIndicator>();
        indicator.indicatorMain = fill.Transform;
        var creature = go.AddComponent<TestCreature>();
        creature.progressIndicator = indicator;
        creature.Bar = fill.Transform;
        // The step runs after the indicator and bar are assigned, so the first update of the bar
        // already has something to scale.
        kit.Test.Step(0.01);
        return creature;
    }

    /// <summary>
    /// The call name is hashed and the arguments are converted to network values, as DeliverRpc
    /// expects. Nothing passes through the send queue, so queue counts reflect what the creature
    /// itself sends.
    /// </summary>
    private static void Deliver(Creature creature, string call, NetPlayer sender, params object[] args) =>
        creature.Network!.DeliverRpc(NetworkObject.GetNameHash(call), sender, args.Select(NetValues.FromObject).ToArray());

    private sealed class TestCreature : Creature
    {
        public int Hurts { get; private set; }

        public Transform Bar { get; set; } = null!;

        /// <summary>
        /// Counting in place of reacting lets tests tell a reaction played once from one played
        /// twice.
        /// </summary>
        public override void OnHurt(Vector3 point, Vector3 direction) => Hurts++;
    }
}
