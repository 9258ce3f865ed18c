using Engine;
using Engine.Core;
using Engine.Rendering;
using Game.Core;

namespace Game.Effects;

/// <summary>
/// Keeps the host's surface marks: the live ones oldest first, the released ones waiting inactive under its object
/// ("Surface Decals", kept across scene loads), the grid triangle lists by size. Ages every mark once a frame. Main thread.
/// </summary>
public sealed class SurfaceDecalTicker : Behaviour
{
    public const string ObjectName = "Surface Decals";

    private readonly List<SurfaceDecal> live = new(SurfaceDecal.MaxMarks + 1);
    private readonly Stack<SurfaceDecal> pool = new();
    private readonly Dictionary<int, int[]> gridTriangles = new();
    private int layerMask;
    private bool layerMaskKnown;

    /// <summary>The ticker of the current host, made on first use.</summary>
    public static SurfaceDecalTicker Instance => HostSingleton<SurfaceDecalTicker>.Get(ObjectName, adopt: false);

    /// <summary>The ticker of the current host when there is one.</summary>
    public static SurfaceDecalTicker? Live => HostSingleton<SurfaceDecalTicker>.Live();

    /// <summary>The live marks, oldest first.</summary>
    public IReadOnlyList<SurfaceDecal> Marks => live;

    /// <summary>Released marks waiting to be reused.</summary>
    public int PooledCount => pool.Count;

    /// <summary>The draws of sizes, turns and mirroring.</summary>
    public Random Random { get; set; } = new();

    internal List<MeshRenderer> RendererScratch { get; } = new();

    internal int LayerMask
    {
        get
        {
            if (!layerMaskKnown)
            {
                layerMask = SurfaceDecal.ComputeLayerMask();
                layerMaskKnown = true;
            }
            return layerMask;
        }
    }

    /// <summary>
    /// The triangles of an <paramref name="n"/> by <paramref name="n"/> vertex grid (rows along the width, columns
    /// along the length), made once per size and turn. A mark's two axes come in either turn about its normal (a
    /// running mark takes its length from its width, a flat one the other way), and a triangle whose corners turn
    /// against the normal is seen from behind and culled: <paramref name="widthThenLength"/> says that the width
    /// crossed with the length points along the normal.
    /// </summary>
    public int[] GridTriangles(int n, bool widthThenLength = true)
    {
        var key = n * 2 + (widthThenLength ? 1 : 0);
        if (gridTriangles.TryGetValue(key, out var cached))
        {
            return cached;
        }
        var triangles = new int[(n - 1) * (n - 1) * 6];
        var i = 0;
        for (var r = 0; r < n - 1; r++)
        {
            for (var c = 0; c < n - 1; c++)
            {
                var k = r * n + c;
                if (widthThenLength)
                {
                    triangles[i++] = k;
                    triangles[i++] = k + n;
                    triangles[i++] = k + 1;
                    triangles[i++] = k + 1;
                    triangles[i++] = k + n;
                    triangles[i++] = k + n + 1;
                }
                else
                {
                    triangles[i++] = k;
                    triangles[i++] = k + 1;
                    triangles[i++] = k + n;
                    triangles[i++] = k + 1;
                    triangles[i++] = k + n + 1;
                    triangles[i++] = k + n;
                }
            }
        }
        gridTriangles[key] = triangles;
        return triangles;
    }

    internal SurfaceDecal Acquire(Transform parent, DecalSettings settings)
    {
        if (live.Count >= SurfaceDecal.MaxMarks)
        {
            Release(live[0]);
        }
        SurfaceDecal? mark = null;
        while (pool.Count > 0 && mark is null)
        {
            var candidate = pool.Pop();
            if (EngineObject.IsAlive(candidate))
            {
                mark = candidate;
            }
        }
        mark ??= new GameObject("Decal").AddComponent<SurfaceDecal>();
        mark.Transform.SetParent(parent, worldPositionStays: false);
        mark.Transform.LocalScale = System.Numerics.Vector3.One;
        mark.Setup(settings);
        mark.GameObject.SetActive(true);
        live.Add(mark);
        return mark;
    }

    internal void Release(SurfaceDecal mark)
    {
        live.Remove(mark);
        if (!EngineObject.IsAlive(mark))
        {
            return;
        }
        mark.GameObject.SetActive(false);
        mark.Transform.SetParent(Transform, worldPositionStays: false);
        pool.Push(mark);
    }

    internal void Forget(SurfaceDecal mark) => live.Remove(mark);

    protected override void Awake() => HostSingleton<SurfaceDecalTicker>.Claim(this);

    protected override void OnDestroy() => HostSingleton<SurfaceDecalTicker>.Release(this);

    protected override void Update() => Tick(Time.DeltaTime);

    /// <summary>Ages every mark by <paramref name="dt"/>, newest first: drips run, fades are written, marks whose life ended are released.</summary>
    public void Tick(float dt)
    {
        for (var i = live.Count - 1; i >= 0; i--)
        {
            if (i >= live.Count)
            {
                continue;
            }
            var mark = live[i];
            if (!EngineObject.IsAlive(mark))
            {
                live.RemoveAt(i);
                continue;
            }
            if (!mark.Tick(dt))
            {
                Release(mark);
            }
        }
    }
}
