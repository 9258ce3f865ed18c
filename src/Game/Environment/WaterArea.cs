using System.Numerics;
using Engine;
using Engine.Core;
using Engine.Physics;
using Engine.Rendering;
using Game.Core;
using Game.Core.Scene;
using Zyvel.GameNetwork.General;

namespace Game.CityEnvironment;

/// <summary>
/// A box-shaped body of water (a lake, a pool, the harbour). Once per physics step it keeps every rigid body with a
/// collider inside afloat and drags it toward the water's <see cref="flow"/>; it tells bodies that handle water
/// themselves (<see cref="IWaterListener"/>) when they enter and leave and throws a splash when a plain body falls
/// in fast; it answers where its surface is and how deep a point lies; and it tints its surface with the time of
/// day's water colours. Every enabled area of the host sits in one list, so queries over all water need no scene
/// search. Main thread (trigger calls and physics steps run on it).
/// </summary>
public sealed class WaterArea : Behaviour, ITriggerReceiver
{
    /// <summary>The lowest finite float: the height <see cref="TryGetWaterHeight"/> gives over no water.</summary>
    public const float NoWater = float.MinValue;

    /// <summary>Seconds a splash stays before it is removed.</summary>
    public const float SplashLifetime = 4f;

    /// <summary>The side of the surface mesh the surface is scaled from, in metres.</summary>
    public const float SurfaceMeshSize = 10f;

    /// <summary>Bounds flatter than this count as this high when the submerged part is worked out.</summary>
    public const float MinBodyHeight = 0.01f;

    public const string ShallowColorName = "_ShallowColor";
    public const string MidColorName = "_MidColor";
    public const string DeepColorName = "_DeepColor";
    public const string FoamColorName = "_FoamColor";
    public const string CausticColorName = "_CausticColor";

    private static readonly ServiceKey<Registry> RegistrySlot = new("WaterArea.Registry");

    /// <summary>Upward acceleration per unit of submerged fraction, in multiples of gravity.</summary>
    [SerializeField]
    public float buoyancy = 1.6f;

    /// <summary>Rate at which a submerged body's velocity is pulled toward <see cref="flow"/>, per second and unit of submerged fraction.</summary>
    [SerializeField]
    public float drag = 2.5f;

    [SerializeField]
    public float angularDrag = 1.5f;

    /// <summary>The current's world velocity, metres per second.</summary>
    [SerializeField]
    public Vector3 flow;

    /// <summary>The flat surface object, a child of the area carrying a renderer.</summary>
    [SerializeField]
    public Transform? surface;

    /// <summary>The view's look under water, its far layer and the wet lens after surfacing: for the water view.</summary>
    [SerializeField]
    public Material? underwater;

    [SerializeField]
    public Material? farLayer;

    [SerializeField]
    public Material? wetLens;

    /// <summary>The wake template, read by water vehicles from the first area they are in.</summary>
    [SerializeField]
    public GameObject? wakePrefab;

    [SerializeField]
    public GameObject? splashPrefab;

    /// <summary>Downward speed above which a plain body falling in makes a splash, metres per second.</summary>
    [SerializeField]
    public float splashSpeed = 2f;

    private readonly List<Collider> inside = new();
    private List<TrackedBody> current = new();
    private List<TrackedBody> next = new();
    private BoxCollider? box;
    private MeshRenderer? surfaceRenderer;
    private Material? ownMaterial;

    /// <summary>The enabled areas of the current host, in the order they were enabled.</summary>
    public static IReadOnlyList<WaterArea> EnabledAreas => RegistrySlot.GetOrCreate(static () => new Registry()).Areas;

    /// <summary>Whether a colour set has been given.</summary>
    public static bool HasWaterColors => RegistrySlot.GetOrCreate(static () => new Registry()).HasColors;

    /// <summary>The last colour set given (the underwater values are for the water view).</summary>
    public static WaterColors CurrentWaterColors => RegistrySlot.GetOrCreate(static () => new Registry()).Colors;

    /// <summary>The box volume, looked up once.</summary>
    public BoxCollider? Box => box ??= GetComponent<BoxCollider>();

    /// <summary>The world bounds of the box volume (empty at the area's position without one).</summary>
    public Bounds WorldBounds => Box is { } b ? b.Bounds : new Bounds(Transform.Position, Vector3.Zero);

    /// <summary>The top of the box volume.</summary>
    public float SurfaceHeight => WorldBounds.Max.Y;

    /// <summary>The surface renderer's material, or none without a surface renderer.</summary>
    public Material? SurfaceMaterial => surfaceRenderer?.GetSharedMaterial(0);

    /// <summary>The bodies inside as of the last physics step.</summary>
    public IReadOnlyList<TrackedBody> Bodies => current;

