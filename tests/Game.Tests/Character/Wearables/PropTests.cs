/*
 * Exercises a slot that replaces chosen materials on a renderer with a named variant. The helpers
 * build a slot with two materials and register variants under the slot's folder; a test then loads
 * a data node or selects a name and inspects the renderer's shared materials. Combined materials
 * are cached by paint and texture, so several tests compare object identity and not just colour.
 * Registered assets are shared state, which is why tests that register variants open a TestHost
 * first.
 */
using Engine.Core;
using Engine.Rendering;
using Game.Core;
using Game.Data;
using Game.Props;
using Game.Tests.Core;

namespace Game.Tests.Character.Wearables;

/// <summary>Prop slots: the chosen variant from the owner's data, material swaps that keep each model's texture.</summary>
public sealed class PropTests
{
    /// <summary>
    /// With no texture the material's MainTexture is left unset, the case that the cache key test
    /// depends on.
    /// </summary>
    private static Material Textured(string name, Texture2D? texture)
    {
        var m = new Material(Color.White, name);
        if (texture is not null)
        {
            m.MainTexture = texture;
        }
        return m;
    }

    /// <summary>
    /// The object's name is the slot's key: it selects the entry under prob in the data and the
    /// folder under props. The renderer gets the same material twice, so a test can tell the
    /// replaced index 1 from the untouched index 0, while -1 and 7 lie outside the two entries.
    /// </summary>
    private static (MaterialProb Prob, MeshRenderer Renderer) Slot(string slot, Material own)
    {
        var o = new GameObject(slot);
        var renderer = new GameObject("body").AddComponent<MeshRenderer>();
        renderer.SetSharedMaterials([own, own]);
        var prob = o.AddComponent<MaterialProb>();
        prob.defaultProbName = "plain";
        prob.items.Add(new MaterialProb.Item { materialIndexes = [1, -1, 7], targetRenderer = renderer });
        return (prob, renderer);
    }

    /// <summary>
    /// The path has to be props, slot, name, because the slot looks up a selected name in its own
    /// folder.
    /// </summary>
    private static void Variant(string slot, string name, Material material) =>
        Assets.Register("props/" + slot + "/" + name, new ProbData { name = name, directResource = material });

    /// <summary>
    /// A missing prob and an entry without selected both fall back to defaultProbName, here plain.
    /// </summary>
    [Theory]
    [InlineData("""{}""", "plain")]
    [InlineData("""{"prob":{"body":{}}}""", "plain")]
    [InlineData("""{"prob":{"body":{"selected":"chrome"}}}""", "chrome")]
    public void TheSlotShowsTheChosenVariantOrItsDefault(string json, string shown)
    {
        using var host = new TestHost();
        Variant("body", "plain", new Material(Color.White, "plain"));
        Variant("body", "chrome", new Material(Color.Gray, "chrome"));
        var (prob, renderer) = Slot("body", new Material(Color.White, "own"));
        prob.Load(DataNode.FromJson(json));
        Assert.Equal(shown, prob.Applied!.name);
        // Only slot 1 was replaced; -1 and 7 are skipped.
        Assert.Equal("own", renderer.GetSharedMaterial(0)!.Name);
        Assert.Equal(shown, renderer.GetSharedMaterial(1)!.Name);
        // Select tries a variant without changing the loaded choice, and Reapply returns to that
        // choice. The chrome row proves it: plain is selected, yet chrome is applied again
        // afterwards.
        prob.Select("plain");
        prob.Reapply();
        Assert.Equal(shown, prob.Applied!.name);
        Assert.Equal(2, prob.ListOptions().Count);
    }

    [Fact]
    public void RenderersWithOneTextureShareOneMadeMaterialAndAnotherTextureGetsItsOwn()
    {
        using var host = new TestHost();
        var paint = new Material(Color.Red, "paint_share");
        Variant("hood", "red", paint);
        var brick = new Texture2D(2, 2);
        // Slots a and b have differently named materials but the same texture object, so they must
        // share one result. Slot c has an equal-sized but separate texture, so it must get
        // another: identity of the texture decides, not its size.
        var (a, ra) = Slot("hood", Textured("a", brick));
        var (b, rb) = Slot("hood", Textured("b", brick));
        var (c, rc) = Slot("hood", Textured("c", new Texture2D(2, 2)));
        a.Select("red");
        b.Select("red");
        c.Select("red");
        Assert.Same(ra.GetSharedMaterial(1), rb.GetSharedMaterial(1));
        Assert.NotSame(ra.GetSharedMaterial(1), rc.GetSharedMaterial(1));
        Assert.Same(brick, ra.GetSharedMaterial(1)!.MainTexture);
        Assert.Equal(Color.Red, rc.GetSharedMaterial(1)!.Color);
    }

    [Fact]
    public void AMissingTextureAndAPresentOneNeverShareACacheKey()
    {
        // Written together, "name" + "_" + (a's texture) + (b's texture) reads the same when the one texture is a's as
        // when it is b's: the two pairings must still get their own materials.
        var texture = new Texture2D(2, 2);
        // Both paints have the same name, so nothing but the texture pairing can keep the two keys
        // apart. The first pairing has the texture on the slot's material, the second on the
        // paint, and each result keeps its own paint's colour.
        var bare = new Material(Color.Blue, "key_collision");
        var withTexture = Textured("key_collision", texture);
        var first = MaterialProb.CombineMaterial(bare, Textured("x", texture));
        var second = MaterialProb.CombineMaterial(withTexture, new Material(Color.White, "y"));
        Assert.NotSame(first, second);
        Assert.Equal(Color.Blue, first.Color);
        Assert.Equal(Color.White, second.Color);
        Assert.NotEqual(MaterialProb.CacheKey(bare, withTexture), MaterialProb.CacheKey(withTexture, bare));
    }

    [Fact]
    public void AVariantNameOutOfItsFolderIsRefusedAndTheSlotKeepsItsLook()
    {
        using var host = new TestHost();
        // This is the asset that props/wheel/../x would reach if the name were joined to the
        // folder and resolved. It exists on purpose, so the test fails if the name is followed and
        // does not pass merely because nothing was found.
        Assets.Register("props/x", new ProbData { name = "x", directResource = new Material(Color.Black, "outside") });
        var (prob, renderer) = Slot("wheel", new Material(Color.White, "own"));
        using var log = new Game.Tests.Character.LogLines();
        prob.Load(DataNode.FromJson("""{"prob":{"wheel":{"selected":"../x"}}}"""));
        Assert.Null(prob.Applied);
        Assert.Equal("own", renderer.GetSharedMaterial(1)!.Name);
        Assert.NotEmpty(log.With("[Wear] refused"));
        // A slot whose folder has no registered variants offers an empty list and not an error.
        Assert.Empty(Slot("empty_slot", new Material(Color.White, "own")).Prob.ListOptions());
    }
}
