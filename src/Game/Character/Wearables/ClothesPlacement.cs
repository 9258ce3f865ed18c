using Engine;
using Engine.Core;
using Engine.Animation;
using Engine.Rendering;
using Game.Data;

namespace Game.Character.Wearables;

/// <summary>
/// Clothes: the body renderers under the model root get the clothes' material made from their own; each entry keeps
/// the renderer and the material it had, so taking the clothes off gives the body back its own look.
/// </summary>
public sealed class ClothesPlacement
{
    private readonly Transform root;
    private readonly List<(SkinnedMeshRenderer Renderer, Material? Own)> entries = [];
    private Material? material;
    private readonly ClothesWearer wearer;

    public ClothesPlacement(Transform root)
    {
        this.root = root;
        wearer = root.GameObject.GetComponent<ClothesWearer>() ?? root.GameObject.AddComponent<ClothesWearer>();
        var renderers = new List<SkinnedMeshRenderer>();
        root.GameObject.GetComponentsInChildren(renderers, includeInactive: true);
        foreach (var r in renderers)
        {
            if (IsBodyMaterial(r.Material))
            {
                entries.Add((r, r.Material));
            }
        }
    }

    /// <summary>Clothes are worn now.</summary>
    public bool Dressed => material is not null;

    public ClothesWearer Wearer => wearer;

    public int RendererCount => entries.Count;

    public Material? Material => material;

    public void Apply(ClothesData? data, Material? baseMaterial)
    {
        if (entries.Count == 0)
        {
            return;
        }
        var made = wearer.Wear(data, baseMaterial ?? entries[0].Own);
        material = made;
        foreach (var (renderer, own) in entries)
        {
            if (EngineObject.IsAlive(renderer))
            {
                renderer.Material = made ?? own;
            }
        }
        wearer.ReleasePrevious();
    }

    // Only the body's opaque skin takes clothes; see-through or missing materials (hair cards, glass) keep theirs.
    private static bool IsBodyMaterial(Material? m) => m is not null && !m.IsTransparent;

    internal Transform Root => root;
}
