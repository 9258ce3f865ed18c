using Engine;
using Engine.Core;

namespace Zyvel.GameNetwork.General;

/// <summary>
/// Something that carries people and that every client moves alike by itself, with no networked object of its own
/// (a ferry on a timetable of the world's clock). Every client gives it the same id from a small range of its own at
/// the top of the positive ints, above the networked-object ids the world server hands out, so a character can name
/// it to the other clients as what it holds on to, the way it names a networked object, and each client finds its
/// own copy of it here. Registered per engine host while enabled. Main thread.
/// </summary>
public sealed class SharedCarrier : Behaviour
{
    /// <summary>How many ids the range holds.</summary>
    public const int IdCount = 256;

    /// <summary>The first id of the range; the range runs up to <see cref="int.MaxValue"/>.</summary>
    public const int FirstId = int.MaxValue - IdCount + 1;

    /// <summary>Its id, the same on every client: one of the range's, set by whoever builds it.</summary>
    public int Id { get; set; }

    /// <summary>Whether <paramref name="id"/> falls in the range kept for these carriers rather than the networked objects'.</summary>
    public static bool IsSharedId(int id) => id >= FirstId;

    /// <summary>Whether a networked object's id can be told to another client as a carrier without being read as one of these.</summary>
    public static bool IsNetworkedId(uint id) => id is > 0 and < FirstId;

    /// <summary>The enabled carrier of this host with <paramref name="id"/>, or null.</summary>
    public static SharedCarrier? Find(int id)
    {
        if (!IsSharedId(id) || EngineHost.Current?.Services.Get<Registry>() is not { } registry)
        {
            return null;
        }

        foreach (var carrier in registry.Carriers)
        {
            if (carrier.Id == id && EngineObject.IsAlive(carrier))
            {
                return carrier;
            }
        }

        return null;
    }

    protected override void OnEnable() =>
        EngineHost.Current?.Services.GetOrAdd(static () => new Registry()).Carriers.Add(this);

    protected override void OnDisable() => EngineHost.Current?.Services.Get<Registry>()?.Carriers.Remove(this);

    /// <summary>The host's enabled carriers; a handful at most, so a list searched in turn.</summary>
    private sealed class Registry
    {
        public readonly List<SharedCarrier> Carriers = new();
    }
}
