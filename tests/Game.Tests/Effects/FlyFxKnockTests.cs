/*
 * Launches flights at characters and checks the push their DynamicCharacterAnimator receives.
 * FlyFx looks up the animator at launch and keeps it on the flight as targetAnimator; the first
 * piece to land then sets knockActive and knockVelocity. The tests step FlyFx directly instead of
 * the whole host. They cover a direct launch, targets without an animator, and the route through a
 * character's own flyFx.
 */
using System.Numerics;
using Engine;
using Engine.Core;
using Engine.Rendering;
using Game.Character.Animation;
using Game.Effects;
using Game.Tests.Character;
using Game.Tests.Character.Items;

namespace Game.Tests.Effects;

/// <summary>The first piece of a flight that lands on a character knocks that character along the flight's way.</summary>
public sealed class FlyFxKnockTests
{
    [Theory]
    [InlineData(40f, true)]
    [InlineData(0f, false)]
    public void TheFirstArrivalKnocksTheTargetCharacterOnce(float knock, bool knocked)
    {
        using var kit = new CharacterKit();
        new GameObject("camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        var target = kit.Person(at: new Vector3(0, 0, 5));
        var animator = target.GameObject.AddComponent<DynamicCharacterAnimator>();
        target.AdoptBody(FigureKit.Figure().GameObject);
        // A fixed seed makes the profile's random choices repeat from run to run.
        var profile = new FlyFxProfile(new Random(3)) { knock = knock };
        var arrivals = 0;
        FlyFx.Launch(profile, FlyFxEndpoint.At(Vector3.Zero), FlyFxEndpoint.Of(target, FlyFxEndpoint.HeadPoint), 3, () => arrivals++);
        Assert.Same(animator, FlyFx.Instance!.Flights[0].targetAnimator);
        // The loop stops at the first arrival, with the remaining pieces still to land, which the
        // second loop below relies on; 400 steps of 0.02 bound it to 8 seconds.
        for (var i = 0; i < 400 && arrivals == 0; i++)
        {
            FlyFx.Instance.Step(0.02f);
        }

        Assert.Equal(1, arrivals);
        Assert.Equal(knocked, animator.knockActive);
        if (knocked)
        {
            // Straight along the body's forward (+z): the whole push bends it over, none sideways.
            Assert.Equal(knock, animator.knockVelocity.X, 3);
            Assert.Equal(0f, animator.knockVelocity.Y, 3);
        }

        // Later landings must leave the velocity as the first one set it. Only FlyFx is stepped
        // from here, so a difference would come from another piece knocking again.
        var first = animator.knockVelocity;
        for (var i = 0; i < 200 && FlyFx.Instance.Flights.Count > 0; i++)
        {
            FlyFx.Instance.Step(0.02f);
        }

        Assert.Equal(first, animator.knockVelocity);
    }

    [Fact]
    public void AFlightToAPointOrACharacterWithoutTheAnimatorKnocksNothing()
    {
        using var kit = new CharacterKit();
        var plain = kit.Person();
        // A bare point has no character, and the plain person has no animator; both give null
        // rather than throwing.
        Assert.Null(FlyFx.TargetAnimator(FlyFxEndpoint.At(Vector3.One)));
        Assert.Null(FlyFx.TargetAnimator(FlyFxEndpoint.Of(plain, FlyFxEndpoint.HeadPoint)));
    }

    [Fact]
    public void ACharactersFlyEffectFollowsBothCharactersAndKnocksTheReceiver()
    {
        using var kit = new CharacterKit();
        new GameObject("camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        // SendFlyFx is given only the short name "coins", so the profile has to be registered
        // under the profile folder plus that name first.
        Engine.Core.Assets.Register(FlyFxProfile.Folder + "coins", new FlyFxProfile(new Random(5)));
        var giver = kit.Person();
        var template = new GameObject("template");
        var shared = template.AddComponent<Game.Character.RootCharacter>();
        shared.flyFx = new CharacterFlyFx();
        // The player is carried from the character template to each character made from it.
        var copy = GameObject.Instantiate(template).GetComponent<Game.Character.RootCharacter>()!;
        Assert.IsType<CharacterFlyFx>(copy.flyFx);
        giver.flyFx = copy.flyFx;
        var receiver = kit.Person(at: new Vector3(3, 0, 0));
        var animator = receiver.GameObject.AddComponent<DynamicCharacterAnimator>();
        receiver.AdoptBody(FigureKit.Figure().GameObject);
        giver.SendFlyFx("coins", receiver, 10);
        var flight = Assert.Single(FlyFx.Instance!.Flights);
        Assert.Same(receiver, flight.to.character);
        Assert.Same(giver, flight.from.character);
        Assert.Same(animator, flight.targetAnimator);
        // Waits for the knock itself, since SendFlyFx is called here without an arrival callback.
        for (var i = 0; i < 400 && !animator.knockActive; i++)
        {
            FlyFx.Instance.Step(0.02f);
        }

        Assert.True(animator.knockActive);
    }
}
