using System.Numerics;
using Engine;
using Engine.Core;
using Engine.Physics;

namespace Zyvel.GameNetwork.General;

/// <summary>
/// Lets a networked physics body be carried by another networked object. The owner names the object it stands on
/// ("__anchor", that object's network id, 0 for none) and its position in that object's space ("__anchorPos");
/// other clients then place the body relative to their own copy of that object, so a rider stays on a platform
/// whatever the two objects' separate delays. Main thread.
/// </summary>
public sealed class NetworkAnchor
{
    /// <summary>Parameter holding the network id of the object carrying the body (0: none).</summary>
    public const string AnchorParam = "__anchor";

    /// <summary>Parameter holding the body's position in the carrying object's space.</summary>
    public const string AnchorPosParam = "__anchorPos";

    private readonly NetworkObject networkObject;
    private readonly Rigidbody body;
    private readonly NetParam positionParam;
    private readonly NetParam anchorParam;
    private readonly NetParam anchorPosParam;
    private NetworkObject? anchorObject;
    private Vector3 localPosition;

    public NetworkAnchor(NetworkObject networkObject, Rigidbody body, NetParam positionParam)
    {
        this.networkObject = networkObject;
        this.body = body;
        this.positionParam = positionParam;
        networkObject.ConfigureParam(AnchorParam, 0, 10f, 0.001f);
        networkObject.ConfigureParam(AnchorPosParam, 1, 10f, 0.01f);
        anchorParam = networkObject.GetParam(AnchorParam, true)!;
        anchorPosParam = networkObject.GetParam(AnchorPosParam, true)!;
    }

    /// <summary>The body's own position parameter, which the anchor's placement stands in for while anchored.</summary>
    public NetParam PositionParam => positionParam;

    /// <summary>The body being carried.</summary>
    public Rigidbody Body => body;

    /// <summary>
    /// True while an anchor object is set: on the owner, the one it was given; elsewhere, the one the owner names,
    /// when this client knows it.
    /// </summary>
    public bool IsAnchored => CurrentAnchor() is not null;

    /// <summary>The object carrying the body, or null.</summary>
    public NetworkObject? AnchorObject => CurrentAnchor();

    /// <summary>The owner's choice of carrying object (none when the rider leaves it).</summary>
    public void SetAnchor(NetworkObject? anchor)
    {
        if (!networkObject.IsMine)
        {
            return;
        }

        anchorObject = anchor is not null && EngineObject.IsAlive(anchor) && !ReferenceEquals(anchor, networkObject) ? anchor : null;
        if (anchorObject is not null)
        {
            localPosition = ToLocal(anchorObject.Transform, body.Transform.Position);
        }
    }

    /// <summary>Owner, once a physics step after the pose was published: keeps the anchor's own parameters current.</summary>
    public void OwnerStep()
    {
        var anchor = CurrentOwnerAnchor();
        anchorParam.SetValue(Protocol.World.WorldValue.FromInt(anchor is null ? 0 : unchecked((int)anchor.NetworkId)));
        if (anchor is not null)
        {
            anchorPosParam.SetValue(Protocol.World.WorldValue.FromVector3(localPosition));
        }
    }

    /// <summary>Owner, once a frame: the body's placement relative to the anchor, from its transform.</summary>
    public void OwnerFrame(Transform transform)
    {
        var anchor = CurrentOwnerAnchor();
        if (anchor is not null)
        {
            localPosition = ToLocal(anchor.Transform, transform.Position);
        }
    }

    /// <summary>Other clients, once a physics step while anchored: the body goes where the owner says it stands on the anchor object.</summary>
    public void ApplyAnchored()
    {
        // Without a placement yet the body stays where it is: the anchor object's origin is no place to put it.
        var anchor = CurrentAnchor();
        if (anchor is null || networkObject.IsMine || anchorPosParam.IsDefault)
        {
            return;
        }

        var local = anchorPosParam.Vector3;
        body.Position = Vector3.Transform(local, anchor.Transform.LocalToWorldMatrix);
    }

    private static Vector3 ToLocal(Transform anchor, Vector3 world) =>
        Matrix4x4.Invert(anchor.LocalToWorldMatrix, out var inverse) ? Vector3.Transform(world, inverse) : world - anchor.Position;

    private NetworkObject? CurrentOwnerAnchor()
    {
        if (anchorObject is not null && !EngineObject.IsAlive(anchorObject))
        {
            anchorObject = null;
        }

        return anchorObject;
    }

    private NetworkObject? CurrentAnchor()
    {
        if (networkObject.IsMine)
        {
            return CurrentOwnerAnchor();
        }

        var id = anchorParam.IsDefault ? 0 : anchorParam.Int;
        if (id == 0)
        {
            return null;
        }

        var handler = networkObject.Handler ?? GameNetworkHandler.Existing;
        var found = handler?.FindObject(unchecked((uint)id));
        return found is not null && EngineObject.IsAlive(found) && !ReferenceEquals(found, networkObject) ? found : null;
    }
}
