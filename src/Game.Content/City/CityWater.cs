using System.Numerics;
using Engine;
using Engine.Audio;
using Engine.Core;
using Engine.Physics;
using Engine.Rendering;
using Game.Character;
using Game.CityEnvironment;
using Game.Content.TestScene;

namespace Game.Content.City;

/// <summary>
/// The harbour's water and the ground's surface kinds: the water area under the harbour's surface with its splash
/// and a swimmer's wake, the stone steps down the pier's side where swimmers climb out, wooden crates that float
/// off the pier, and the surface areas of the park's grass, the pier's planks and the harbour's water over the
/// streets' asphalt, the global kind. Built into the current host's active scene on its main thread.
/// </summary>
public sealed class CityWater
{
    /// <summary>How deep the harbour's water area reaches below the surface.</summary>
    public const float HarbourDepth = 8f;

    /// <summary>The current along the quay, metres per second.</summary>
    public static readonly Vector3 HarbourFlow = new(0.25f, 0f, 0.05f);

    /// <summary>Where the crates are dropped: off the pier's sides.</summary>
    public static readonly IReadOnlyList<Vector3> CrateDrops =
    [
        new(-4.5f, 2.5f, CityScene.WaterEdge + 5f),
        new(5f, 3.5f, CityScene.WaterEdge + 9f),
        new(-6f, 4f, CityScene.WaterEdge + 15f),
        new(4.2f, 2.8f, CityScene.WaterEdge + 20f),
    ];

    /// <summary>The pier steps: how many, each one's rise and tread, and how far the lowest one's landing runs.</summary>
    public const int StepCount = 9;
    public const float StepRise = 0.25f;
    public const float StepTread = 0.4f;
    public const float LandingLength = 1.4f;

    /// <summary>The pier's deck, as the city lays it: the planks' top and its half-width; and how wide the steps are and how far along the pier they lie.</summary>
    public const float PierTop = 0.05f;
    public const float PierHalfWidth = 2f;
    public const float StepsWidth = 2.4f;
    public const float StepsAlongPier = 12.5f;

    private readonly List<HarbourCrate> crates = new();
    private readonly List<BoxCollider> steps = new();

    private CityWater()
    {
    }

    public WaterArea Harbour { get; private set; } = null!;

    public IReadOnlyList<HarbourCrate> Crates => crates;

    /// <summary>The pier's stone steps, top first: the one way a swimmer climbs out of the harbour.</summary>
    public IReadOnlyList<BoxCollider> Steps => steps;

    /// <summary>The top of the lowest step, the landing a swimmer pulls itself out onto.</summary>
    public static float LandingTop => PierTop - (StepRise * StepCount);

    /// <summary>The middle of the landing's top.</summary>
    public static Vector3 LandingCentre => new(
        PierHalfWidth + (StepTread * (StepCount - 1)) + (LandingLength * 0.5f), LandingTop, CityScene.WaterEdge + StepsAlongPier);

    public SurfaceArea Asphalt { get; private set; } = null!;

    public SurfaceArea Grass { get; private set; } = null!;

    public SurfaceArea Wood { get; private set; } = null!;

    public SurfaceArea Water { get; private set; } = null!;

    public static CityWater Build(GameObject surfaceRenderer)
    {
        var water = new CityWater();
        water.BuildHarbour(surfaceRenderer);
        water.BuildSurfaces();
        water.BuildCrates();
        water.BuildSteps();
        return water;
    }

    /// <summary>The splash thrown where something falls in: a burst of spray and its sound.</summary>
    public static GameObject SplashTemplate()
    {
        var template = GameObject.NewTemplate("Splash");
        // The splash is placed unrotated: the spray rises from a child turned to throw its cone upward.
        var sprayObject = GameObject.NewTemplate("Spray");
        sprayObject.Transform.SetParent(template.Transform, worldPositionStays: false);
        sprayObject.Transform.LocalRotation = MathX.Euler(-90, 0, 0);
        var spray = sprayObject.AddComponent<ParticleSystem>();
        spray.Material = new Material(new Color(0.85f, 0.93f, 1f, 0.85f), "Spray") { Unlit = true, RenderQueue = 3000 };
        spray.SimulationSpace = SimulationSpace.World;
        spray.Looping = false;
        spray.Duration = 1.2f;
        spray.RateOverTime = 0f;
        spray.Bursts.Add(new ParticleBurst(0f, 46));
        spray.Shape = ParticleShape.Cone;
        spray.ShapeRadius = 0.5f;
        spray.ShapeAngle = 35f;
        spray.StartSpeed = new MinMaxCurve(2.5f, 5f);
        spray.StartLifetime = new MinMaxCurve(0.6f, 1.1f);
        spray.StartSize = new MinMaxCurve(0.12f, 0.3f);
        spray.GravityModifier = 1f;
        spray.SizeOverLifetime = new Curve((0, 1f), (1, 0.3f));
        var sound = template.AddComponent<AudioSource>();
        sound.Clip = CitySounds.Splash;
        sound.SpatialBlend = 1f;
        sound.MinDistance = 2f;
        sound.MaxDistance = 60f;
        sound.PlayOnAwake = true;
        return template;
    }

