using System.Numerics;
using Engine;
using Engine.Core;
using Engine.Physics;
using Engine.Rendering;
using Game.Content.TestScene;
using Game.Places.Football;
using Zyvel.GameNetwork.General;

namespace Game.Content.City;

/// <summary>
/// The city's football: the networked template of the ball, a white ball with dark patches, and the ball on the
/// pitch in the park's corner nearest the start that a running player takes along and kicks (key 5). Main thread.
/// </summary>
public sealed class CityFootball : Behaviour
{
    public const string TemplateName = "Football";

    public const float Radius = 0.11f;

    /// <summary>Where the ball lies at first and comes back to when it is lost: the pitch's centre spot, dropped from just above it.</summary>
    public static readonly Vector3 BallPoint = CityPitch.CentreSpot + new Vector3(0, Radius + 0.02f, 0);

    public NetworkObject Template { get; private set; } = null!;

    public static CityFootball Build()
    {
        var net = CityKeeper.MakeTemplate(TemplateName, go => Dress(go));
        var football = new GameObject("City football").AddComponent<CityFootball>();
        football.Template = net;
        CityKeeper.Keep(net, BallPoint, 10f);
        return football;
    }

    /// <summary>The ball's body, look and behaviour on <paramref name="go"/>.</summary>
    public static Ball Dress(GameObject go)
    {
        var body = go.AddComponent<Rigidbody>();
        body.Mass = 0.43f;
        body.Drag = 0.35f;
        body.AngularDrag = 0.6f;
        go.AddComponent<SphereCollider>().Radius = Radius;
        go.AddComponent<NetworkPhysics>();
        go.AddComponent<BallLook>();
        go.AddComponent<BallHome>();
        return go.AddComponent<Ball>();
    }

    /// <summary>A white ball with twelve dark patches, built when the ball wakes (meshes do not travel with a template's copies).</summary>
    public sealed class BallLook : Behaviour
    {
        protected override void Awake()
        {
            var look = new GameObject("Look");
            look.Transform.SetParent(Transform, false);
            look.AddComponent<MeshRenderer>().Set(MeshBuilder.Sphere(Radius, 12, 16), new Material(new Color(0.96f, 0.96f, 0.94f), "Ball leather"));
            // The patches sit where an icosahedron's corners meet the surface, as on a stitched ball.
            var patch = new Material(new Color(0.1f, 0.1f, 0.12f), "Ball patch");
            var mesh = MeshBuilder.Sphere(Radius * 0.36f, 6, 8);
            var golden = (1f + MathF.Sqrt(5f)) / 2f;
            foreach (var (a, b) in new[] { (1f, golden), (-1f, golden), (1f, -golden), (-1f, -golden) })
            {
                foreach (var corner in new[] { new Vector3(0, a, b), new Vector3(a, b, 0), new Vector3(b, 0, a) })
                {
                    var part = new GameObject("Patch");
                    part.Transform.SetParent(look.Transform, false);
                    part.Transform.LocalPosition = Vector3.Normalize(corner) * (Radius * 0.8f);
                    part.AddComponent<MeshRenderer>().Set(mesh, patch);
                }
            }
        }
    }

    /// <summary>A ball kicked off the edge of the world or far away comes back to its spot (on its owner's game).</summary>
    public sealed class BallHome : Behaviour
    {
        /// <summary>Beyond this distance from its spot, left lying, the ball goes back, metres.</summary>
        public const float Far = 60f;

        private float away;

        protected override void FixedUpdate()
        {
            if (GetComponent<Ball>() is not { IsLocal: true } ball || ball.Body is not { } rb)
            {
                return;
            }

            var lost = rb.Position.Y < BallPoint.Y - 8f;
            away = Vector3.Distance(rb.Position, BallPoint) > Far && ball.Controller is null ? away + Time.FixedDeltaTime : 0f;
            if (lost || away > 15f)
            {
                away = 0f;
                rb.Velocity = Vector3.Zero;
                rb.AngularVelocity = Vector3.Zero;
                rb.Position = BallPoint;
            }
        }
    }
}
