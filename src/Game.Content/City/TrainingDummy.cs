using System.Numerics;
using Engine;
using Engine.Core;
using Engine.Diagnostics;
using Engine.Physics;
using Engine.Rendering;
using Game.Character;
using Game.Content.TestScene;
using Game.Core;
using Game.Core.Shared;
using Zyvel.GameNetwork.General;

namespace Game.Content.City;

/// <summary>
/// The straw training dummy on the pavement by the start: a creature a player can kick or throw at. It rocks on its
/// post when hurt, shows its health above its head, and when it falls apart the owner's game leaves its wood on the
/// ground for anyone to pick up. Main thread.
/// </summary>
public sealed class TrainingDummy : Creature
{
    /// <summary>The health a new dummy starts with.</summary>
    public const int StartHealth = 30;

    /// <summary>What a broken dummy leaves behind.</summary>
    public const string Spoils = "wood";

    private const float RockSpring = 38f;
    private const float RockDamping = 5f;

    private Transform? body;
    private Vector3 rockAxis = Vector3.UnitX;
    private float rock;
    private float rockSpeed;

    /// <summary>The swing the last hurt set going, radians (0 at rest).</summary>
    public float Rock => rock;

    /// <summary>The dummy on <paramref name="go"/>: its collider and behaviour; the look is built when it wakes.</summary>
    public static TrainingDummy Dress(GameObject go)
    {
        var collider = go.AddComponent<CapsuleCollider>();
        collider.Radius = 0.3f;
        collider.Height = 1.9f;
        collider.Center = new Vector3(0, 0.95f, 0);
        var dummy = go.AddComponent<TrainingDummy>();
        dummy.throwHitHeight = 1.2f;
        dummy.throwHitRadius = 0.45f;
        return dummy;
    }