    /// <summary>The colliders inside, as the trigger reported them.</summary>
    public IReadOnlyList<Collider> Colliders => inside;

    /// <summary>
    /// The height of the highest water surface over <paramref name="point"/> (its height not tested; a point on a
    /// side face counts as over the water), or false and <see cref="NoWater"/> when there is none.
    /// </summary>
    public static bool TryGetWaterHeight(Vector3 point, out float height)
    {
        height = NoWater;
        foreach (var area in EnabledAreas)
        {
            var bounds = area.WorldBounds;
            var min = bounds.Min;
            var max = bounds.Max;
            if (point.X < min.X || point.X > max.X || point.Z < min.Z || point.Z > max.Z)
            {
                continue;
            }

            height = MathF.Max(height, max.Y);
        }

        return height > NoWater;
    }

    /// <summary>Keeps the colour set and gives it to every enabled area; the weather hands one whenever it applies a state.</summary>
    public static void SetWaterColors(in WaterColors colors)
    {
        var registry = RegistrySlot.GetOrCreate(static () => new Registry());
        registry.Colors = colors;
        registry.HasColors = true;
        foreach (var area in registry.Areas)
        {
            area.ApplyWaterColors();
        }
    }

    /// <summary>A record of <paramref name="body"/>: its listener and networked identity looked up once, empty bounds.</summary>
    public static TrackedBody MakeTrackedBody(Rigidbody body) =>
        new(body, body.GetComponent<IWaterListener>(), body.GetComponent<NetworkObject>());

    /// <summary>The index of the first record of <paramref name="list"/> for <paramref name="body"/>, or −1.</summary>
    public static int IndexOfBody(List<TrackedBody> list, Rigidbody body)
    {
        for (var i = 0; i < list.Count; i++)
        {
            if (ReferenceEquals(list[i].Body, body))
            {
                return i;
            }
        }

        return -1;
    }

    /// <summary>How much of <paramref name="bounds"/> lies below a surface at <paramref name="top"/>, 0..1; flat bounds count as <see cref="MinBodyHeight"/> high.</summary>
    public static float SubmergedFraction(float top, Bounds bounds) =>
        Math.Clamp((top - bounds.Min.Y) / MathF.Max(bounds.Size.Y, MinBodyHeight), 0f, 1f);

    public bool Contains(Vector3 point) => WorldBounds.Contains(point);

    /// <summary>How far <paramref name="point"/> lies below the surface (negative above it).</summary>
    public float DepthAt(Vector3 point) => SurfaceHeight - point.Y;

    /// <summary>Throws the splash on the surface over <paramref name="point"/>; it goes by itself after <see cref="SplashLifetime"/>.</summary>
    public void Splash(Vector3 point)
    {
        if (splashPrefab is null)
        {
            return;
        }

        var copy = GameObject.Instantiate(splashPrefab, new Vector3(point.X, SurfaceHeight, point.Z), Quaternion.Identity);
        GameObject.Destroy(copy, SplashLifetime);
    }

    /// <summary>Writes the time of day's colours to this area's own copy of its surface material.</summary>
    public void ApplyWaterColors()
    {
        var registry = RegistrySlot.GetOrCreate(static () => new Registry());
        if (!registry.HasColors || surfaceRenderer is null || surfaceRenderer.GetSharedMaterial(0) is not { } shared)
        {
            return;
        }

        if (ownMaterial is null)
        {
            ownMaterial = new Material(shared);
            surfaceRenderer.Material = ownMaterial;
        }

        var c = registry.Colors;
        // Our renderer draws the surface in the material's own colour: the middle depth's colour is that one.
        ownMaterial.Color = c.Mid;
        ownMaterial.SetColor(ShallowColorName, c.Shallow);
        ownMaterial.SetColor(MidColorName, c.Mid);
        ownMaterial.SetColor(DeepColorName, c.Deep);
        ownMaterial.SetColor(FoamColorName, c.Foam);
        ownMaterial.SetColor(CausticColorName, c.Caustic);
    }

    /// <summary>
    /// What the scene builder does once the box is sized: the box becomes a trigger on "Ignore Raycast" and the
    /// surface, unless it is the area's own object, sits on the box's top face, scaled from a mesh
    /// <see cref="SurfaceMeshSize"/> square.
    /// </summary>
    public void PrepareVolume()
    {
        if (Box is not { } b)
        {
            return;
        }

        b.IsTrigger = true;
        GameObject.Layer = GameLayers.IgnoreRaycast;
        if (surface is not null && !ReferenceEquals(surface, Transform))
        {
            surface.LocalPosition = b.Center + new Vector3(0, b.Size.Y * 0.5f, 0);
            surface.LocalRotation = Quaternion.Identity;
            surface.LocalScale = new Vector3(b.Size.X / SurfaceMeshSize, 1f, b.Size.Z / SurfaceMeshSize);
        }
    }

