using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Game.Data;
using Color = Engine.Core.Color;

namespace Game.Content.Wearables;

/// <summary>
/// The city's wearables, made from simple solids: hats made for a head of radius 1 with the seat at the brow, glasses
/// across x with the bridge at the origin, the watch band round z, glove pieces along +x from the wrist, shoe pieces
/// along z. Each lies at "props/" + slot + "/" + name.
/// </summary>
public static class WearableCatalog
{
    public static string SlotOf(WearData record) => record switch
    {
        ClothesData => "character_clothes",
        HatData => "character_hat",
        GlassesData => "character_glasses",
        WatchData => "character_watch",
        GlovesData => "character_gloves",
        ShoesData => "character_shoes",
        PetData => "character_pet",
        _ => "",
    };

    public static string PathOf(WearData record) => "props/" + SlotOf(record) + "/" + record.name;

    /// <summary>Gives the listed records their shapes and materials and adds the rest of the range.</summary>
    public static void Dress(List<ProbData> wearables, Func<string, Color32, Sprite> icon)
    {
        ArgumentNullException.ThrowIfNull(wearables);
        T Get<T>(string name, Func<T> make) where T : WearData
        {
            if (wearables.OfType<T>().FirstOrDefault(w => w.name == name) is { } found)
            {
                return found;
            }
            var made = make();
            wearables.Add(made);
            return made;
        }

        var hoodie = Get("hoodie", () => new ClothesData { name = "hoodie" });
        hoodie.material = Outfit("wear_hoodie", new Color(0.2f, 0.4f, 0.66f), new Color(0.2f, 0.2f, 0.23f));
        var uniform = Get("uniform", () => new ClothesData { name = "uniform" });
        uniform.material = Outfit("wear_uniform", new Color(0.55f, 0.66f, 0.82f), new Color(0.12f, 0.15f, 0.27f));
        var summer = Get("summer", () => new ClothesData { name = "summer", title = "wear_summer_title", resourceAddress = "Wear/summer", icon = icon("wear_summer", new Color32(236, 170, 70, 255)) });
        summer.material = Outfit("wear_summer", new Color(0.93f, 0.64f, 0.22f), new Color(0.84f, 0.77f, 0.6f));

        var cap = Get("cap", () => new HatData { name = "cap" });
        cap.mesh = Cap();
        cap.material = Mat("wear_cap", 0.78f, 0.16f, 0.14f);
        var helmet = Get("helmet", () => new HatData { name = "helmet", helmet = true, stands = true });
        helmet.mesh = Helmet();
        helmet.material = Mat("wear_helmet", 0.92f, 0.93f, 0.95f);
        var fedora = Get("fedora", () => new HatData { name = "fedora", stands = true, title = "wear_fedora_title", resourceAddress = "Wear/fedora", icon = icon("wear_fedora", new Color32(70, 52, 40, 255)) });
        fedora.mesh = Fedora();
        fedora.material = Mat("wear_fedora", 0.27f, 0.2f, 0.16f);
        var beanie = Get("beanie", () => new HatData { name = "beanie", title = "wear_beanie_title", resourceAddress = "Wear/beanie", icon = icon("wear_beanie", new Color32(46, 140, 90, 255)) });
        beanie.mesh = Beanie();
        beanie.material = Mat("wear_beanie", 0.2f, 0.55f, 0.36f);

        var sunglasses = Get("sunglasses", () => new GlassesData { name = "sunglasses" });
        sunglasses.mesh = Glasses(round: false);
        sunglasses.material = Mat("wear_sunglasses", 0.05f, 0.05f, 0.07f);
        var round = Get("round", () => new GlassesData { name = "round", title = "wear_round_title", resourceAddress = "Wear/round", icon = icon("wear_round", new Color32(180, 140, 60, 255)) });
        round.mesh = Glasses(round: true);
        round.material = Mat("wear_round", 0.72f, 0.55f, 0.2f);

        var watch = Get("watch", () => new WatchData { name = "watch" });
        watch.mesh = Watch();
        watch.material = Mat("wear_watch", 0.85f, 0.68f, 0.22f);

        var gloves = Get("gloves", () => new GlovesData { name = "gloves", hand = 2 });
        gloves.mesh = GlovePiece();
        gloves.material = Mat("wear_gloves", 0.42f, 0.26f, 0.14f);

        var sneakers = Get("sneakers", () => new ShoesData { name = "sneakers" });
        sneakers.hasFoot = false;
        sneakers.mesh = Shoe(high: 1f);
        sneakers.material = Mat("wear_sneakers", 0.95f, 0.95f, 0.93f);
        var boots = Get("boots", () => new ShoesData { name = "boots", title = "wear_boots_title", resourceAddress = "Wear/boots", icon = icon("wear_boots", new Color32(90, 60, 36, 255)) });
        boots.mesh = Shoe(high: 1.6f);
        boots.material = Mat("wear_boots", 0.35f, 0.22f, 0.12f);
    }

