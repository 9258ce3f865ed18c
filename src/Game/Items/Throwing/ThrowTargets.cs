using Engine.Core;

namespace Game.Items.Throwing;

/// <summary>The throw targets of the world on this host (creatures), in the order they joined. Main thread.</summary>
public static class ThrowTargets
{
    private static readonly ServiceKey<List<IThrowTarget>> Slot = new("ThrowTargets.All");

    /// <summary>The targets; empty without a host.</summary>
    public static IReadOnlyList<IThrowTarget> All => EngineHost.Current is null ? [] : List();

    public static void Add(IThrowTarget target)
    {
        var list = List();
        if (!list.Contains(target))
        {
            list.Add(target);
        }
    }

    public static void Remove(IThrowTarget target)
    {
        if (EngineHost.Current is not null)
        {
            List().Remove(target);
        }
    }

    private static List<IThrowTarget> List() => Slot.GetOrCreate(static () => new List<IThrowTarget>());
}