    void ITriggerReceiver.OnTriggerEnter(Collider other)
    {
        if (other.AttachedRigidbody is null || other.GetComponent<AmbientListenerProbe>() is not null || inside.Contains(other))
        {
            return;
        }

        inside.Add(other);
    }

    void ITriggerReceiver.OnTriggerExit(Collider other) => inside.Remove(other);

    protected override void OnEnable()
    {
        surfaceRenderer = surface is null ? null : surface.GetComponent<MeshRenderer>();
        var registry = RegistrySlot.GetOrCreate(static () => new Registry());
        registry.Areas.Add(this);
        GameScenePorts.Current.Water = static () => WeatherPort.Shared;
        ApplyWaterColors();
    }

    protected override void OnDisable()
    {
        RegistrySlot.GetOrCreate(static () => new Registry()).Areas.Remove(this);
        inside.Clear();
        next.Clear();
        // Everyone inside hears that they left, at once, and the current list ends empty.
        UpdateEnterExit();
    }

    protected override void OnDestroy() => ownMaterial = null;

    protected override void FixedUpdate()
    {
        if (inside.Count == 0 && current.Count == 0)
        {
            return;
        }

        GatherBodies();
        UpdateEnterExit();
        var top = SurfaceHeight;
        foreach (var record in current)
        {
            if (record.Listener is null)
            {
                ApplyBuoyancy(record, top);
            }
        }
    }

    private void GatherBodies()
    {
        next.Clear();
        for (var i = inside.Count - 1; i >= 0; i--)
        {
            var collider = inside[i];
            if (collider.IsDestroyed || !collider.Enabled || !collider.GameObject.ActiveInHierarchy || collider.AttachedRigidbody is not { } body)
            {
                inside.RemoveAt(i);
                continue;
            }

            var bounds = collider.Bounds;
            var at = IndexOfBody(next, body);
            if (at >= 0)
            {
                next[at].Bounds.Encapsulate(bounds);
                continue;
            }

            var known = IndexOfBody(current, body);
            var record = known >= 0 ? current[known] : MakeTrackedBody(body);
            record.Bounds = bounds;
            next.Add(record);
        }
    }

    private void UpdateEnterExit()
    {
        foreach (var record in current)
        {
            if (IndexOfBody(next, record.Body) < 0 && !record.Body.IsDestroyed && record.Listener is { } listener)
            {
                listener.OnWaterExit(this);
            }
        }

        foreach (var record in next)
        {
            if (IndexOfBody(current, record.Body) >= 0)
            {
                continue;
            }

            if (record.Listener is { } listener)
            {
                listener.OnWaterEnter(this);
            }
            else if (record.Body.Velocity.Y < -splashSpeed)
            {
                Splash(record.Bounds.Center);
            }
        }

        (current, next) = (next, current);
    }

    private void ApplyBuoyancy(TrackedBody record, float top)
    {
        var body = record.Body;
        if (body.IsDestroyed)
        {
            return;
        }

        // A networked body is pushed on its owner's client only, so it floats once, not once per client.
        if (record.NetworkObject is { } net && (net.IsDestroyed || !net.IsLocallyOwned))
        {
            return;
        }

        if (body.IsKinematic)
        {
            return;
        }

        var s = SubmergedFraction(top, record.Bounds);
        if (s <= 0f)
        {
            return;
        }

        body.AddForce(-Physics.Gravity * (s * buoyancy), ForceMode.Acceleration);
        body.AddForce((flow - body.Velocity) * (s * drag), ForceMode.Acceleration);
        body.AddTorque(-body.AngularVelocity * (angularDrag * s), ForceMode.Acceleration);
    }

    /// <summary>One rigid body with at least one collider inside an area, and the world bounds of those colliders.</summary>
    public sealed class TrackedBody(Rigidbody body, IWaterListener? listener, NetworkObject? networkObject)
    {
        public Rigidbody Body { get; } = body;

        /// <summary>The listener on the body's object, looked up once; such a body is not pushed.</summary>
        public IWaterListener? Listener { get; } = listener;

        /// <summary>The body's networked identity, looked up once.</summary>
        public NetworkObject? NetworkObject { get; } = networkObject;

        /// <summary>The bounds of the body's colliders inside the area this step.</summary>
        public Bounds Bounds;
    }

    private sealed class Registry
    {
        public List<WaterArea> Areas { get; } = new();

        public bool HasColors { get; set; }

        public WaterColors Colors { get; set; }
    }

    /// <summary>Where the weather hands the time of day's water colours.</summary>
    private sealed class WeatherPort : IWaterLook
    {
        public static readonly WeatherPort Shared = new();

        public void Apply(in WaterColors colors) => SetWaterColors(colors);
    }
}
