/*
 * Drives ThrowBehaviour through a Rig that holds a character kit, headless keys, one throwable
 * resource and a clock moved by hand. Some tests press keys and step frames, so that input reaches
 * the module as in play, while others call StartAim, UpdateAim and Throw directly with a chosen
 * time. Throws by other people enter through the copy's CharacterBehaviourRunner, with a resource
 * name hash and a velocity. Outcomes are read from the module's phase, counters and launch values,
 * and from the ThrownObject instances in the scene.
 */
using System.Numerics;
using Engine;
using Engine.Core;
using Engine.Input;
using Game.Character;
using Game.Character.Modules;
using Game.Core;
using Game.Core.Shared;
using Game.Data;
using Game.Items.Throwing;
using Game.Tests.Character;
using Game.Tests.Character.Items;
using Zyvel.GameNetwork.General;

namespace Game.Tests.Items.Throwing;

/// <summary>The throw module: aiming with the throw key, the cancel button, the cooldown, and throws heard from other clients.</summary>
public sealed class ThrowBehaviourTests
{
    /// <summary>
    /// A local person with a pebble in hand, ready to aim. The constructor's order matters: the
    /// person is created and made the local character, and two frames run, before its module is
    /// fetched and given its clock, aim point and resource.
    /// </summary>
    private sealed class Rig : IDisposable
    {
        public Rig()
        {
            Kit = new CharacterKit();
            Keys = new HeadlessInput();
            // The headless keys become the host's input before the input components are added.
            Kit.Test.Host.Input = Keys;
            new GameObject("Input").AddComponent<InputSystemManager>();
            new GameObject("Keyboard").AddComponent<PCInputHandler>();
            Stone = new ResourceData_v2 { name = "pebble", throwable = true, throwHitEnergy = 2 };
            // Listing the pebble here lets a name or hash that arrives from another client resolve
            // to this very instance, which the tests on copies check by reference.
            ShareResource.Instance.AllResources.Add(Stone);
            Person = Kit.Person();
            Kit.World.LocalCharacter = Person;
            Kit.Test.Steps(2);
            Module = (ThrowBehaviour)Person.Modules[ThrowBehaviour.Index];
            // The module reads Now at each call instead of real time, so the cooldown and the
            // wind-up depend only on how far a test has stepped.
            Module.Clock = () => Now;
            // The aim point lies 8 m ahead along +Z and 1 m up, which is why a throw is expected
            // to have a clearly positive Z velocity.
            Module.AimPointSource = () => Person.Transform.Position + new Vector3(0f, 1f, 8f);
            Module.Hold(Stone);
        }

        public CharacterKit Kit { get; }
        public HeadlessInput Keys { get; }
        public ResourceData_v2 Stone { get; }
        public RootCharacter Person { get; }
        public ThrowBehaviour Module { get; }
        public float Now { get; set; } = 10f;

        /// <summary>
        /// Moves the clock first and then runs the frame, so each frame sees its own new time.
        /// Every step is 0.02 s, which makes Steps(5) a tenth of a second.
        /// </summary>
        public void Steps(int n)
        {
            for (var i = 0; i < n; i++)
            {
                Now += 0.02f;
                Kit.Test.Step(0.02);
            }
        }

        public void Dispose() => Kit.Dispose();
    }

    /// <summary>
    /// Ended throws are left out, because a landed one can stay active in the scene while its
    /// streak fades.
    /// </summary>
    private static int ThrownCount() => GameObject.FindObjectsOfType<ThrownObject>().Count(t => !t.Ended);

