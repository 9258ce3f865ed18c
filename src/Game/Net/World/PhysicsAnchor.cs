using System.Numerics;
using Engine;
using Engine.Core;
using Engine.Physics;
using Protocol.World;

namespace Zyvel.GameNetwork.General;

/// <summary>
/// Lets a networked physics body rest on another networked object that moves. The owner names the object under the
/// body ("__anchor", that object's network id, 0 for none) and the body's position in that object's space
/// ("__anchorPos"); every other client places its copy relative to its own copy of that object, so a rider stays on
/// a platform whatever the two objects' separate delays. The anchor object is resolved when the id changes and kept,
/// not looked up again on every use. Main thread.
/// </summary>
public sealed class PhysicsAnchor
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

    private NetworkObject? anchor;
    private Transform? anchorTransform;
    private Rigidbody? anchorBody;
    private int resolvedId;
    private NetworkObject? candidate;
    private int writtenId;
    private Vector3 writtenOffset;
    private bool offsetWritten;

    public PhysicsAnchor(NetworkObject networkObject, Rigidbody body, NetParam positionParam)
    {
        ArgumentNullException.ThrowIfNull(networkObject);
        ArgumentNullException.ThrowIfNull(body);
        ArgumentNullException.ThrowIfNull(positionParam);
        this.networkObject = networkObject;
        this.body = body;
        this.positionParam = positionParam;
        networkObject.ConfigureParam(AnchorParam, 0, 10f, 0.001f);
        networkObject.ConfigureParam(AnchorPosParam, 1, 10f, 0.01f);
        anchorParam = networkObject.GetParam(AnchorParam, true)!;
        anchorPosParam = networkObject.GetParam(AnchorPosParam, true)!;
        anchorParam.OnChange += Resolve;
    }

    /// <summary>Raised when the anchor object changes: set, replaced, cleared, or gone from the world.</summary>
    public event Action? Changed;

    /// <summary>The body's own position parameter, which the anchor's placement stands in for while anchored.</summary>
    public NetParam PositionParam => positionParam;

    /// <summary>The body being carried.</summary>
    public Rigidbody Body => body;

    /// <summary>
    /// The object carrying the body, or null: on the owner the candidate it reported, elsewhere the object that
    /// "__anchor" names, when this client knows it.
    /// </summary>
    public NetworkObject? Anchor
    {
        get
        {
            if (anchor is not null && !EngineObject.IsAlive(anchor))
            {
                Set(null);
            }

            return anchor;
        }
    }

    /// <summary>True while an anchor object is set.</summary>
    public bool HasAnchor => Anchor is not null;

    /// <summary>The anchor's rigid body, when it has one.</summary>
    public Rigidbody? AnchorBody => HasAnchor ? anchorBody : null;

    /// <summary>
    /// The owner's report of the networked object under the body (null: none). The object itself, a dead one or one
    /// on another client's side of a mirror is no anchor.
    /// </summary>
    public void SetCandidate(NetworkObject? obj)
    {
        if (!networkObject.IsMine)
        {
            return;
        }

        candidate = obj is not null && EngineObject.IsAlive(obj) && !ReferenceEquals(obj, networkObject) ? obj : null;
        Set(candidate);
    }

    /// <summary>
    /// Owner, once a physics step after the body's own pose was written: "__anchor" takes the candidate's id (0 for
    /// none) and "__anchorPos" the body's position in the candidate's space. Values equal to the last ones written
    /// are not written again.
    /// </summary>
    public void Publish()
    {
        if (!networkObject.IsMine)
        {
            return;
        }

        if (candidate is not null && !EngineObject.IsAlive(candidate))
        {
            SetCandidate(null);
        }

        var id = candidate is null ? 0 : unchecked((int)candidate.NetworkId);
        if (id != writtenId || anchorParam.IsDefault)
        {
            writtenId = id;
            anchorParam.SetValue(WorldValue.FromInt(id));
        }

        if (candidate is null)
        {
            return;
        }

        var (position, rotation) = AnchorPose();
        var offset = Vector3.Transform(body.Position - position, Quaternion.Inverse(rotation));
        if (!offsetWritten || offset != writtenOffset)
        {
            writtenOffset = offset;
            offsetWritten = true;
            anchorPosParam.SetValue(WorldValue.FromVector3(offset));
        }
    }

    /// <summary>
    /// Other clients: turns the "__anchor" id into the anchor object, its transform and rigid body, raising
    /// <see cref="Changed"/> when that changes. Runs when the id changes; an id whose object this client does not
    /// know yet is looked up again on later calls, so a platform that arrives after its rider still carries it.
    /// </summary>
    public void Resolve()
    {
        if (networkObject.IsMine)
        {
            return;
        }

        var id = anchorParam.IsDefault ? 0 : anchorParam.Int;
        if (id == resolvedId && (id == 0 || Anchor is not null))
        {
            return;
        }

        resolvedId = id;
        NetworkObject? found = null;
        if (id != 0)
        {
            var handler = networkObject.Handler ?? GameNetworkHandler.Existing;
            found = handler?.FindObject(unchecked((uint)id));
            if (found is not null && (!EngineObject.IsAlive(found) || ReferenceEquals(found, networkObject)))
            {
                found = null;
            }
        }

        Set(found);
    }

    /// <summary>The world position the owner's placement on the anchor gives; the body's own position without an anchor or a placement.</summary>
    public Vector3 AnchoredPosition()
    {
        if (Anchor is null || anchorTransform is null || anchorPosParam.IsDefault)
        {
            return body.Position;
        }

        var (position, rotation) = AnchorPose();
        return position + Vector3.Transform(anchorPosParam.Vector3, rotation);
    }

    /// <summary>
    /// Other clients, once a frame and once a physics step: moves <paramref name="transform"/> (the body's, moving
    /// the body with it) to <see cref="AnchoredPosition"/> while an anchor is set. Without a placement yet the body
    /// stays where it is: the anchor object's origin is no place to put it.
    /// </summary>
    public void Apply(Transform transform)
    {
        ArgumentNullException.ThrowIfNull(transform);
        Resolve();
        if (networkObject.IsMine || Anchor is null || anchorPosParam.IsDefault)
        {
            return;
        }

        var at = AnchoredPosition();
        if (ReferenceEquals(transform, body.Transform))
        {
            body.Position = at;
        }
        else
        {
            transform.Position = at;
        }
    }

    private (Vector3 Position, Quaternion Rotation) AnchorPose() =>
        anchorBody is not null && EngineObject.IsAlive(anchorBody)
            ? (anchorBody.Position, anchorBody.Rotation)
            : (anchorTransform!.Position, anchorTransform.Rotation);

    private void Set(NetworkObject? obj)
    {
        if (ReferenceEquals(obj, anchor) && (obj is null || EngineObject.IsAlive(obj)))
        {
            return;
        }

        anchor = obj;
        anchorTransform = obj?.Transform;
        anchorBody = obj?.GameObject.GetComponent<Rigidbody>();
        Changed?.Invoke();
    }
}
