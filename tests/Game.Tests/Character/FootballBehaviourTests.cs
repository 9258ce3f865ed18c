/*
 * Covers taking, keeping and kicking a football, from the runner's module down to the ball's
 * network ownership. Runner builds a character whose animator rests in a chosen state and MakeBall
 * builds a ball; tests then report contacts, call Kick, and either raise the animation events
 * themselves or step the game until the kick lands. A ball owned elsewhere answers SetVelocity by
 * queueing a message, which is why several tests count queued messages along with reading the
 * velocity. Time matters throughout, so the length of the steps between calls is part of what is
 * tested.
 */
using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Core;
using Engine.Physics;
using Game.Character;
using Game.Character.Modules;
using Game.Content.City;
using Game.Core;
using Game.Places.Football;
using Protocol.World;
using Zyvel.GameNetwork.General;

namespace Game.Tests.Character;

public sealed class FootballBehaviourTests
{
    /// <summary>
    /// The controller is built by hand so that the state, and with it the "moving" tag, is under
    /// the test's control. Both kick animations exist as states too, and the last step lets the
    /// animator enter its default state before the module reads it.
    /// </summary>
    private static (RootCharacter Person, FootballBehaviour Football, Animator Animator) Runner(CharacterKit kit, string state = "moving")
    {
        var person = kit.Person(at: new Vector3(0, 0, 0));
        kit.Test.Step(0.02);
        var body = person.Body!;
        var controller = new AnimatorController("runner");
        var layer = controller.AddLayer("Base");
        layer.AddState("idle");
        layer.AddState("moving").Tag = "moving";
        layer.AddState(FootballBehaviour.KickAnimation);
        layer.AddState(FootballBehaviour.SlideKickAnimation);
        layer.DefaultState = state;
        var animator = body.GameObject.AddComponent<Animator>();
        animator.Controller = controller;
        kit.Test.Step(0.02);
        return (person, (FootballBehaviour)person.Modules[FootballBehaviour.Index], animator);
    }

    private static Ball MakeBall(Vector3 at)
    {
        var go = new GameObject("Ball");
        go.Transform.Position = at;
        return CityFootball.Dress(go);
    }

    [Fact]
    public void ARunnerTakesABallAndASecondBallWithinTheGapDoesNotSwitch()
    {
        using var kit = new CharacterKit();
        var (person, football, _) = Runner(kit);
        var first = MakeBall(new Vector3(0, 0.1f, 0.4f));
        var second = MakeBall(new Vector3(0.3f, 0.1f, 0.4f));
        kit.Test.Step(0.02);

        football.OnContact(first.Collider);
        Assert.Same(first, football.ball);
        Assert.True(football.Enabled);
        Assert.Same(person, first.Controller);

        // 0.3 s after the first take the second ball is refused; after 0.65 s in all it is
        // accepted. This stops two balls close together from being swapped back and forth, and the
        // switch must also clear the first ball's Controller.
        kit.Test.Step(0.3);
        football.OnContact(second.Collider);
        Assert.Same(first, football.ball);

        kit.Test.Step(0.35);
        football.OnContact(second.Collider);
        Assert.Same(second, football.ball);
        Assert.Null(first.Controller);
    }

    /// <summary>
    /// What counts as running is the tag on the animator state, not the body's speed: "idle"
    /// carries no tag, so the contact is ignored.
    /// </summary>
    [Theory]
    [InlineData("moving", true)]
    [InlineData("idle", false)]
    public void OnlyARunningCharacterTakesTheBall(string state, bool takes)
    {
        using var kit = new CharacterKit();
        var (_, football, _) = Runner(kit, state);
        var ball = MakeBall(new Vector3(0, 0.1f, 0.4f));
        football.OnContact(ball.Collider);
        Assert.Equal(takes, ReferenceEquals(football.ball, ball));
    }

