using Engine.Rendering;

namespace Game.Data;

/// <summary>A wearable of the clothes slot: its material is laid over the body's own.</summary>
public sealed class ClothesData : WearData
{
    private readonly List<Material> made = [];

    /// <summary>How many times this record's loaded assets were let go.</summary>
    public int Releases { get; private set; }

    /// <summary>
    /// The body's material dressed in these clothes: a copy of <paramref name="baseMaterial"/> tinted by the clothes'
    /// colour, with the clothes' texture when they have one. None without a clothes material or a base.
    /// </summary>
    public Material? MaterialFrom(Material? baseMaterial)
    {
        if (material is not { } own || baseMaterial is null)
        {
            return null;
        }
        var dressed = new Material(baseMaterial) { Name = baseMaterial.Name + " " + name };
        var b = baseMaterial.Color;
        var c = own.Color;
        dressed.Color = new Engine.Core.Color(b.R * c.R, b.G * c.G, b.B * c.B, b.A);
        if (own.MainTexture is { } texture)
        {
            dressed.MainTexture = texture;
        }
        made.Add(dressed);
        return dressed;
    }

    /// <summary>Lets go of the materials made from this record.</summary>
    public void ReleaseAssets()
    {
        made.Clear();
        Releases++;
    }
}