    // Meshes do not travel with a template's copies, so every dummy dresses itself: post, sack, arms, head, health bar.
    protected override void Awake()
    {
        var straw = new Material(new Color(0.86f, 0.72f, 0.38f), "Dummy straw");
        var sack = new Material(new Color(0.66f, 0.52f, 0.34f), "Dummy sack");
        var wood = new Material(new Color(0.42f, 0.28f, 0.16f), "Dummy post");
        var paint = new Material(new Color(0.78f, 0.12f, 0.1f), "Dummy target");
        var rope = new Material(new Color(0.9f, 0.86f, 0.7f), "Dummy rope");
        var go = GameObject;

        Part(go.Transform, "Base", MeshBuilder.Cylinder(0.32f, 0.08f), wood, new Vector3(0, 0.04f, 0));
        var trunk = new GameObject("Body");
        trunk.Transform.SetParent(go.Transform, false);
        Part(trunk.Transform, "Post", MeshBuilder.Cylinder(0.05f, 1.0f), wood, new Vector3(0, 0.5f, 0));
        Part(trunk.Transform, "Sack", MeshBuilder.Capsule(0.24f, 0.8f), sack, new Vector3(0, 1.15f, 0));
        Part(trunk.Transform, "Target", MeshBuilder.Cylinder(0.13f, 0.02f), paint, new Vector3(0, 1.2f, 0.235f), Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2));
        Part(trunk.Transform, "Bull", MeshBuilder.Cylinder(0.05f, 0.025f), straw, new Vector3(0, 1.2f, 0.25f), Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2));
        Part(trunk.Transform, "Arms", MeshBuilder.Cylinder(0.04f, 1.0f), wood, new Vector3(0, 1.35f, 0), Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2));
        Part(trunk.Transform, "Left hand", MeshBuilder.Sphere(0.08f), straw, new Vector3(-0.52f, 1.35f, 0));
        Part(trunk.Transform, "Right hand", MeshBuilder.Sphere(0.08f), straw, new Vector3(0.52f, 1.35f, 0));
        Part(trunk.Transform, "Waist rope", MeshBuilder.Cylinder(0.25f, 0.04f), rope, new Vector3(0, 0.95f, 0));
        Part(trunk.Transform, "Neck rope", MeshBuilder.Cylinder(0.12f, 0.04f), rope, new Vector3(0, 1.55f, 0));
        Part(trunk.Transform, "Head", MeshBuilder.Sphere(0.17f), sack, new Vector3(0, 1.72f, 0));
        Part(trunk.Transform, "Tuft", MeshBuilder.Cylinder(0.06f, 0.1f), straw, new Vector3(0, 1.9f, 0));
        body = trunk.Transform;

        var bar = new GameObject("Health bar");
        bar.Transform.SetParent(go.Transform, false);
        bar.Transform.LocalPosition = new Vector3(0, 2.2f, 0);
        Part(bar.Transform, "Back", MeshBuilder.Box(new Vector3(0.64f, 0.09f, 0.01f)), new Material(new Color(0.12f, 0.1f, 0.1f), "Health back"), new Vector3(0, 0, 0.006f));
        var fill = new GameObject("Fill");
        fill.Transform.SetParent(bar.Transform, false);
        fill.Transform.LocalPosition = new Vector3(-0.3f, 0, 0);
        // The fill grows from its left end, so the bar empties toward the left as the dummy loses health.
        Part(fill.Transform, "Bar", MeshBuilder.Box(new Vector3(0.6f, 0.06f, 0.012f)), new Material(new Color(0.3f, 0.85f, 0.3f), "Health fill"), new Vector3(0.3f, 0, 0));
        var indicator = bar.AddComponent<ProgressIndicator>();
        indicator.indicatorMain = fill.Transform;
        progressIndicator = indicator;
    }

    protected override void Start()
    {
        base.Start();
        // The owner fills a new dummy's health; a copy learns it from the owner's parameters.
        if (Network is { IsMine: true } net && net.GetParam(HealthParam, false) is not { IsDefault: false })
        {
            MaxHealth = StartHealth;
            Health = StartHealth;
            RefreshBar();
        }
    }

    public override void OnHurt(Vector3 point, Vector3 direction)
    {
        var push = direction with { Y = 0 };
        if (push.LengthSquared() < 1e-6f)
        {
            push = Transform.Position - point;
            push.Y = 0;
        }

        if (push.LengthSquared() < 1e-6f)
        {
            push = Transform.Forward;
        }

        push = Vector3.Normalize(push);
        rockAxis = Vector3.Cross(Vector3.UnitY, push);
        rockSpeed += 4.5f;
    }

    /// <summary>On the owner's game the broken dummy's wood drops where it stood.</summary>
    public override void NetDeath(NetPlayer sender)
    {
        base.NetDeath(sender);
        if (Network is not { IsMine: true })
        {
            return;
        }

        if (ShareResource.IfPresent?.AllResources.FirstOrDefault(r => r is not null && r.name == Spoils) is not { } wood)
        {
            Log.Warning($"[Creature] a broken training dummy has no \"{Spoils}\" resource to leave behind.");
            return;
        }

        wood.PlaceWorldMade(Transform.Position + new Vector3(0, 0.15f, 0));
    }

    protected override void Update()
    {
        var dt = Time.DeltaTime;
        if (dt <= 0f || (rock == 0f && rockSpeed == 0f))
        {
            return;
        }

        rockSpeed += ((-RockSpring * rock) - (RockDamping * rockSpeed)) * dt;
        rock = Math.Clamp(rock + (rockSpeed * dt), -0.6f, 0.6f);
        if (MathF.Abs(rock) < 1e-3f && MathF.Abs(rockSpeed) < 1e-2f)
        {
            rock = 0f;
            rockSpeed = 0f;
        }

        if (body is not null)
        {
            body.LocalRotation = Quaternion.CreateFromAxisAngle(rockAxis, rock);
        }
    }

    private static void Part(Transform parent, string name, Mesh mesh, Material material, Vector3 at, Quaternion? turn = null)
    {
        var part = new GameObject(name);
        part.Transform.SetParent(parent, false);
        part.Transform.LocalPosition = at;
        part.Transform.LocalRotation = turn ?? Quaternion.Identity;
        part.AddComponent<MeshRenderer>().Set(mesh, material);
    }
}
