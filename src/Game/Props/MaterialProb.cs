using System.Globalization;
using System.Runtime.CompilerServices;
using Engine;
using Engine.Core;
using Engine.Rendering;
using Game.Data;

namespace Game.Props;

/// <summary>
/// A variant kind that swaps materials: the variant's material gives the shader and colours, each renderer keeps its
/// own texture. Every pairing is made once and shared by all slots for the whole run.
/// </summary>
public sealed class MaterialProb : ProbBase
{
    [Serializable]
    public sealed class Item
    {
        /// <summary>The material slots of the renderer to replace.</summary>
        public int[] materialIndexes = [];

        public MeshRenderer? targetRenderer;
    }

    private static readonly Dictionary<string, Material> Cache = new(StringComparer.Ordinal);
    private static readonly ConditionalWeakTable<object, StrongBox<long>> TextureIds = new();
    private static long nextTextureId;

    public List<Item> items = [];

    /// <summary>How many made materials the shared cache holds.</summary>
    public static int CacheCount => Cache.Count;

    protected override void Apply(ProbData record)
    {
        if (record.directResource is not Material m)
        {
            return;
        }
        foreach (var item in items)
        {
            if (item.targetRenderer is not { } renderer || !EngineObject.IsAlive(renderer))
            {
                continue;
            }
            var materials = renderer.GetSharedMaterials();
            foreach (var k in item.materialIndexes)
            {
                if (k >= 0 && k < materials.Length)
                {
                    materials[k] = CombineMaterial(m, materials[k]);
                }
            }
            renderer.SetSharedMaterials(materials);
        }
    }

    /// <summary>A copy of <paramref name="a"/> with <paramref name="b"/>'s texture, made once per pairing.</summary>
    public static Material CombineMaterial(Material a, Material? b)
    {
        ArgumentNullException.ThrowIfNull(a);
        var key = CacheKey(a, b);
        if (Cache.TryGetValue(key, out var cached))
        {
            return cached;
        }
        var made = new Material(a);
        if (b?.MainTexture is { } texture)
        {
            made.MainTexture = texture;
        }
        Cache[key] = made;
        return made;
    }

    /// <summary>
    /// The name, then each texture's id or "-" for none, each part after a separator no name or number holds: two
    /// pairings that only look alike when written together ("a" with ids 1 and 23 against ids 12 and 3, or a missing
    /// texture against another) never share a key.
    /// </summary>
    public static string CacheKey(Material a, Material? b) =>
        a.Name + "\u001f" + IdOf(a.MainTexture) + "\u001f" + IdOf(b?.MainTexture);

    private static string IdOf(ITexture? texture)
    {
        if (texture is null)
        {
            return "-";
        }
        if (texture is EngineObject o)
        {
            return o.InstanceId.ToString(CultureInfo.InvariantCulture);
        }
        return "t" + TextureIds.GetValue(texture, _ => new StrongBox<long>(Interlocked.Increment(ref nextTextureId))).Value.ToString(CultureInfo.InvariantCulture);
    }
}