    [Theory]
    [InlineData(1.4f, true)]
    [InlineData(1.6f, false)]
    public void ABallLaggingTooFarBehindIsReleased(float behind, bool kept)
    {
        using var kit = new CharacterKit();
        var (person, football, _) = Runner(kit);
        var ball = MakeBall(new Vector3(0, 0.1f, 0.4f));
        football.OnContact(ball.Collider);
        // A kinematic body stays where it is put, so the distance the module sees in the next step
        // is the one set here. The limit lies between 1.4 and 1.6 m behind the runner.
        ball.Body!.IsKinematic = true;
        ball.Transform.Position = person.Transform.Position - new Vector3(0, 0, behind);
        kit.Test.Step(0.02);
        // Letting go has three parts that must agree: the module forgets the ball, switches itself
        // off and clears the ball's Controller.
        Assert.Equal(kept, football.ball is not null);
        Assert.Equal(kept, football.Enabled);
        Assert.Equal(kept, ReferenceEquals(ball.Controller, person));
    }

    [Theory]
    [InlineData(FootballBehaviour.ShotEvent, 10f, 2f)]
    [InlineData(FootballBehaviour.SlideKickEvent, 20f, 4f)]
    public void AShotAndASlideSendTheBallAlongTheFacingWithALift(string kick, float forward, float up)
    {
        using var kit = new CharacterKit();
        var (_, football, _) = Runner(kit);
        var ball = MakeBall(new Vector3(0, 0.1f, 0.3f));
        kit.Test.Step(0.02);
        // Kick comes first because it makes the module listen; the event is what sends the ball
        // off. The runner faces +Z, so the forward speed shows up in Z and the lift in Y, and a
        // slide doubles both.
        football.Kick();
        football.OnAnimationEvent(kick);
        Assert.Equal(forward, ball.Body!.Velocity.Z, 2);
        Assert.Equal(up, ball.Body.Velocity.Y, 2);
    }

    [Fact]
    public void ASlideNextToACreatureCostsItTenHealthWithNoBallNear()
    {
        using var kit = new CharacterKit();
        var (_, football, _) = Runner(kit);
        var go = new GameObject("Dummy");
        // The dummy stands 0.3 m to the side and 0.5 m ahead, within reach of a slide. It is owned
        // locally, so its health drops during the call and needs no step.
        go.Transform.Position = new Vector3(-0.3f, 0, 0.5f);
        var net = go.AddComponent<NetworkObject>();
        net.NetworkId = 950;
        net.Owner = CharacterKit.Me;
        GameNetworkHandler.Instance.Register(net);
        var dummy = TrainingDummy.Dress(go);
        kit.Test.Step(0.02);
        Assert.Equal(TrainingDummy.StartHealth, dummy.Health);

        football.Kick();
        Assert.True(football.Enabled, "a kick listens for its events without a ball");
        football.OnAnimationEvent(FootballBehaviour.SlideKickEvent);
        Assert.Equal(TrainingDummy.StartHealth - 10, dummy.Health);

        // A shot is no tackle: the creature is left alone.
        football.OnAnimationEvent(FootballBehaviour.ShotEvent);
        Assert.Equal(TrainingDummy.StartHealth - 10, dummy.Health);
    }

    [Fact]
    public void AKickIsPassedToTheBallsOwnerAndANonNumberIsDropped()
    {
        using var kit = new CharacterKit();
        var ball = MakeBall(new Vector3(0, 0.1f, 0.3f));
        // A network object is added if the ball does not already have one. The owner is the other
        // player, so this game may ask for a kick but not apply it.
        var net = ball.GetComponent<NetworkObject>() ?? ball.GameObject.AddComponent<NetworkObject>();
        net.NetworkId = 960;
        net.Owner = CharacterKit.Other;
        GameNetworkHandler.Instance.Register(net);
        kit.Test.Step(0.02);
        var before = CharacterKit.Queued();
        // The kick becomes one message to the owner and the local velocity stays zero; the NaN
        // kick is dropped before it is queued.
        ball.SetVelocity(new Vector3(0, 1, 5));
        Assert.Equal(before + 1, CharacterKit.Queued());
        Assert.Equal(Vector3.Zero, ball.Body!.Velocity);

        ball.SetVelocity(new Vector3(float.NaN, 0, 0));
        Assert.Equal(before + 1, CharacterKit.Queued());

        // The owner's side takes a kick from anyone, but never a value that is not a number.
        net.Owner = CharacterKit.Me;
        ball.NetworkObject!.DeliverRpc(NetworkObject.GetNameHash(Ball.KickCall), CharacterKit.Other, [NetValues.FromObject(new Vector3(float.PositiveInfinity, 0, 0))]);
        Assert.Equal(Vector3.Zero, ball.Body.Velocity);
        // A finite but excessive speed is accepted and cut down: 100 becomes Ball.MaxSpeed. An
        // infinite one, as above, is thrown away whole, because there is no direction to keep.
        ball.NetworkObject!.DeliverRpc(NetworkObject.GetNameHash(Ball.KickCall), CharacterKit.Other, [NetValues.FromObject(new Vector3(0, 0, 100))]);
        Assert.Equal(Ball.MaxSpeed, ball.Body.Velocity.Z, 2);
    }

