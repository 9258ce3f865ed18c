using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Core;
using Engine.Diagnostics;
using Zyvel.Core;

namespace Game.Core;

/// <summary>
/// Gives a fixed scene object an identity that is the same on every device: <see cref="uniqueId"/> (set in the
/// scene, or made from the object's pose) and its 32-bit FNV-1a <see cref="Hash"/>, by which other parts find
/// it. Registered per engine host when created; the first object keeps a contested id or hash. Main thread.
/// </summary>
public sealed class UniversalStaticGameObject : Behaviour
{
    private static readonly ServiceKey<Registry> Registries = new("UniversalStaticGameObject.Registries");

    /// <summary>The object's identity; when empty at creation it becomes the <see cref="PoseId"/> of the object.</summary>
    public string uniqueId = string.Empty;

    public int Hash { get; private set; }

    public static UniversalStaticGameObject? ByHash(int hash) =>
        Registries.Value is { } r && r.byHash.TryGetValue(hash, out var o) ? o : null;

    public static UniversalStaticGameObject? ById(string? id) =>
        id is not null && Registries.Value is { } r && r.byId.TryGetValue(id, out var o) ? o : null;

    /// <summary>"(x, y, z)_(qx, qy, qz, qw)": position with two decimals, rotation with five, invariant culture.</summary>
    public static string PoseId(Vector3 position, Quaternion rotation) =>
        string.Format(CultureInfo.InvariantCulture, "({0:F2}, {1:F2}, {2:F2})_({3:F5}, {4:F5}, {5:F5}, {6:F5})",
            position.X, position.Y, position.Z, rotation.X, rotation.Y, rotation.Z, rotation.W);

    /// <summary>The hash of <see cref="uniqueId"/>, which is first made from the world pose when empty.</summary>
    public int ComputeHash()
    {
        if (string.IsNullOrEmpty(uniqueId))
        {
            uniqueId = PoseId(Transform.Position, Transform.Rotation);
        }
        return Util.Fnv1a32(uniqueId);
    }

    protected override void Awake()
    {
        Hash = ComputeHash();
        var registry = Registries.GetOrCreate(static () => new Registry());
        if (registry.byId.ContainsKey(uniqueId))
        {
            Log.Error("Duplicate uniqueId found: " + uniqueId);
            return;
        }
        registry.byId.Add(uniqueId, this);
        if (registry.byHash.TryGetValue(Hash, out var other) && other != this)
        {
            Log.Error("UniversalStaticGameObject hash clash: " + uniqueId + " and " + other.uniqueId);
            return;
        }
        registry.byHash[Hash] = this;
    }

    protected override void OnDestroy()
    {
        if (Registries.Value is not { } registry)
        {
            return;
        }
        if (registry.byId.TryGetValue(uniqueId, out var byId) && byId == this)
        {
            registry.byId.Remove(uniqueId);
        }
        if (registry.byHash.TryGetValue(Hash, out var byHash) && byHash == this)
        {
            registry.byHash.Remove(Hash);
        }
    }

    private sealed class Registry
    {
        public readonly Dictionary<string, UniversalStaticGameObject> byId = new(StringComparer.Ordinal);
        public readonly Dictionary<int, UniversalStaticGameObject> byHash = new();
    }
}