    [Fact]
    public void HoldingTheKeyAimsWithTheArcAndLettingGoThrowsOnce()
    {
        using var rig = new Rig();
        rig.Keys.Press(KeyCode.X);
        rig.Steps(3);
        Assert.Equal(ThrowPhase.Aiming, rig.Module.Phase);
        // The aim is also written to the network object, and the same flag has to be off again
        // after the throw.
        Assert.True(rig.Person.NetworkObject!.GetBool(ThrowBehaviour.ThrowAimParam, false));
        Assert.True(rig.Module.Arc is { GameObject.ActiveSelf: true });
        // An arc needs two points to be a line, and 81 is the cap that PredictArc keeps.
        Assert.InRange(rig.Module.Arc!.Points.Count, 2, 81);
        Assert.True(rig.Module.Overlay is { Shown: true });

        rig.Keys.Release(KeyCode.X);
        rig.Steps(3);
        // The throw is counted soon after the key is let go, whereas Released turns true only when
        // the thing leaves the hand.
        Assert.Equal(1, rig.Module.ThrowCount);
        Assert.False(rig.Person.NetworkObject!.GetBool(ThrowBehaviour.ThrowAimParam, false));
        Assert.False(rig.Module.Arc!.GameObject.ActiveSelf);
        // The thing leaves the hand once the wind-up is over.
        rig.Steps(5);
        Assert.True(rig.Module.Released);
        Assert.Equal(1, ThrownCount());
        Assert.True(rig.Module.LaunchVelocity.Z > 5f);
    }

    [Fact]
    public void LettingGoOverTheCancelButtonThrowsNothing()
    {
        using var rig = new Rig();
        rig.Keys.Press(KeyCode.X);
        rig.Steps(3);
        Assert.Equal(ThrowPhase.Aiming, rig.Module.Phase);
        // The centre is copied once while the overlay is shown, so the pointer rests on a fixed
        // spot from here on.
        var centre = rig.Module.Overlay!.CancelScreenCentre;
        rig.Module.Pointer = () => centre;
        rig.Steps(2);
        // Checked before the key is let go, so that the missing throw can be put down to the
        // cancel button.
        Assert.True(rig.Module.Overlay.Hot);

        rig.Keys.Release(KeyCode.X);
        // Ten frames are more than the eight in which an ordinary throw has left the hand, so a
        // late one would show up here.
        rig.Steps(10);
        Assert.True(rig.Module.Cancelled);
        Assert.Equal(0, rig.Module.ThrowCount);
        Assert.Equal(0, ThrownCount());
        Assert.Equal(ThrowPhase.Idle, rig.Module.Phase);
    }

    [Fact]
    public void TheCancelKeyEndsTheAimWithNothingThrown()
    {
        using var rig = new Rig();
        rig.Keys.Press(KeyCode.X);
        rig.Steps(3);
        // The cancel key goes down while the throw key is still held. Both are let go afterwards,
        // and that release must not throw either.
        rig.Keys.Press(KeyCode.G);
        rig.Steps(2);
        rig.Keys.ReleaseAll();
        rig.Steps(10);
        Assert.True(rig.Module.Cancelled);
        Assert.Equal(0, rig.Module.ThrowCount);
    }

    /// <summary>
    /// The rows at 0.79 and 0.81 close in on a cooldown of 0.8 s, counted from the time given to
    /// Throw.
    /// </summary>
    [Theory]
    [InlineData(0.5f, false)]
    [InlineData(0.79f, false)]
    [InlineData(0.81f, true)]
    public void ASecondPressWithinTheCooldownDoesNotAim(float after, bool aims)
    {
        using var rig = new Rig();
        var start = rig.Now;
        Assert.True(rig.Module.StartAim(start));
        rig.Module.UpdateAim(start);
        rig.Module.Throw(start);
        // Five frames let the first throw leave the hand, so a refusal below comes from the
        // cooldown and not from a throw still under way.
        rig.Steps(5);
        Assert.True(rig.Module.Released);
        Assert.Equal(aims, rig.Module.StartAim(start + after));
    }

