using System.Numerics;
using Engine;
using Engine.Input;
using Game.Character;
using Game.Content.City;
using Game.Content.Shared;
using Game.Core;
using Game.Tests.Core;

namespace Game.Tests.City;

/// <summary>The city's bank door, park lamp and ferry on a headless host, with people standing where a session would put them.</summary>
public sealed class CityFixtureTests
{
    private static (TestHost Host, CityScene City) City()
    {
        var host = new TestHost();
        host.Host.Input = new HeadlessInput();
        GameContent.Register(host.Host.Content);
        var city = CityScene.Build("127.0.0.1:1");
        city.World.ConnectOnStart = false;
        return (host, city);
    }

    /// <summary>A person registered with the world manager, as every character is, at <paramref name="at"/>.</summary>
    private static RootCharacter Person(string name, Vector3 at)
    {
        var go = new GameObject(name);
        go.Transform.Position = at;
        return go.AddComponent<RootCharacter>();
    }

    private static void Run(TestHost host, double seconds)
    {
        for (var t = 0.0; t < seconds; t += 1.0 / 30)
        {
            host.Step(1.0 / 30);
        }
    }

    [Fact]
    public void TheBankDoorOpensForWhoeverComesNearAndClosesWhenAllHaveGone()
    {
        var (host, city) = City();
        using (host)
        {
            var hinge = city.BankDoor.targetTransform!;
            var far = Person("Far", CityScene.StartPoint);
            Run(host, 0.5);
            Assert.Equal(0f, MathX.DeltaAngle(0f, hinge.LocalEulerAngles.Y), 1);

            // Someone else's character: the door is shared, so it opens for them too.
            var visitor = Person("Visitor", city.BankDoor.Transform.Position + new Vector3(0, 1f, -2.5f));
            Run(host, 2.0);
            Assert.Equal(100f, MathX.DeltaAngle(0f, hinge.LocalEulerAngles.Y), 0);

            GameObject.Destroy(visitor.GameObject);
            Run(host, 2.0);
            Assert.Equal(0f, MathX.DeltaAngle(0f, hinge.LocalEulerAngles.Y), 0);
            Assert.True(EngineObject.IsAlive(far));
        }
    }

    [Fact]
    public void TheParkLampIsDarkUntilSomeoneStandsByItAndGoesOutAfter()
    {
        var (host, city) = City();
        using (host)
        {
            var bulb = city.ParkLamp.targetLight!;
            Run(host, 0.3);
            Assert.False(bulb.ActiveSelf);

            var person = Person("Walker", city.ParkLamp.Transform.Position + new Vector3(2f, 1f, 0));
            Run(host, 0.3);
            Assert.True(bulb.ActiveSelf);

            person.Transform.Position = city.ParkLamp.Transform.Position + new Vector3(20f, 1f, 0);
            Run(host, 0.3);
            Assert.False(bulb.ActiveSelf);
        }
    }

    [Fact]
    public void TheFerryShuttlesBetweenThePierAndTheFarLandingStayingLevel()
    {
        var (host, city) = City();
        using (host)
        {
            var start = city.Ferry.Position;
            var farthest = 0f;
            for (var i = 0; i < 30 * 30; i++)
            {
                host.Step(1.0 / 30);
                var p = city.Ferry.Position;
                Assert.Equal(start.Y, p.Y, 3);
                Assert.Equal(start.X, p.X, 3);
                farthest = MathF.Max(farthest, p.Z - start.Z);
            }
            Assert.InRange(farthest, 23.5f, 24.01f);
            Assert.True(city.Ferry.Position.Z - start.Z < 23f, "the ferry comes back");
        }
    }
}
