using System.Numerics;
using Engine;
using Engine.Core;
using Engine.Rendering;

namespace Game.Effects;

/// <summary>
/// A ring on the ground that grows from nothing to <see cref="radius"/> again and again (a marker around a place or a
/// target), fading in quickly and out slowly, followed by fainter echo rings. The look is the ring's material; this
/// drives each ring's size and its "_Fade" and "_EdgeWidth" values. Main thread.
/// </summary>
public sealed class ScanPulse : Behaviour
{
    public const string FadeProperty = "_Fade";
    public const string EdgeWidthProperty = "_EdgeWidth";

    /// <summary>The first ring; the echoes are copies of it made beside it.</summary>
    public MeshRenderer? wave;

    /// <summary>Final radius in metres (the ring's local scale reaches twice this).</summary>
    public float radius = 20f;

    /// <summary>Seconds one ring takes to grow.</summary>
    public float duration = 3f;

    /// <summary>Seconds between pulses.</summary>
    public float interval = 4.2f;

    public int echoes = 1;

    /// <summary>Seconds between a ring and its echo.</summary>
    public float echoDelay = 0.9f;

    /// <summary>Fade of each echo relative to the ring before it.</summary>
    public float echoStrength = 0.5f;

    public float edgeStart = 0.2f;

    public float edgeEnd = 5f;

    private MeshRenderer[] rings = [];
    private MaterialPropertyBlock[] blocks = [];

    /// <summary>Seconds into the current pulse.</summary>
    public float Clock { get; private set; }

    /// <summary>The rings, the first ring first.</summary>
    public IReadOnlyList<MeshRenderer> Rings => rings;

    protected override void Awake() => MakeRings();

    protected override void OnEnable() => Clock = 0;

    /// <summary>Makes the echo rings beside <see cref="wave"/> (once; later calls after <see cref="wave"/> was set make them then).</summary>
    public void MakeRings()
    {
        if (rings.Length > 0 || wave is null)
        {
            return;
        }
        var count = Math.Max(0, echoes) + 1;
        rings = new MeshRenderer[count];
        blocks = new MaterialPropertyBlock[count];
        rings[0] = wave;
        for (var k = 1; k < count; k++)
        {
            var copy = GameObject.Instantiate(wave.GameObject, wave.Transform.Parent, worldPositionStays: false);
            copy.Name = wave.GameObject.Name + " echo " + k;
            rings[k] = copy.GetComponent<MeshRenderer>()!;
        }
        for (var k = 0; k < count; k++)
        {
            blocks[k] = new MaterialPropertyBlock();
            rings[k].PropertyBlock = blocks[k];
        }
    }

    protected override void Update() => Advance(Time.DeltaTime);

    /// <summary>Moves the pulse on by <paramref name="dt"/> seconds and shows every ring.</summary>
    public void Advance(float dt)
    {
        MakeRings();
        Clock += dt;
        if (Clock >= interval)
        {
            Clock -= interval;
        }
        var strength = 1f;
        for (var k = 0; k < rings.Length; k++)
        {
            var t = duration > 0 ? (Clock - echoDelay * k) / duration : -1f;
            ShowRing(k, t, strength);
            strength *= echoStrength;
        }
    }

    /// <summary>
    /// A flat ring of radius 0.5 on the ground plane (so a scale of twice the radius gives the radius), clear inside,
    /// brightest just inside its rim: for a material that takes vertex colours.
    /// </summary>
    public static Mesh BuildRingMesh(int segments = 64)
    {
        ReadOnlySpan<(float Radius, float Alpha)> bands = [(0.28f, 0f), (0.44f, 0.35f), (0.485f, 1f), (0.5f, 0f)];
        segments = Math.Max(8, segments);
        var vertices = new Vector3[bands.Length * segments];
        var colors = new Color[vertices.Length];
        var uvs = new Vector2[vertices.Length];
        for (var b = 0; b < bands.Length; b++)
        {
            for (var i = 0; i < segments; i++)
            {
                var angle = MathF.Tau * i / segments;
                var k = b * segments + i;
                vertices[k] = new Vector3(MathF.Cos(angle) * bands[b].Radius, 0, MathF.Sin(angle) * bands[b].Radius);
                colors[k] = new Color(1, 1, 1, bands[b].Alpha);
                uvs[k] = new Vector2(i / (float)segments, bands[b].Radius * 2);
            }
        }
        var indices = new int[(bands.Length - 1) * segments * 6];
        var n = 0;
        for (var b = 0; b < bands.Length - 1; b++)
        {
            for (var i = 0; i < segments; i++)
            {
                int a = b * segments + i, c = b * segments + (i + 1) % segments;
                int d = a + segments, e = c + segments;
                indices[n++] = a;
                indices[n++] = d;
                indices[n++] = c;
                indices[n++] = c;
                indices[n++] = d;
                indices[n++] = e;
            }
        }
        var mesh = new Mesh("Scan ring") { Vertices = vertices, Colors = colors, Uv = uvs, Indices = indices };
        mesh.Normals = Enumerable.Repeat(Vector3.UnitY, vertices.Length).ToArray();
        return mesh;
    }

    /// <summary>How far a ring has grown (0..1) at progress <paramref name="t"/>: eased in and out.</summary>
    public static float Growth(float t) => t < 0.5f ? 4 * t * t * t : 1 - 4 * (1 - t) * (1 - t) * (1 - t);

    /// <summary>A ring's fade at progress <paramref name="t"/>: in over the first 8 %, full until 70 %, then out.</summary>
    public static float FadeAt(float t) => t < 0.08f ? t / 0.08f : t < 0.7f ? 1f : MathX.Clamp01((1 - t) / 0.3f);

    private void ShowRing(int k, float t, float strength)
    {
        var ring = rings[k];
        if (!EngineObject.IsAlive(ring))
        {
            return;
        }
        var visible = t >= 0 && t < 1;
        if (ring.Enabled != visible)
        {
            ring.Enabled = visible;
        }
        if (!visible)
        {
            return;
        }
        ring.Transform.LocalScale = Vector3.One * (2 * radius * Growth(t));
        blocks[k].SetFloat(FadeProperty, FadeAt(t) * strength);
        blocks[k].SetFloat(EdgeWidthProperty, edgeStart + (edgeEnd - edgeStart) * t);
        ring.PropertyBlock = blocks[k];
    }
}