    /// <summary>
    /// A kick made while the ball is still on its way from its owner waits for it: the old owner is giving it away, so
    /// the kick sent there would be lost. When the ball never comes, the kick goes to the owner after the wait.
    /// </summary>
    [Theory]
    [InlineData(0.05, 0.3, true)]
    [InlineData(0.3, 0.35, true)]
    [InlineData(0.1, -1.0, false)]
    public void AKickDuringTheHandOverIsMadeWhenTheBallArrives(double kickAt, double handOverAt, bool arrives)
    {
        using var kit = new CharacterKit();
        var (person, _, _) = Runner(kit);
        var ball = MakeBall(new Vector3(0, 0.1f, 0.3f));
        var net = ball.GetComponent<NetworkObject>() ?? ball.GameObject.AddComponent<NetworkObject>();
        net.NetworkId = 961;
        net.Owner = CharacterKit.Other;
        GameNetworkHandler.Instance.Register(net);
        kit.Test.Step(0.02);
        var before = CharacterKit.Queued();
        // Taking control queues one message, the request for the ball. A kick made from here on
        // must not add a second one until the wait has run out.
        ball.TakeControl(person);
        Assert.Equal(before + 1, CharacterKit.Queued());

        var kicked = false;
        // The extra 0.3 s leaves room for a wait that starts at the kick, made at about 0.1 s, to
        // run out before the loop ends.
        for (var t = 0.0; t < Ball.HandOverWait + 0.3; t += 0.02)
        {
            if (!kicked && t >= kickAt)
            {
                kicked = true;
                ball.SetVelocity(new Vector3(0, 1, 6));
            }

            if (arrives && t >= handOverAt && net.Owner != CharacterKit.Me)
            {
                // Setting the owner stands for the ball's arrival. One step later the held kick of
                // 6 must be on the ball, with 5 allowing for loss during that step, and still
                // without a further message.
                net.Owner = CharacterKit.Me;
                kit.Test.Step(0.02);
                Assert.True(ball.Body!.Velocity.Z > 5f, $"the kick is made on the ball's arrival: {ball.Body.Velocity}");
                Assert.Equal(before + 1, CharacterKit.Queued());
                return;
            }

            kit.Test.Step(0.02);
            // While the kick is held the ball must not move locally, including after the wait has
            // passed, when the kick goes to the owner instead.
            Assert.Equal(Vector3.Zero, ball.Body!.Velocity);
        }

        Assert.False(arrives);
        Assert.Equal(before + 2, CharacterKit.Queued());
    }

    /// <summary>
    /// The body's speed picks the animation: standing still gives the plain kick, 5 m/s the slide.
    /// The module first gives the body's own clip time to start, so nothing is played after 0.05 s,
    /// but by 0.15 s it has stepped in.
    /// </summary>
    [Theory]
    [InlineData(0f, FootballBehaviour.KickAnimation)]
    [InlineData(5f, FootballBehaviour.SlideKickAnimation)]
    public void ABodyWhoseClipDoesNotTakeTheKickUpPlaysItItself(float speed, string animation)
    {
        using var kit = new CharacterKit();
        var (person, football, _) = Runner(kit);
        person.Body!.speed = speed;
        football.Kick();
        kit.Test.Step(0.05);
        Assert.Null(person.LastCrossFade);
        kit.Test.Step(0.1);
        Assert.Equal(animation, person.LastCrossFade);
    }

