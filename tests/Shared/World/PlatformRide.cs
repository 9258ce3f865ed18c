using System.Numerics;
using Engine;
using Engine.Core;
using Engine.Physics;
using Zyvel.GameNetwork.General;

namespace Tests.Shared.World;

/// <summary>A moving platform and a crate riding it, made of two spawned networked objects as every client's copy is.</summary>
public static class PlatformRide
{
    public static readonly Vector3 PlatformSize = new(3f, 0.3f, 3f);

    public static readonly Vector3 CrateSize = new(0.8f);

    /// <summary>Makes <paramref name="platform"/> a kinematic slab and <paramref name="rider"/> a 20 kg crate that rides it, on the current host.</summary>
    public static (GameObject Platform, GameObject Rider) Dress(uint platform, uint rider)
    {
        var p = GameNetworkHandler.Instance.FindObject(platform)!.GameObject;
        p.AddComponent<Rigidbody>().IsKinematic = true;
        p.AddComponent<BoxCollider>().Size = PlatformSize;
        p.AddComponent<NetworkPhysics>();
        var r = GameNetworkHandler.Instance.FindObject(rider)!.GameObject;
        r.AddComponent<Rigidbody>().Mass = 20f;
        r.AddComponent<BoxCollider>().Size = CrateSize;
        r.AddComponent<NetworkPhysics>();
        r.AddComponent<MovingPlatformTracker>();
        return (p, r);
    }
}