    /// <summary>What a player's character wears before its data lists anything.</summary>
    public static DataNodeText DefaultOutfit => new("""{"prob":{"character_clothes":{"selected":"hoodie"},"character_hat":{"selected":"cap"},"character_glasses":{"selected":"sunglasses"},"character_watch":{"selected":"watch"},"character_shoes":{"selected":"sneakers"}}}""");

    // Open shapes (a crown seen from below, a brim) show both faces.
    private static Material Mat(string name, float r, float g, float b) => new(new Color(r, g, b), name) { DoubleSided = true };

    // An outfit's colour is its top; its second mask colour, its trousers.
    private static Material Outfit(string name, Color top, Color bottom)
    {
        var material = new Material(top, name);
        material.SetColor(Material.SecondMaskColorProperty, bottom);
        return material;
    }

    private static Matrix4x4 At(Vector3 position, Vector3 scale, Quaternion? rotation = null) =>
        Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromQuaternion(rotation ?? Quaternion.Identity) * Matrix4x4.CreateTranslation(position);

    private static readonly Quaternion AlongZ = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2);
    private static readonly Quaternion AlongX = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2);

    private static Mesh Combine(string name, params (Mesh, Matrix4x4)[] parts) => Mesh.Combine(parts, name);

    // The upper half of a unit sphere: a crown that stops at the seat and leaves the face clear.
    private static Mesh Dome()
    {
        var sphere = MeshBuilder.Sphere(1f, 12, 20);
        var v = sphere.Vertices;
        var kept = new List<int>();
        var i = sphere.Indices;
        for (var t = 0; t + 2 < i.Length; t += 3)
        {
            if ((v[i[t]].Y + v[i[t + 1]].Y + v[i[t + 2]].Y) / 3f > -0.02f)
            {
                kept.AddRange([i[t], i[t + 1], i[t + 2]]);
            }
        }
        var dome = new Mesh("dome") { Vertices = v, Normals = sphere.Normals, Uv = sphere.Uv, Indices = [.. kept] };
        dome.RecalculateBounds();
        return dome;
    }

    // A six-panel dome over the brow with a peak in front.
    private static Mesh Cap() => Combine("wear_cap",
        (Dome(), At(Vector3.Zero, new Vector3(1.04f, 1.05f, 1.08f))),
        (MeshBuilder.Cylinder(0.85f, 0.06f, 20), At(new Vector3(0, 0.02f, 0.85f), new Vector3(1f, 1f, 0.9f))),
        (MeshBuilder.Sphere(0.12f, 4, 8), At(new Vector3(0, 1.2f, 0), Vector3.One)));

    // A round shell to below the ears with a ridge over the crown.
    private static Mesh Helmet() => Combine("wear_helmet",
        (Dome(), At(new Vector3(0, -0.05f, -0.02f), new Vector3(1.1f, 1.15f, 1.16f))),
        (MeshBuilder.Box(new Vector3(0.22f, 0.16f, 2.1f)), At(new Vector3(0, 1.2f, -0.02f), Vector3.One)),
        (MeshBuilder.Cylinder(1.18f, 0.08f, 20), At(new Vector3(0, -0.18f, 0), new Vector3(1f, 1f, 1.06f))));

    // A pinched crown with a band, on a wide brim.
    private static Mesh Fedora() => Combine("wear_fedora",
        (MeshBuilder.Cylinder(0.98f, 1.05f, 20), At(new Vector3(0, 0.5f, 0), new Vector3(1f, 1f, 1.08f))),
        (MeshBuilder.Sphere(0.98f, 8, 20), At(new Vector3(0, 1.02f, 0), new Vector3(1f, 0.26f, 1.08f))),
        (MeshBuilder.Cylinder(1.02f, 0.22f, 20), At(new Vector3(0, 0.16f, 0), new Vector3(1f, 1f, 1.08f))),
        (MeshBuilder.Cylinder(1.7f, 0.06f, 24), At(new Vector3(0, 0.03f, 0), new Vector3(1f, 1f, 1.1f))));

    // A knit dome with a turned-up cuff and a bobble.
    private static Mesh Beanie() => Combine("wear_beanie",
        (Dome(), At(new Vector3(0, 0.05f, 0), new Vector3(1.04f, 1.2f, 1.06f))),
        (MeshBuilder.Cylinder(1.08f, 0.34f, 20), At(new Vector3(0, 0.12f, 0), new Vector3(1f, 1f, 1.04f))),
        (MeshBuilder.Sphere(0.26f, 6, 10), At(new Vector3(0, 1.38f, 0), Vector3.One)));

    // Two lenses, a bridge and two arms reaching back along -z.
    private static Mesh Glasses(bool round)
    {
        var lens = round ? MeshBuilder.Cylinder(0.21f, 0.05f, 18) : MeshBuilder.Box(new Vector3(0.44f, 0.3f, 0.05f));
        var lensRotation = round ? AlongZ : Quaternion.Identity;
        return Combine(round ? "wear_round" : "wear_sunglasses",
            (lens, At(new Vector3(-0.27f, 0, 0), Vector3.One, lensRotation)),
            (lens, At(new Vector3(0.27f, 0, 0), Vector3.One, lensRotation)),
            (MeshBuilder.Box(new Vector3(0.14f, 0.04f, 0.04f)), At(new Vector3(0, 0.06f, 0), Vector3.One)),
            (MeshBuilder.Box(new Vector3(0.04f, 0.04f, 0.75f)), At(new Vector3(-0.5f, 0.04f, -0.37f), Vector3.One)),
            (MeshBuilder.Box(new Vector3(0.04f, 0.04f, 0.75f)), At(new Vector3(0.5f, 0.04f, -0.37f), Vector3.One)));
    }

    // A band round z with a face on top (+y).
    private static Mesh Watch() => Combine("wear_watch",
        (MeshBuilder.Cylinder(1f, 0.5f, 16), At(Vector3.Zero, new Vector3(1f, 1f, 1f), AlongZ)),
        (MeshBuilder.Cylinder(0.55f, 0.22f, 16), At(new Vector3(0, 1f, 0), Vector3.One)));

    // A rounded mitt along +x, a little longer than wide and half as thick (flat across y, as the hand's palm is):
    // the palm, or one finger's sleeve.
    private static Mesh GlovePiece() => Combine("wear_gloves",
        (MeshBuilder.Capsule(0.5f, 1.1f, 4, 12), At(Vector3.Zero, new Vector3(0.5f, 1f, 1f), AlongX)));

    // A rounded upper on a sole; higher for boots. The heel piece and the toe cap share it.
    private static Mesh Shoe(float high) => Combine(high > 1.2f ? "wear_boots" : "wear_sneakers",
        (MeshBuilder.Capsule(0.5f, 1f, 4, 12), At(new Vector3(0, 0.06f * high, 0), new Vector3(1f, 0.8f * high, 1f), AlongZ)),
        (MeshBuilder.Box(new Vector3(1.06f, 0.2f, 1.04f)), At(new Vector3(0, -0.42f, 0), Vector3.One)));
}

/// <summary>A JSON text of a data node, parsed where it is used.</summary>
public readonly record struct DataNodeText(string Json)
{
    public Game.Core.DataNode Parse() => Game.Core.DataNode.FromJson(Json);
}