    [Fact]
    public void WithoutAThrowableInHandThePressDoesNothing()
    {
        using var rig = new Rig();
        // The rig already holds the pebble, so holding something that cannot be thrown has to
        // clear the hand and not just be turned down.
        rig.Module.Hold(new ResourceData_v2 { name = "wood" });
        Assert.Null(rig.Module.HeldResource);
        Assert.False(rig.Module.StartAim(rig.Now));
        Assert.Equal(ThrowPhase.Idle, rig.Module.Phase);
    }

    [Fact]
    public void WithoutTheEnergyForTheThrowNoAimStarts()
    {
        using var rig = new Rig();
        // The cost of throwing is 4 while the pebble's hit energy is 2, so the amount asked for
        // shows which of the two was used.
        rig.Stone.throwEnergy = 4;
        var asked = 0;
        // Stands in for the real energy check: it notes the amount and refuses, and StartAim has
        // to follow that answer.
        rig.Module.EnergyCheck = amount =>
        {
            asked = amount;
            return false;
        };
        Assert.False(rig.Module.StartAim(rig.Now));
        Assert.Equal(4, asked);
    }

    /// <summary>
    /// The rows push the button far out past opposite corners of the screen, so both ends of each
    /// axis are clamped.
    /// </summary>
    [Theory]
    [InlineData(-400f, -400f)]
    [InlineData(5000f, 5000f)]
    [InlineData(0f, 3000f)]
    [InlineData(3000f, 0f)]
    public void TheCancelButtonStaysInsideEveryScreenEdge(float x, float y)
    {
        using var rig = new Rig();
        var overlay = ThrowAimOverlay.Create();
        overlay.SetShown(true, true);
        rig.Steps(1);
        overlay.PlaceCancel(new Vector2(x, y), new Vector2(-50f, 190f));
        var size = overlay.GameObject.GetComponent<Engine.Ui.RectTransform>()!.Rect;
        var p = overlay.CancelRect!.AnchoredPosition;
        // The position is held against the overlay's own size, and a button lying exactly on the
        // margin still passes.
        Assert.InRange(p.X, ThrowAimOverlay.EdgeMargin, size.Width - ThrowAimOverlay.EdgeMargin);
        Assert.InRange(p.Y, ThrowAimOverlay.EdgeMargin, size.Height - ThrowAimOverlay.EdgeMargin);
    }

    [Fact]
    public void TheCancelSpriteIsARedDiscWithAWhiteCrossAndRing()
    {
        // The samples go from the middle straight along one axis: the cross at 0, the disc at 80,
        // the ring at 111, and then a corner outside. Green tells the colours apart, being 1 on
        // the white cross and 0.16 on the red.
        var centre = ThrowAimOverlay.CancelPixel(128, 128);
        var disc = ThrowAimOverlay.CancelPixel(128, 128 + 80);
        var ring = ThrowAimOverlay.CancelPixel(128, 128 + 111);
        var outside = ThrowAimOverlay.CancelPixel(2, 2);
        Assert.Equal((1f, 1f), (centre.G, centre.A));
        Assert.Equal(0.16f, disc.G, 2);
        Assert.Equal(0.9f, disc.A, 2);
        Assert.True(ring.G > 0.9f);
        Assert.Equal(0f, outside.A);
    }

