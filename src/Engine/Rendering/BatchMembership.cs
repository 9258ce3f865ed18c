namespace Engine.Rendering;

/// <summary>
/// What a static renderer looked like when it was last combined, and the combined meshes it is part of: any
/// difference means its squares are combined again. Main thread of the host.
/// </summary>
internal sealed class BatchMembership
{
    private Material?[] materials = [];
    private Mesh? mesh;
    private int meshVersion;
    private int transformVersion;
    private int layer;
    private bool active;
    private bool blocks;

    /// <summary>The frame in which the renderer was last found among the host's renderers.</summary>
    public int SeenFrame;

    /// <summary>The combined meshes that draw this renderer (one per material slot); empty when it is drawn alone.</summary>
    public readonly List<StaticBatches.Batch> Batches = new();

    public bool Matches(MeshRenderer renderer)
    {
        if (renderer.Transform.Version != transformVersion || !ReferenceEquals(renderer.Mesh, mesh)
            || (mesh is not null && mesh.Version != meshVersion) || renderer.GameObject.Layer != layer
            || renderer.IsActiveAndEnabled != active || renderer.HasAnyPropertyBlock != blocks
            || renderer.MaterialCount != materials.Length)
        {
            return false;
        }
        for (var i = 0; i < materials.Length; i++)
        {
            if (!ReferenceEquals(renderer.GetSharedMaterial(i), materials[i]))
            {
                return false;
            }
        }
        return true;
    }

    public void Remember(MeshRenderer renderer)
    {
        transformVersion = renderer.Transform.Version;
        mesh = renderer.Mesh;
        meshVersion = mesh?.Version ?? 0;
        layer = renderer.GameObject.Layer;
        active = renderer.IsActiveAndEnabled;
        blocks = renderer.HasAnyPropertyBlock;
        if (materials.Length != renderer.MaterialCount)
        {
            materials = new Material?[renderer.MaterialCount];
        }
        for (var i = 0; i < materials.Length; i++)
        {
            materials[i] = renderer.GetSharedMaterial(i);
        }
    }
}
