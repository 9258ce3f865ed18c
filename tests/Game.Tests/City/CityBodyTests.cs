/*
 * Checks a copy of another player's character in the city: its root, walker and figure must share
 * one body, and values received over the network must reach the animator, the figure's rotation
 * and the crouch.
 */
using System.Numerics;
using Engine.Core;
using Game.Character;
using Game.Content.City;
using Protocol.World;
using Zyvel.GameNetwork.General;

namespace Game.Tests.City;

/// <summary>The city's person is the character's body: the root owns the figure, a copy plays the owner's replicated walk and crouch.</summary>
[Trait("Group", "city")]
public sealed class CityBodyTests
{
    [Fact]
    public void ACopysFigureIsTheRootsBodyAndPlaysTheReplicatedSpeedRotationAndCrouch()
    {
        var (host, city) = CityFixtureTests.City();
        using (host)
        {
            var go = GameObject.Instantiate(city.CharacterTemplate.GameObject, CityScene.StartPoint, Quaternion.Identity);
            var net = go.GetComponent<NetworkObject>()!;
            net.NetworkId = 77;
            // The owner is another player, so the values come from the network; it is set before
            // the first host step.
            net.Owner = new NetPlayer { PlayerId = 9, AccountId = "someone" };
            host.Step(1.0 / 30);
            var walker = go.GetComponent<CityWalker>()!;
            var root = go.GetComponent<RootCharacter>()!;
            Assert.NotNull(walker.Body);
            Assert.Same(walker.Body, root.Body);
            Assert.Same(walker.Figure!.Root, root.Body!.GameObject);
            Assert.NotNull(root.Body.GetComponent<CharacterCrouch>());

            var turned = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 1f);
            Game.Tests.Character.CharacterKit.Receive(net, RootCharacter.SpeedParam, WorldValue.FromFloat(0.8f));
            Game.Tests.Character.CharacterKit.Receive(net, RootCharacter.CharacterRotationParam, WorldValue.FromRotation(turned));
            Game.Tests.Character.CharacterKit.Receive(net, RootCharacter.CrouchParam, WorldValue.FromBool(true));
            // Twenty steps, about 0.67 s, give the received values time to reach the figure, as
            // the crouch weight need only come close to 1.
            for (var i = 0; i < 20; i++)
            {
                host.Step(1.0 / 30);
            }

            Assert.Equal(0.8f, walker.Figure.Animator.GetFloat("speed"), 3);
            // For unit quaternions a dot product near 1 means nearly the same rotation; 0.999
            // allows about five degrees.
            Assert.True(Quaternion.Dot(turned, walker.Figure.Transform.Rotation) > 0.999f);
            Assert.Equal(1f, root.CrouchAmount);
            Assert.True(root.Body.GetComponent<CharacterCrouch>()!.weight > 0.99f);
        }
    }
}
