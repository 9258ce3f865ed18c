using Engine;
using Engine.Core;
using Game.Content.Wearables;
using Game.Data;

namespace Game.Content.Pets;

/// <summary>
/// The pets a character can wear: each is a pet record in the wearables' pet slot whose template is built here.
/// <see cref="Order"/> is the order the own pet is tried on in. Main thread.
/// </summary>
public static class PetTemplates
{
    public const string Chameleon = "chameleon";
    public const string Dragon = "dragon";
    public const string Parrot = "parrot";
    public const string Owl = "owl";

    /// <summary>The pets in the order the own pet cycles through them (none first).</summary>
    public static IReadOnlyList<string> Order => order;

    private static readonly List<string> order = [Chameleon, Dragon, Parrot, Owl];

    /// <summary>Makes the templates and gives them to the records, registering a record where the catalog has none.</summary>
    public static void Register()
    {
        Give(Chameleon, ChameleonModel.Build, 1f);
        Give(Dragon, DragonModel.Build, 1f);
        Give(Parrot, ParrotModel.Template, 1f);
        Give(Owl, OwlModel.Template, 1f);
    }

    /// <summary>Adds a pet to the cycle after those already listed; a name listed once stays where it is.</summary>
    public static void AddToOrder(string name)
    {
        if (!order.Contains(name))
        {
            order.Add(name);
        }
    }

    /// <summary>Gives the record <paramref name="name"/> a fresh template from <paramref name="build"/>.</summary>
    public static PetData Give(string name, Func<GameObject> build, float size)
    {
        ArgumentNullException.ThrowIfNull(build);
        var path = "props/character_pet/" + name;
        if (Assets.Load<WearData>(path) is not PetData record)
        {
            record = new PetData { name = name, title = "wear_" + name + "_title", resourceAddress = "Pets/" + name, size = size };
            Assets.Register(path, record);
        }

        record.prefab = build();
        AddToOrder(name);
        return record;
    }
}
