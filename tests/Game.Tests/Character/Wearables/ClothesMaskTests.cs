/*
 * Checks both halves of clothes colouring: the mask that the body mesh carries in its second UV
 * set, and the material that an outfit makes from the body's own. The mesh test walks the vertices
 * and compares mask with colour, so a part marked wrongly or left unmarked fails. The material
 * tests call MaterialFrom and compare its two mask colours with the outfit's. Outfits come from
 * the real catalogue through a helper, so a change to the catalogue's colours is tested here too.
 */
using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Game.Content.Humanoid;
using Game.Content.Wearables;
using Game.Data;

namespace Game.Tests.Character.Wearables;

/// <summary>The built-in body marks its clothes, and an outfit's material recolours only what is marked.</summary>
public sealed class ClothesMaskTests
{
    /// <summary>
    /// These are indexes into HumanoidLook.All, so the list there needs at least three looks.
    /// </summary>
    public static TheoryData<int> Looks => new() { 0, 1, 2 };

    [Theory]
    [MemberData(nameof(Looks))]
    public void TheBodyMarksItsShirtAndTrousersAndNothingElse(int lookIndex)
    {
        var look = HumanoidLook.All[lookIndex];
        var mesh = HumanoidMesh.Build(look).Mesh;
        // The mask is read by vertex index below, so it must have exactly one entry for each
        // vertex.
        Assert.Equal(mesh.VertexCount, mesh.Uv1.Length);
        int top = 0, bottom = 0;
        for (var i = 0; i < mesh.VertexCount; i++)
        {
            var mask = mesh.Uv1[i];
            var color = mesh.Colors[i];
            if (mask == HumanoidMesh.Top)
            {
                Assert.Equal(look.Shirt, color);
                top++;
            }
            else if (mask == HumanoidMesh.Bottom)
            {
                Assert.Equal(look.Trousers, color);
                bottom++;
            }
            else
            {
                // Skin, hair, eyes, nose and shoes: never the look's clothes, never marked.
                Assert.Equal(Vector2.Zero, mask);
                Assert.NotEqual(look.Shirt, color);
                Assert.NotEqual(look.Trousers, color);
            }
        }
        // Without this count the loop would also pass on a mesh that has no clothes colours and no
        // marks.
        Assert.True(top > 100 && bottom > 100, $"{top} shirt and {bottom} trouser vertices");
    }

    [Theory]
    [InlineData("hoodie")]
    [InlineData("uniform")]
    [InlineData("summer")]
    public void AnOutfitKeepsTheBodysOwnColourAndGivesTheClothesItsTwo(string outfit)
    {
        // Single fails on a missing name and also on two outfits with the same name.
        var clothes = Outfits().Single(c => c.name == outfit);
        var own = new Material(new Color(0.9f, 0.85f, 0.8f), "body");
        var dressed = clothes.MaterialFrom(own)!;
        // The base colour multiplies every vertex, skin too: it stays the body's.
        Assert.Equal(own.Color, dressed.Color);
        // One in both channels turns on both mask colours for the dressed material. The body's own
        // material must still read zero at the end, which shows that MaterialFrom made a new
        // material and did not change its input.
        Assert.Equal(Vector2.One, dressed.MaskChannels);
        Assert.Equal(clothes.material!.Color, dressed.GetColor(Material.MaskColorProperty));
        Assert.Equal(clothes.material.GetColor(Material.SecondMaskColorProperty), dressed.GetColor(Material.SecondMaskColorProperty));
        Assert.Equal(Vector2.Zero, own.MaskChannels);
    }

    [Fact]
    public void ClothesOfOneColourDressTheShirtAndTrousersAlike()
    {
        // No second mask colour is set on this material, so the trousers must take the main
        // colour, the same as the shirt.
        var clothes = new ClothesData { name = "plain", material = new Material(new Color(0.3f, 0.5f, 0.2f), "plain") };
        var dressed = clothes.MaterialFrom(new Material(Color.White, "body"))!;
        Assert.Equal(clothes.material.Color, dressed.GetColor(Material.MaskColorProperty));
        Assert.Equal(clothes.material.Color, dressed.GetColor(Material.SecondMaskColorProperty));
    }

    [Fact]
    public void TheThreeOutfitsReadAsDifferentClothes()
    {
        var outfits = Outfits();
        Assert.Equal(3, outfits.Count);
        for (var i = 0; i < outfits.Count; i++)
        {
            // Starting at i + 1 compares each pair once and no outfit with itself: three outfits
            // give three pairs.
            for (var j = i + 1; j < outfits.Count; j++)
            {
                var a = outfits[i].material!;
                var b = outfits[j].material!;
                Assert.True(Distance(a.Color, b.Color) > 0.3f, $"the tops of {outfits[i].name} and {outfits[j].name} look alike");
            }
        }
        // Each top stands apart from its own trousers.
        Assert.All(outfits, o => Assert.True(Distance(o.material!.Color, o.material.GetColor(Material.SecondMaskColorProperty)) > 0.2f, o.name));
    }

    /// <summary>
    /// Fills a list from the catalogue and keeps just the clothes. The callback returns null, so
    /// the other wearables get nothing from it, which does not matter to tests that look at
    /// colours.
    /// </summary>
    private static List<ClothesData> Outfits()
    {
        var list = new List<ProbData>();
        WearableCatalog.Dress(list, (_, _) => null!);
        return list.OfType<ClothesData>().ToList();
    }

    /// <summary>
    /// Straight-line distance in RGB with alpha left out. Black to white is about 1.73, so the
    /// limits of 0.3 and 0.2 used above ask for a modest but visible difference.
    /// </summary>
    private static float Distance(Color a, Color b) => MathF.Sqrt((a.R - b.R) * (a.R - b.R) + (a.G - b.G) * (a.G - b.G) + (a.B - b.B) * (a.B - b.B));
}
