using System.Numerics;
using Engine;
using Engine.Core;
using Engine.Physics;
using Engine.Rendering;
using Game.Effects;

namespace Game.Content.RenderingDemo;

/// <summary>
/// Throws paint balls now and then, in turn onto the street near the player and onto the steep board: each leaves a
/// mark where its ray meets the surface, stretched along its flight, which on the board runs downhill, then fades.
/// Main thread.
/// </summary>
public sealed class MarkThrower : Behaviour
{
    private readonly Random random = new(17);
    private DecalSettings[] settings = [];
    private float untilNext = 0.2f;
    private int thrown;

    public Transform? Around { get; set; }

    /// <summary>The steep surface every other ball is thrown at.</summary>
    public Collider? Board { get; set; }

    public float Interval { get; set; } = 0.45f;

    /// <summary>The settings of each paint, made on first use.</summary>
    public IReadOnlyList<DecalSettings> Settings => settings;

    protected override void Awake()
    {
        var texture = DemoTextures.Splat(7);
        settings = SplatPainter.Paints.Select(paint => new DecalSettings
        {
            material = new Material(paint, "Paint mark") { Shader = ShaderKind.VertexColor, RenderQueue = 3000, MainTexture = texture },
            size = new Vector2(0.7f, 1.1f),
            life = 9f,
            fade = 2.5f,
            grid = 6,
            drip = 1.1f,
            dripTime = 3.5f,
        }).ToArray();
    }

    protected override void Update()
    {
        untilNext -= Time.DeltaTime;
        if (untilNext > 0)
        {
            return;
        }
        untilNext = Interval;
        Throw();
    }

    /// <summary>Throws one ball now; the mark it left, or null when it met nothing.</summary>
    public SurfaceDecal? Throw()
    {
        thrown++;
        Vector3 target;
        if (Board is not null && EngineObject.IsAlive(Board) && thrown % 2 == 0)
        {
            var size = Board.GetComponent<MeshRenderer>()?.WorldBounds.Size ?? Vector3.One;
            target = Board.Transform.Position + new Vector3((float)(random.NextDouble() - 0.5) * size.X * 0.7f, 0.3f, (float)(random.NextDouble() - 0.5) * size.Z * 0.5f);
        }
        else
        {
            var center = Around?.Position ?? Vector3.Zero;
            target = center + new Vector3((float)(random.NextDouble() * 2 - 1) * 4f, 0, 2f + (float)random.NextDouble() * 5f);
        }
        var flight = Vector3.Normalize(new Vector3((float)(random.NextDouble() - 0.5) * 1.6f, -1f, 0.8f + (float)random.NextDouble()));
        var start = target - flight * 6f;
        if (!Physics.Raycast(start, flight, out var hit, 12f, SurfaceDecal.DecalLayerMask, QueryTriggerInteraction.Ignore))
        {
            return null;
        }
        return SurfaceDecal.Place(settings[random.Next(settings.Length)], new DecalHit
        {
            point = hit.Point, normal = hit.Normal, direction = flight * 9f, speed = 9f, collider = hit.Collider,
        });
    }
}
