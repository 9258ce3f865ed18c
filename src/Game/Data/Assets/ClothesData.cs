using Engine.Rendering;

namespace Game.Data;

/// <summary>A wearable of the clothes slot: its material is laid over the body's own.</summary>
public sealed class ClothesData : WearData
{
    private readonly List<Material> made = [];

    /// <summary>How many times this record's loaded assets were let go.</summary>
    public int Releases { get; private set; }

    /// <summary>
    /// The body's material dressed in these clothes: a copy of <paramref name="baseMaterial"/> whose shirt takes the
    /// clothes' colour and whose trousers their second mask colour (the same colour without one), where the body's
    /// mesh marks them, so that skin, hair and eyes keep their own; with the clothes' texture when they have one.
    /// None without a clothes material or a base.
    /// </summary>
    public Material? MaterialFrom(Material? baseMaterial)
    {
        if (material is not { } own || baseMaterial is null)
        {
            return null;
        }
        var dressed = new Material(baseMaterial) { Name = baseMaterial.Name + " " + name };
        var top = own.Color;
        dressed.SetColor(Material.MaskColorProperty, top);
        dressed.SetColor(Material.SecondMaskColorProperty, own.MaskChannels.Y > 0 ? own.GetColor(Material.SecondMaskColorProperty) : top);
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