    [Fact]
    public void AThrowFromAnotherClientFliesOnTheCopyAndAnUnknownHashIsIgnored()
    {
        using var rig = new Rig();
        var copy = rig.Kit.Person(CharacterKit.Other, new Vector3(5f, 0f, 0f));
        rig.Steps(2);
        var runner = copy.GetComponent<CharacterBehaviourRunner>()!;
        var module = (ThrowBehaviour)copy.Modules[ThrowBehaviour.Index];
        // The rig sets the clock of its own person's module only, so a copy's module has to be
        // given the same one.
        module.Clock = () => rig.Now;
        // No listed resource has this name, so the hash finds nothing and ten frames later the
        // module is still idle.
        runner.NetBehaviourVector(CharacterKit.Other, ThrowBehaviour.Index, ThrowBehaviour.ThrowCode, Engine.Animation.Animator.StringToHash("nothing"), new Vector3(0f, 5f, 10f));
        rig.Steps(10);
        Assert.Equal(ThrowPhase.Idle, module.Phase);
        Assert.Equal(0, ThrownCount());

        runner.NetBehaviourVector(CharacterKit.Other, ThrowBehaviour.Index, ThrowBehaviour.ThrowCode, Engine.Animation.Animator.StringToHash("pebble"), new Vector3(0f, 5f, 10f));
        // The phase changes inside the call itself, before any frame has run.
        Assert.Equal(ThrowPhase.Throwing, module.Phase);
        rig.Steps(6);
        Assert.True(module.Released);
        var thrown = GameObject.FindObjectsOfType<ThrownObject>().Single();
        Assert.Same(rig.Stone, thrown.Resource);
        // The copy becomes the thrower, so its own colliders are the ones passed over during the
        // flight.
        Assert.Same(copy.Transform, thrown.Thrower);
    }

    /// <summary>
    /// The thrower's own throw leaves from the point its aim solved the launch from, wherever the animated hand is,
    /// and so passes through the point aimed at.
    /// </summary>
    [Fact]
    public void TheThrowersOwnThrowLeavesFromItsLaunchPointAndMeetsTheAimPoint()
    {
        using var rig = new Rig();
        // Worked out once, so the aim point stays put even if the person moves.
        var target = rig.Person.Transform.Position + new Vector3(0.5f, 1.2f, 6f);
        rig.Module.AimPointSource = () => target;
        rig.Keys.Press(KeyCode.X);
        rig.Steps(3);
        rig.Keys.Release(KeyCode.X);
        // Frames run one at a time so that the launch values are read as soon as the throw is
        // counted, before the thing has flown.
        for (var i = 0; i < 5 && rig.Module.ThrowCount == 0; i++)
        {
            rig.Steps(1);
        }

        Assert.Equal(1, rig.Module.ThrowCount);
        var from = rig.Module.LaunchOrigin;
        var velocity = rig.Module.LaunchVelocity;
        for (var i = 0; i < 20 && !rig.Module.Released; i++)
        {
            rig.Steps(1);
        }

        var thrown = GameObject.FindObjectsOfType<ThrownObject>().Single();
        var flown = thrown.Transform.Position - from;
        // The allowance is two frames of flight at launch speed plus a centimetre, about 0.61 m at
        // 15 m/s.
        Assert.True(flown.Length() <= (velocity.Length() * 0.04f) + 0.01f, $"left from {thrown.Transform.Position}, the launch point is {from}");
        // The solved arc from that point passes through the target.
        var p = from;
        var v = velocity;
        var nearest = float.MaxValue;
        // Flies the launch again apart from the module's own code, in steps of 1/240 s. At 15 m/s
        // the samples lie about 6 cm apart, so the nearest one can miss a true pass by some 3 cm,
        // well within the 10 cm allowed.
        for (var t = 0f; t < 1.5f; t += 1f / 240f)
        {
            nearest = MathF.Min(nearest, Vector3.Distance(p, target));
            p += v / 240f;
            v += new Vector3(0f, -9.81f, 0f) / 240f;
        }

        Assert.True(nearest < 0.1f, $"the arc passes {nearest} m from the target");
    }