    /// <summary>
    /// The wake a swimmer (or a jet ski) leaves: pale rings spreading on the surface, foam flecks thrown up where it
    /// moves, and bubbles rising from a diver below.
    /// </summary>
    public static GameObject WakeTemplate()
    {
        var template = GameObject.NewTemplate("Wake");
        var wake = template.AddComponent<WaterWake>();
        wake.ripples = Particles(template, "Ripples", Vector3.Zero, -90f, new Color(0.86f, 0.93f, 0.97f, 0.35f));
        wake.ripples.Shape = ParticleShape.Sphere;
        wake.ripples.ShapeRadius = 0.35f;
        wake.ripples.StartSpeed = new MinMaxCurve(0.05f, 0.2f);
        wake.ripples.StartLifetime = new MinMaxCurve(1f, 1.6f);
        wake.ripples.StartSize = new MinMaxCurve(0.12f, 0.2f);
        wake.ripples.SizeOverLifetime = new Curve((0, 0.5f), (1, 2f));
        wake.ripples.RateOverTime = wake.idleRipples;
        wake.foam = Particles(template, "Foam", Vector3.Zero, -90f, new Color(1f, 1f, 1f, 0.9f));
        wake.foam.ShapeRadius = 0.3f;
        wake.foam.ShapeAngle = 50f;
        wake.foam.StartSpeed = new MinMaxCurve(0.4f, 1.1f);
        wake.foam.StartLifetime = new MinMaxCurve(0.3f, 0.6f);
        wake.foam.StartSize = new MinMaxCurve(0.05f, 0.12f);
        wake.foam.GravityModifier = 0.6f;
        wake.foam.RateOverTime = wake.idleFoam;
        // The bubbles come up from where a diver swims, its dive depth below the surface.
        wake.bubbles = Particles(template, "Bubbles", new Vector3(0, -(SwimController.DiveDepth + 0.9f), 0), -90f, new Color(0.8f, 0.92f, 1f, 0.7f));
        wake.bubbles.ShapeRadius = 0.25f;
        wake.bubbles.ShapeAngle = 15f;
        wake.bubbles.StartSpeed = new MinMaxCurve(0.8f, 1.4f);
        wake.bubbles.StartLifetime = new MinMaxCurve(1.2f, 1.8f);
        wake.bubbles.StartSize = new MinMaxCurve(0.04f, 0.09f);
        wake.bubbles.RateOverTime = 0f;
        return template;
    }

    private static ParticleSystem Particles(GameObject template, string name, Vector3 at, float pitch, Color color)
    {
        var holder = GameObject.NewTemplate(name);
        holder.Transform.SetParent(template.Transform, worldPositionStays: false);
        holder.Transform.LocalPosition = at;
        holder.Transform.LocalRotation = MathX.Euler(pitch, 0, 0);
        var system = holder.AddComponent<ParticleSystem>();
        system.Material = new Material(color, "Wake " + name) { Unlit = true, RenderQueue = 3000 };
        system.SimulationSpace = SimulationSpace.World;
        system.Looping = true;
        system.Duration = 1f;
        system.GravityModifier = 0f;
        var fade = new Gradient();
        fade.AddColorKey(0, Color.White);
        fade.AddColorKey(1, Color.White);
        fade.AddAlphaKey(0, 1f);
        fade.AddAlphaKey(1, 0f);
        system.ColorOverLifetime = fade;
        return system;
    }

    /// <summary>
    /// Stone steps down from the pier's east side into the water, the highest a short step below the planks and the
    /// lowest a landing a little under the surface, within a swimmer's reach. They run out from the pier rather than
    /// along it, so that nobody on them walks with the planks over their head. The harbour has no floor, so these
    /// are the way out of it; the blocks reach down well below a swimmer's feet so that nobody swims in under them.
    /// </summary>
    private void BuildSteps()
    {
        var bottom = CityScene.WaterLevel - 3.3f;
        var z = CityScene.WaterEdge + StepsAlongPier;
        var box = MeshBuilder.Box(Vector3.One);
        var parts = new List<(Mesh, Matrix4x4)>();
        var holder = new GameObject("Pier steps");
        for (var k = 0; k < StepCount; k++)
        {
            var top = PierTop - (StepRise * (k + 1));
            var length = k == StepCount - 1 ? LandingLength : StepTread;
            var size = new Vector3(length, top - bottom, StepsWidth);
            var centre = new Vector3(PierHalfWidth + (StepTread * k) + (length * 0.5f), (top + bottom) * 0.5f, z);
            var step = new GameObject("Pier step " + (k + 1));
            step.Transform.SetParent(holder.Transform, worldPositionStays: false);
            step.Transform.Position = centre;
            var collider = step.AddComponent<BoxCollider>();
            collider.Size = size;
            steps.Add(collider);
            parts.Add((box, Matrix4x4.CreateScale(size) * Matrix4x4.CreateTranslation(centre)));
            // A darker nosing at each step's edge shows the flight from the pier.
            parts.Add((box, Matrix4x4.CreateScale(0.06f, 0.05f, StepsWidth + 0.02f) * Matrix4x4.CreateTranslation(PierHalfWidth + (StepTread * k) + 0.03f, top - 0.02f, z)));
        }

        var mesh = Mesh.Combine(parts.ToArray(), "Pier steps");
        holder.AddComponent<MeshRenderer>().Set(mesh, new Material(new Color(0.52f, 0.5f, 0.47f), "Step stone"));
    }

