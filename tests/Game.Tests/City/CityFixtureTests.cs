using System.Numerics;
using Engine;
using Engine.Core;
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
    /// <summary>The city on a headless host with the game's content, not connecting.</summary>
    internal static (TestHost Host, CityScene City) City()
    {
        var host = new TestHost();
        host.Host.Input = new HeadlessInput();
        GameContent.Register(host.Host.Content);
        var city = CityScene.Build("127.0.0.1:1");
        city.World.ConnectOnStart = false;
        return (host, city);
    }

    /// <summary>A person registered with the world manager, as every character is, at <paramref name="at"/>.</summary>
    internal static RootCharacter Person(string name, Vector3 at)
    {
        var go = new GameObject(name);
        go.Transform.Position = at;
        return go.AddComponent<RootCharacter>();
    }

    internal static void Run(TestHost host, double seconds)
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

    /// <summary>The player's own person from the city's template, walked by the keys through the input functions.</summary>
    internal static (RootCharacter Person, HeadlessInput Keys) OwnPerson(TestHost host, CityScene city, Vector3 at)
    {
        var keys = new HeadlessInput();
        host.Host.Input = keys;
        var go = GameObject.Instantiate(city.CharacterTemplate.GameObject, at, Quaternion.Identity);
        var net = go.GetComponent<Zyvel.GameNetwork.General.NetworkObject>()!;
        net.NetworkId = 77;
        net.Owner = new Zyvel.GameNetwork.General.NetPlayer { PlayerId = 1, AccountId = "me", IsLocal = true };
        var person = go.GetComponent<RootCharacter>()!;
        city.World.LocalCharacter = person;
        return (person, keys);
    }

    /// <summary>
    /// The own person afloat beside the harbour's landing stage, a second after it went in, with no camera turning its
    /// input: where the swimming tests that climb out start.
    /// </summary>
    internal static (RootCharacter Person, HeadlessInput Keys, SwimController Swim) SwimmerByTheLanding(TestHost host, CityScene city)
    {
        var landing = CityWater.LandingCentre;
        return SwimmerAt(host, city, new Vector3(landing.X + 3.5f, CityScene.WaterLevel - 1f, landing.Z));
    }

    /// <summary>The own person afloat at <paramref name="at"/>, a second after it went in, with no camera turning its input.</summary>
    internal static (RootCharacter Person, HeadlessInput Keys, SwimController Swim) SwimmerAt(TestHost host, CityScene city, Vector3 at)
    {
        var (person, keys) = OwnPerson(host, city, at);
        person.GetComponent<CityWalker>()!.View = null;
        Run(host, 1.0);
        var swim = person.Swim!;
        Assert.True(swim.IsSwimming);
        return (person, keys, swim);
    }

    [Fact]
    public void TheOwnPersonGoesWhereItsBodysLocomotionTakesIt()
    {
        var (host, city) = City();
        using (host)
        {
            // Along the pavement north from the start, and back down it: nothing in the way.
            var start = CityScene.StartPoint;
            var (person, keys) = OwnPerson(host, city, start);
            Run(host, 0.2);
            // The root's physics step is what moves the body: the physics moves it, the city bounds nothing.
            Assert.False(person.RigidBody!.IsKinematic);
            var before = person.Position;

            // A module's slow-down reaches the walk: half pace, about half the ground of a full walk's 5 m/s.
            person.MoveSpeedFactor = 0.5f;
            keys.Press(Engine.Input.KeyCode.W);
            Run(host, 2.0);
            keys.Release(Engine.Input.KeyCode.W);
            Run(host, 0.3);
            var slow = person.Position - before;
            Assert.InRange(slow.Z, 4f, 6f);
            Assert.Equal(0f, slow.X, 1);

            // With no key held, a carrying velocity (a conveyor, a current) still moves the person, and nothing else does.
            person.MoveSpeedFactor = 1f;
            var rest = person.Position;
            person.CarryVelocity = new Vector3(0, 0, -1.5f);
            Run(host, 1.0);
            person.CarryVelocity = null;
            Run(host, 0.3);
            var carried = person.Position - rest;
            Assert.InRange(carried.Z, -1.7f, -1.3f);
            Assert.Equal(0f, carried.X, 1);
        }
    }

    [Fact]
    public void WallsStopTheWalkAndTurnItAlongThemWhileKerbsDoNot()
    {
        var (host, city) = City();
        using (host)
        {
            // The middle block's south row: its middle building's wall stands on the block's edge.
            var wall = city.Buildings.Select(b => b.GetComponent<Engine.Physics.BoxCollider>()!.Bounds)
                .Single(b => b.Contains(new Vector3(0, 2f, -CityScene.BlockSize * 0.5f + 2f)));
            Assert.Equal(-CityScene.BlockSize * 0.5f, wall.Min.Z, 2);
            var start = new Vector3(0, CityScene.KerbHeight + 1f, wall.Min.Z - 1.5f);
            var (person, keys) = OwnPerson(host, city, start);
            Run(host, 0.2);
            // The world's axes: W north, D east.
            person.GetComponent<CityWalker>()!.View = null;

            keys.Press(Engine.Input.KeyCode.W);
            Run(host, 2.0);
            var front = person.Position;
            Assert.InRange(front.Z, wall.Min.Z - 0.6f, wall.Min.Z - 0.3f);
            Assert.Equal(start.X, front.X, 1);

            keys.Press(Engine.Input.KeyCode.D);
            Run(host, 1.0);
            keys.Release(Engine.Input.KeyCode.W);
            keys.Release(Engine.Input.KeyCode.D);
            Run(host, 0.5);
            Assert.True(person.Position.X > front.X + 1.5f, $"slid along the wall: {front} -> {person.Position}");
            Assert.True(person.Position.Z < wall.Min.Z - 0.3f, $"stayed out of the wall: {person.Position}");
        }
    }

    [Fact]
    public void WhoeverWalksOffThePierIntoTheWaterSwimsThere()
    {
        var (host, city) = City();
        using (host)
        {
            var (person, keys) = OwnPerson(host, city, new Vector3(1.2f, 1.2f, CityScene.WaterEdge + 6f));
            Run(host, 0.2);
            person.GetComponent<CityWalker>()!.View = null;
            Assert.Equal(1.05f, person.Position.Y, 1);

            // East, off the pier's side, into the water: a sideways walk, at the body's sideways pace.
            keys.Press(Engine.Input.KeyCode.D);
            Run(host, 0.75);
            keys.Release(Engine.Input.KeyCode.D);
            Assert.True(person.Position.Y < 0.5f, $"falling: {person.Position}");
            Run(host, 2.0);
            // Afloat beside the pier, head out of the water, rather than back at the start.
            Assert.True(person.Swim!.IsSwimming, $"swimming: {person.Position}");
            Assert.True(person.Position.X > 2f, $"beside the pier: {person.Position}");
            Assert.InRange(person.Position.Z, CityScene.WaterEdge + 4f, CityScene.WaterEdge + 8f);
            Assert.InRange(person.Position.Y + 1f, CityScene.WaterLevel - 0.2f, CityScene.WaterLevel + 0.8f);
        }
    }

    [Fact]
    public void APersonStandingOnTheFerryIsCarriedWithIt()
    {
        var (host, city) = City();
        using (host)
        {
            var (person, _) = OwnPerson(host, city, city.Ferry.Position + new Vector3(0.5f, 1.2f, 0.5f));
            var worst = 0f;
            for (var i = 0; i < 10 * 30; i++)
            {
                host.Step(1.0 / 30);
                var offset = person.Position - city.Ferry.Position;
                worst = MathF.Max(worst, new Vector2(offset.X - 0.5f, offset.Z - 0.5f).Length());
            }
            Assert.True(city.Ferry.Position.Z > CityScene.WaterEdge + 40f, $"the ferry went out: {city.Ferry.Position}");
            Assert.True(worst < 0.3f, $"the person drifted {worst} m on the deck");
            Assert.InRange(person.Position.Y, 1f, 1.1f);
        }
    }

    [Theory]
    [InlineData(5f, 0)]
    [InlineData(CityWalker.FootDetailDistance + 5f, 1)]
    [InlineData(CityWalker.DrawDistance + 5f, 2)]
    public void AnotherPlayersPersonKeepsLessDetailTheFurtherItIsFromTheCamera(float distance, int detail)
    {
        var (host, city) = City();
        using (host)
        {
            var view = city.Camera.Transform.Position;
            var go = GameObject.Instantiate(city.CharacterTemplate.GameObject, view + new Vector3(0, 0, distance), Quaternion.Identity);
            var net = go.GetComponent<Zyvel.GameNetwork.General.NetworkObject>()!;
            // Not yet given its id, so it stays where it is put rather than following poses that never come.
            net.Owner = new Zyvel.GameNetwork.General.NetPlayer { PlayerId = 2, AccountId = "other" };
            var walker = go.GetComponent<CityWalker>()!;
            Run(host, 0.2);
            Assert.Equal(detail, walker.Detail);
            Assert.Equal(detail == 0, walker.Figure!.FootIK.Enabled);
            Assert.Equal(detail < 2, walker.Figure.Renderer.Enabled);
            // Out of foot placement range, yet drawn: animated at half the frame rate.
            Assert.Equal(detail == 1 ? 2 : 1, walker.Figure.Animator.FrameInterval);

            // Coming near again brings the whole figure back.
            go.Transform.Position = view + new Vector3(0, 0, 3f);
            Run(host, 0.2);
            Assert.Equal(0, walker.Detail);
            Assert.True(walker.Figure.Renderer.Enabled && walker.Figure.FootIK.Enabled);
            Assert.Equal(1, walker.Figure.Animator.FrameInterval);
        }
    }

    [Fact]
    public void AnotherPlayersPersonIsSkinnedOnlyWhileTheCameraSeesIt()
    {
        var (host, city) = City();
        using (host)
        {
            host.Host.Renderer = new Engine.Rendering.RecordingRenderer(640, 360);
            var camera = city.Camera.Transform;
            var go = GameObject.Instantiate(city.CharacterTemplate.GameObject, camera.Position + camera.Forward * 8f, Quaternion.Identity);
            go.GetComponent<Zyvel.GameNetwork.General.NetworkObject>()!.Owner = new Zyvel.GameNetwork.General.NetPlayer { PlayerId = 2, AccountId = "other" };
            var body = go.GetComponent<CityWalker>()!;
            Run(host, 0.5);
            var figure = body.Figure!;
            Assert.True(figure.Renderer.IsVisible);
            var skinned = figure.Body.SkinCount;
            Run(host, 0.5);
            Assert.True(figure.Body.SkinCount > skinned, "skinned while seen");

            // Behind the camera: drawn no more, skinned no more, yet still there to be seen again.
            // Walking there, as a remote person does, moves the body every frame.
            var behind = camera.Position - camera.Forward * 8f;
            go.Transform.Position = behind;
            Run(host, 0.3);
            skinned = figure.Body.SkinCount;
            for (var i = 0; i < 15; i++)
            {
                go.Transform.Position = behind + new Vector3(0.05f * i, 0, 0);
                host.Step(1.0 / 30);
            }
            Assert.Equal(skinned, figure.Body.SkinCount);
            Assert.Equal(0, body.Detail);

            go.Transform.Position = camera.Position + camera.Forward * 8f;
            Run(host, 0.3);
            Assert.True(figure.Renderer.IsVisible);
            Assert.True(figure.Body.SkinCount > skinned, "skinned again once seen");
        }
    }
}