    /// <summary>
    /// A copy whose body stands in another pose (here arms out, as a body not animated while out of view keeps its
    /// last pose) lets go from the release pose, not from where its hand happens to hang.
    /// </summary>
    [Fact]
    public void ACopyLetsGoFromTheReleasePoseWhereverItsHandHangs()
    {
        using var rig = new Rig();
        var copy = rig.Kit.Person(CharacterKit.Other, new Vector3(5f, 0f, 0f), withRecord: false);
        var figure = FigureKit.Figure().GameObject;
        figure.Transform.SetParent(copy.Transform, false);
        // The adopted figure gives the copy a hand that hangs somewhere else than the release
        // pose, so the two places can be told apart.
        copy.AdoptBody(figure);
        rig.Steps(2);
        var runner = copy.GetComponent<CharacterBehaviourRunner>()!;
        var module = (ThrowBehaviour)copy.Modules[ThrowBehaviour.Index];
        module.Clock = () => rig.Now;
        // Taken before the throw arrives, while the copy stands still, as the place the thing has
        // to leave from.
        var expected = module.ReleasePoint(copy);
        var velocity = new Vector3(0f, 1f, 10f);

        runner.NetBehaviourVector(CharacterKit.Other, ThrowBehaviour.Index, ThrowBehaviour.ThrowCode, Engine.Animation.Animator.StringToHash("pebble"), velocity);
        for (var i = 0; i < 20 && !module.Released; i++)
        {
            rig.Steps(1);
        }

        var thrown = GameObject.FindObjectsOfType<ThrownObject>().Single();
        // At most one flight step on from where it left: 10 m/s for a fiftieth of a second.
        var flown = thrown.Transform.Position - expected;
        // The speed is about 10.05 m/s, so the thing may be at most some 0.21 m from the release
        // point.
        Assert.True(flown.Length() <= (velocity.Length() * 0.02f) + 0.01f, $"left from {thrown.Transform.Position}, the release pose is at {expected}");
    }

    [Fact]
    public void TheHeldResourceFollowsTheReplicatedNameOnACopy()
    {
        using var rig = new Rig();
        var copy = rig.Kit.Person(CharacterKit.Other, new Vector3(5f, 0f, 0f));
        rig.Steps(2);
        var module = (ThrowBehaviour)copy.Modules[ThrowBehaviour.Index];
        CharacterKit.Receive(copy.NetworkObject!, ThrowBehaviour.ThrowItemParam, Protocol.World.WorldValue.FromString("pebble"));
        // No frame runs between the received value and this check, so the held resource has to
        // follow the value at once.
        Assert.Same(rig.Stone, module.HeldResource);
        CharacterKit.Receive(copy.NetworkObject!, ThrowBehaviour.ThrowItemParam, Protocol.World.WorldValue.FromString(""));
        Assert.Null(module.HeldResource);
    }

    /// <summary>
    /// The opening is a sum: 2.5 at rest, 4 for raising, and up to 3 for walking. At 2.5 m/s the
    /// walk gives 1.5, which leaves 2 for turning at 90; the last row leaves 4 at 360, so turning
    /// does not add in proportion.
    /// </summary>
    [Theory]
    [InlineData(false, 0f, 0f, 2.5f)]
    [InlineData(true, 0f, 0f, 6.5f)]
    [InlineData(false, 10f, 0f, 5.5f)] // walking faster than 5 m/s counts as a full walk
    [InlineData(false, 2.5f, 90f, 6f)]
    [InlineData(true, 5f, 360f, 13.5f)]
    public void TheReticleOpensWithRaisingWalkingAndTurning(bool raising, float speed, float turn, float expected)
    {
        Assert.Equal(expected, ThrowBehaviour.OpeningTarget(new ThrowSettings(), raising, speed, turn), 4);
    }

    [Fact]
    public void TheReticleWidensFasterThanItNarrows()
    {
        var s = new ThrowSettings();
        // In a tenth of a second the opening grows by 1.2 but shrinks by only 0.4, which is 12
        // against 4 per second. In the third case a full 0.4 would overshoot, so it stops at the
        // target.
        Assert.Equal(3.7f, ThrowBehaviour.StepToward(2.5f, 10f, s, 0.1f), 4);
        Assert.Equal(9.6f, ThrowBehaviour.StepToward(10f, 2.5f, s, 0.1f), 4);
        Assert.Equal(2.5f, ThrowBehaviour.StepToward(2.6f, 2.5f, s, 0.1f), 4);
    }
}