    private void BuildHarbour(GameObject surfaceRenderer)
    {
        var width = (CityScene.HalfExtent * 2f) + 160f;
        var holder = new GameObject("Harbour");
        holder.SetActive(false);
        holder.Transform.Position = new Vector3(0, CityScene.WaterLevel - (HarbourDepth * 0.5f), CityScene.WaterEdge + 60f);
        holder.AddComponent<BoxCollider>().Size = new Vector3(width, HarbourDepth, 120f);
        surfaceRenderer.Transform.SetParent(holder.Transform, worldPositionStays: false);
        Harbour = holder.AddComponent<WaterArea>();
        Harbour.surface = surfaceRenderer.Transform;
        Harbour.flow = HarbourFlow;
        Harbour.splashPrefab = SplashTemplate();
        Harbour.wakePrefab = WakeTemplate();
        Harbour.PrepareVolume();
        holder.SetActive(true);
    }

    private void BuildSurfaces()
    {
        Asphalt = Surface("Surface: asphalt", null, Vector3.Zero, CitySounds.StepAsphalt, new Color(0.3f, 0.3f, 0.32f), global: true);
        var park = CityScene.BlockCenter(CityScene.ParkBlock.Column, CityScene.ParkBlock.Row);
        Grass = Surface("Surface: grass", new Vector3(CityScene.BlockSize, 3f, CityScene.BlockSize), park + new Vector3(0, 1f, 0), CitySounds.StepGrass, new Color(0.42f, 0.36f, 0.22f));
        Wood = Surface("Surface: pier", new Vector3(4f, 3f, 24f), new Vector3(0, 1f, CityScene.WaterEdge + 12f), CitySounds.StepWood, new Color(0.55f, 0.45f, 0.35f));
        // The water's kind stays under the pier's planks: whoever stands on the pier is on wood, a swimmer in the water.
        Water = Surface("Surface: water", new Vector3(Harbour.WorldBounds.Size.X, 2f, 120f), new Vector3(0, CityScene.WaterLevel - 1f, CityScene.WaterEdge + 60f), CitySounds.Paddle, new Color(0.9f, 0.95f, 1f));
        Water.swim = CitySounds.Paddle;
    }

    private static SurfaceArea Surface(string name, Vector3? size, Vector3 center, AudioClip step, Color tyre, bool global = false)
    {
        var holder = new GameObject(name);
        holder.SetActive(false);
        holder.Transform.Position = center;
        if (size is { } s)
        {
            holder.AddComponent<BoxCollider>().Size = s;
        }

        var area = holder.AddComponent<SurfaceArea>();
        area.global = global;
        area.footstep = step;
        area.tintTyreParticles = true;
        area.tyreParticleColor = tyre;
        area.PrepareVolume();
        holder.SetActive(true);
        return area;
    }

    private void BuildCrates()
    {
        var box = MeshBuilder.Box(Vector3.One);
        var planks = new Material(new Color(0.62f, 0.45f, 0.26f), "Crate planks");
        var bands = new Material(new Color(0.36f, 0.25f, 0.14f), "Crate bands");
        for (var i = 0; i < CrateDrops.Count; i++)
        {
            var crate = new GameObject("Harbour crate " + (i + 1));
            crate.Transform.Position = CrateDrops[i];
            crate.Transform.Rotation = MathX.Euler(0, i * 37f, 0);
            crate.AddComponent<MeshRenderer>().Set(box, planks);
            foreach (var y in new[] { -0.3f, 0.3f })
            {
                var band = new GameObject("Band");
                band.Transform.SetParent(crate.Transform, worldPositionStays: false);
                band.Transform.LocalPosition = new Vector3(0, y, 0);
                band.Transform.LocalScale = new Vector3(1.04f, 0.12f, 1.04f);
                band.AddComponent<MeshRenderer>().Set(box, bands);
            }

            crate.AddComponent<BoxCollider>();
            var body = crate.AddComponent<Rigidbody>();
            body.Mass = 25f;
            // A crate knocked by a throw or a bumping boat drifts off; it is never flung across the harbour.
            crate.AddComponent<Game.Items.AccelerationLimiter>();
            var drift = crate.AddComponent<HarbourCrate>();
            drift.Drop = CrateDrops[i];
            crates.Add(drift);
        }
    }
}