    [Fact]
    public void AKickMeetsTheBallAtItsMomentWithoutEventsFromTheClip()
    {
        using var kit = new CharacterKit();
        var (person, football, _) = Runner(kit);
        var ball = MakeBall(new Vector3(0, 0.1f, 0.3f));
        // Kinematic keeps the ball within reach for the whole wait, while its velocity can still
        // be set and read.
        ball.Body!.IsKinematic = true;
        kit.Test.Step(0.02);
        football.Kick();

        // The foot meets the ball that far into the kick animation, however late the animation started.
        var started = float.NaN;
        var met = float.NaN;
        // Forty frames at 30 per second allow about 1.3 s. The loop ends early once the ball has a
        // velocity, and NaN marks a moment that has not been seen yet.
        for (var i = 0; i < 40 && float.IsNaN(met); i++)
        {
            kit.Test.Step(1.0 / 30);
            if (float.IsNaN(started) && person.LastCrossFade == FootballBehaviour.KickAnimation)
            {
                started = Time.TimeSinceStart;
            }

            if (ball.Body.Velocity != Vector3.Zero)
            {
                met = Time.TimeSinceStart;
            }
        }

        Assert.False(float.IsNaN(started), "the kick played");
        // Both times are read after a whole frame, so the measured gap can exceed ShotMoment by a
        // frame or two; the upper bound allows for two frames, the lower one merely for rounding.
        Assert.InRange(met - started, FootballBehaviour.ShotMoment - 0.01f, FootballBehaviour.ShotMoment + (2f / 30f) + 0.01f);
        Assert.Equal(FootballBehaviour.ShotSpeed, ball.Body.Velocity.Z, 2);
    }

    /// <summary>
    /// The runner's body shoves a still ball it walks into well ahead before the contact is reported; a kick made as
    /// it takes the ball still meets it when the foot comes through.
    /// </summary>
    [Theory]
    [InlineData(0f, 3.6f)]
    [InlineData(1f, 3.6f)]
    [InlineData(1f, 7f)]
    public void AKickAsTheRunnerTakesTheBallMeetsIt(float speed, float shove)
    {
        using var kit = new CharacterKit();
        var (person, football, _) = Runner(kit);
        person.Body!.speed = speed;
        // The ground's top lies at y = 0, so the shoved ball rolls ahead instead of falling out of
        // the foot's reach.
        var ground = new GameObject("Ground");
        ground.Transform.Position = new Vector3(0, -0.5f, 0);
        ground.AddComponent<BoxCollider>().Size = new Vector3(40, 1, 40);
        var ball = MakeBall(new Vector3(0, 0.11f, 0.25f));
        kit.Test.Step(0.02);
        // The shove is applied before the contact is reported, so the module takes a ball that is
        // already running away from it.
        ball.Body!.Velocity = new Vector3(0, 0, shove);
        football.OnContact(ball.Collider);
        Assert.Same(ball, football.ball);
        football.Kick();

        // The highest speed is kept because the ball may slow down again within the 30 frames. The
        // bar of 0.9 times ShotSpeed is 9 m/s, above the strongest shove of 7, so the shove alone
        // cannot pass the test.
        var fastest = 0f;
        for (var i = 0; i < 30; i++)
        {
            kit.Test.Step(1.0 / 30);
            fastest = MathF.Max(fastest, ball.Body.Velocity.Z);
        }

        Assert.True(fastest > FootballBehaviour.ShotSpeed * 0.9f, $"the shot met the ball: fastest {fastest:F2} m/s, ball at {ball.Transform.Position}");
    }

    [Fact]
    public void NoKickInASeat()
    {
        using var kit = new CharacterKit();
        var (person, football, _) = Runner(kit);
        // Without a seat, Kick enables the module even when no ball is near, so Enabled staying
        // false shows that the kick was refused at the start.
        person.Seat = new GameObject("Seat").AddComponent<CharacterSeat>();
        football.Kick();
        Assert.False(football.Enabled);
    }
}
