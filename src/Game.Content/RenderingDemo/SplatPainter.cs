using System.Numerics;
using Engine;
using Engine.Core;
using Engine.Physics;
using Engine.Rendering;

namespace Game.Content.RenderingDemo;

/// <summary>
/// Throws paint around the player now and then: each splat lands where a ray from above meets the ground,
/// stretched along its throw, projected onto what lies there (it drapes over the speed bumps), and fades out;
/// the set keeps its cap, so the oldest give way. Each landing kicks up a puff of paint from a pool of systems.
/// </summary>
public sealed class SplatPainter : Behaviour
{
    /// <summary>The paints thrown in the scene.</summary>
    internal static readonly Color[] Paints =
    [
        new(0.85f, 0.18f, 0.22f), new(0.2f, 0.55f, 0.95f), new(0.98f, 0.78f, 0.15f), new(0.35f, 0.8f, 0.35f), new(0.75f, 0.3f, 0.85f),
    ];

    private readonly Random random = new(5);
    private float untilNext;

    public Transform? Around { get; set; }

    public Material? Material { get; set; }

    /// <summary>The puffs of paint splashed up where a splat lands; none when null.</summary>
    public ParticleSystemPool? Puffs { get; set; }

    /// <summary>How deep a splat reaches into what it lands on, in metres (half above the point it hit, half below).</summary>
    public float Depth { get; set; } = 1.2f;

    /// <summary>Seconds between splats.</summary>
    public float Interval { get; set; } = 0.5f;

    protected override void Update()
    {
        untilNext -= Time.DeltaTime;
        if (untilNext > 0 || Material is null)
        {
            return;
        }
        untilNext = Interval;
        var center = Around?.Position ?? Vector3.Zero;
        var offset = new Vector3((float)(random.NextDouble() * 2 - 1) * 7f, 0, (float)(random.NextDouble() * 2 - 1) * 7f + 4f);
        var throwDirection = Vector3.Normalize(new Vector3((float)(random.NextDouble() - 0.5), -1.5f, (float)(random.NextDouble() - 0.5)));
        var start = center + offset - throwDirection * 8f;
        var size = 0.9f + (float)random.NextDouble() * 0.9f;
        var paint = Paints[random.Next(Paints.Length)];
        var splat = Decals.ProjectUnderRay(new Ray(start, throwDirection), 30f, Physics.DefaultRaycastLayers, new Vector2(size * 1.3f, size), Depth, Material, paint, life: 8f, fade: 2f);
        if (splat is not null && Puffs?.Play(splat.Position + splat.Normal * 0.05f, MathX.FromToRotation(Vector3.UnitZ, splat.Normal)) is { } puff)
        {
            puff.StartColor = paint;
        }
    }
}
