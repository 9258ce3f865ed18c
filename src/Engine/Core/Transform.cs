using System.Numerics;

namespace Engine.Core;

/// <summary>
/// Position, rotation and scale of an object in its parent's space, and the parent tree. X is right, Y up and
/// Z forward; rotations compose as parent * local. Every object has exactly one, as its first component.
/// Main thread; the animation pass writes the bones of a crowd's animators (each animator its own) from its worker
/// threads while the main thread takes part in the pass.
/// </summary>
public sealed class Transform : Component
{
    private readonly List<Transform> children = new();
    private Vector3 localPosition;
    private Quaternion localRotation = Quaternion.Identity;
    private Vector3 localScale = Vector3.One;
    private Transform? parent;
    // The world pose is cached and refreshed on the first read after a change here or above (see MarkDirty), so
    // reads of deep objects do not walk their parent chain each time.
    private Matrix4x4 localToWorld = Matrix4x4.Identity;
    private Quaternion worldRotation = Quaternion.Identity;
    private Vector3 lossyScale = Vector3.One;
    private bool worldDirty = true;
    private bool rotationDirty = true;
    private bool scaleDirty = true;

    private static int destroyedCount;

    /// <summary>
    /// Changes whenever a transform (of any host) has been destroyed: a holder of many transforms looks through
    /// them for destroyed ones only when it changed since its last look.
    /// </summary>
    internal static int DestroyedCount => Volatile.Read(ref destroyedCount);

    internal static void CountDestroyed() => Interlocked.Increment(ref destroyedCount);

    // Changes of this transform itself; the version adds the parents', so a move above is seen below without
    // visiting every transform there.
    private int ownVersion;
    private int versionSeen;
    private bool changeFlagged;

    /// <summary>
    /// Changes whenever this transform's world pose may have changed: its own change, a parent's (any one above), or
    /// a new parent. Worked out along the parents when read. Wraps around; compare for equality.
    /// </summary>
    public int Version => parent is null ? ownVersion : unchecked(ownVersion + parent.Version);

    /// <summary>This transform's own part of <see cref="Version"/>: its own changes and new parents only.</summary>
    internal int OwnVersion => ownVersion;

    /// <summary>Set on every change of the world pose (see <see cref="Version"/>); cleared only by its readers.</summary>
    public bool HasChanged
    {
        get => changeFlagged || Version != versionSeen;
        set
        {
            changeFlagged = value;
            if (!value)
            {
                versionSeen = Version;
            }
        }
    }

    private ITransformWatcher? watcher;
    // Transforms with a watcher in this subtree, this one included: a move above one is never passed over.
    private int watchedBelow;

    /// <summary>Told of the first change after <see cref="WatchQueued"/> was cleared (the physics world of the host).</summary>
    internal ITransformWatcher? Watcher
    {
        get => watcher;
        set
        {
            if ((watcher is null) != (value is null))
            {
                AddWatched(this, value is null ? -1 : 1);
            }
            watcher = value;
        }
    }

    /// <summary>The watcher has been told and not yet looked; cleared by the watcher.</summary>
    internal bool WatchQueued;

    [ThreadStatic]
    private static List<Transform>? heldMoves;

    /// <summary>
    /// While set on a thread, watched transforms that move there are put in this list instead of telling their
    /// watchers, which then hears of them from <see cref="TellHeldMoves"/> on the main thread: a crowd's pose jobs
    /// on the frame workers then take no watcher's lock, one for every held item under a bone. Null to stop.
    /// </summary>
    internal static List<Transform>? HeldMoves
    {
        get => heldMoves;
        set => heldMoves = value;
    }

    /// <summary>Tells the watchers of the held transforms, in the order they moved, and empties the list. Main thread.</summary>
    internal static void TellHeldMoves(List<Transform> held)
    {
        foreach (var t in System.Runtime.InteropServices.CollectionsMarshal.AsSpan(held))
        {
            // Queued when held, so each is told once; one no longer watched has no one to tell, and is told again
            // on its next move should it be watched once more.
            if (t.Watcher is { } w)
            {
                w.TransformMoved(t);
            }
            else
            {
                t.WatchQueued = false;
            }
        }
        held.Clear();
    }

    public Transform? Parent
    {
        get => parent;
        set => SetParent(value, true);
    }

    public Transform Root
    {
        get
        {
            var t = this;
            while (t.parent is not null)
            {
                t = t.parent;
            }
            return t;
        }
    }

    public int ChildCount => children.Count;

    public Transform GetChild(int index) => children[index];

    public int SiblingIndex
    {
        get => parent is null ? GameObject.Scene?.IndexOfRoot(GameObject) ?? 0 : parent.children.IndexOf(this);
        set
        {
            if (parent is null)
            {
                return;
            }
            parent.children.Remove(this);
            parent.children.Insert(Math.Clamp(value, 0, parent.children.Count), this);
        }
    }

    public Vector3 LocalPosition
    {
        get => localPosition;
        set
        {
            localPosition = value;
            Changed();
        }
    }

    public Quaternion LocalRotation
    {
        get => localRotation;
        set
        {
            localRotation = Quaternion.Normalize(value);
            Changed();
        }
    }

    public Vector3 LocalScale
    {
        get => localScale;
        set
        {
            localScale = value;
            Changed();
        }
    }

    public Vector3 LocalEulerAngles
    {
        get => MathX.ToEuler(localRotation);
        set => LocalRotation = MathX.Euler(value);
    }

    public Vector3 Position
    {
        get => parent is null ? localPosition : Vector3.Transform(localPosition, parent.LocalToWorldMatrix);
        set => LocalPosition = parent is null ? value : Vector3.Transform(value, parent.WorldToLocalMatrix);
    }

    public Quaternion Rotation
    {
        get
        {
            if (parent is null)
            {
                return localRotation;
            }
            if (rotationDirty)
            {
                worldRotation = Quaternion.Normalize(parent.Rotation * localRotation);
                rotationDirty = false;
            }
            return worldRotation;
        }
        set => LocalRotation = parent is null ? value : Quaternion.Inverse(parent.Rotation) * value;
    }

    public Vector3 EulerAngles
    {
        get => MathX.ToEuler(Rotation);
        set => Rotation = MathX.Euler(value);
    }

    /// <summary>The world scale, ignoring the skew that rotated, non-uniformly scaled parents give.</summary>
    public Vector3 LossyScale
    {
        get
        {
            if (parent is null)
            {
                return localScale;
            }
            if (scaleDirty)
            {
                lossyScale = parent.LossyScale * localScale;
                scaleDirty = false;
            }
            return lossyScale;
        }
    }

    public Matrix4x4 LocalToWorldMatrix
    {
        get
        {
            if (worldDirty)
            {
                var local = LocalMatrix(localPosition, localRotation, localScale);
                localToWorld = parent is null ? local : local * parent.LocalToWorldMatrix;
                worldDirty = false;
            }
            return localToWorld;
        }
    }

    /// <summary>
    /// Scale, then rotation, then translation, as one matrix: the rows of the rotation scaled and the translation
    /// below them are what multiplying the three makes (every other term is a product with zero), without the
    /// two multiplications. Deep hierarchies (skeletons) make many of these a frame.
    /// </summary>
    internal static Matrix4x4 LocalMatrix(Vector3 position, Quaternion rotation, Vector3 scale)
    {
        var m = Matrix4x4.CreateFromQuaternion(rotation);
        m.M11 *= scale.X;
        m.M12 *= scale.X;
        m.M13 *= scale.X;
        m.M21 *= scale.Y;
        m.M22 *= scale.Y;
        m.M23 *= scale.Y;
        m.M31 *= scale.Z;
        m.M32 *= scale.Z;
        m.M33 *= scale.Z;
        m.M41 = position.X;
        m.M42 = position.Y;
        m.M43 = position.Z;
        return m;
    }

    public Matrix4x4 WorldToLocalMatrix => Matrix4x4.Invert(LocalToWorldMatrix, out var inverse) ? inverse : Matrix4x4.Identity;

    public Vector3 Forward
    {
        get => Vector3.Transform(Vector3.UnitZ, Rotation);
        set => Rotation = MathX.LookRotation(value, Vector3.UnitY);
    }

    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);

    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    public Vector3 TransformPoint(Vector3 point) => Vector3.Transform(point, LocalToWorldMatrix);

    public Vector3 InverseTransformPoint(Vector3 point) => Vector3.Transform(point, WorldToLocalMatrix);

    /// <summary>Rotates a direction into world space; scale does not change it.</summary>
    public Vector3 TransformDirection(Vector3 direction) => Vector3.Transform(direction, Rotation);

    public Vector3 InverseTransformDirection(Vector3 direction) => Vector3.Transform(direction, Quaternion.Inverse(Rotation));

    /// <summary>Rotates and scales a vector into world space; position does not change it.</summary>
    public Vector3 TransformVector(Vector3 vector) => Vector3.TransformNormal(vector, LocalToWorldMatrix);

    public Vector3 InverseTransformVector(Vector3 vector) => Vector3.TransformNormal(vector, WorldToLocalMatrix);

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    public void SetLocalPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        localPosition = position;
        LocalRotation = rotation;
    }

    /// <summary>
    /// Sets the local position and rotation without marking anything changed: for a writer of a whole hierarchy
    /// (an animator's pose), which then calls <see cref="MarkMoved"/> once on each top-most transform it wrote, so
    /// that a deep bone is not marked again for every written bone above it. Nothing may read the transform or
    /// what is below it in between.
    /// </summary>
    internal void SetLocalPoseUnmarked(Vector3 position, Quaternion rotation)
    {
        localPosition = position;
        localRotation = Quaternion.Normalize(rotation);
    }

    /// <summary>Marks this transform and everything below it changed, as a change of its local values does.</summary>
    internal void MarkMoved() => Changed();

    public void Translate(Vector3 translation, Space relativeTo = Space.Self) =>
        Position += relativeTo == Space.Self ? TransformDirection(translation) : translation;

    public void Rotate(Vector3 eulerDegrees, Space relativeTo = Space.Self)
    {
        var q = MathX.Euler(eulerDegrees);
        if (relativeTo == Space.Self)
        {
            LocalRotation = localRotation * q;
        }
        else
        {
            Rotation = q * Rotation;
        }
    }

    public void RotateAround(Vector3 point, Vector3 axis, float degrees)
    {
        var q = Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), degrees * MathX.Deg2Rad);
        Position = point + Vector3.Transform(Position - point, q);
        Rotation = q * Rotation;
    }

    public void LookAt(Vector3 target, Vector3? up = null)
    {
        var forward = target - Position;
        if (forward.LengthSquared() > 1e-12f)
        {
            Rotation = MathX.LookRotation(forward, up ?? Vector3.UnitY);
        }
    }

    public void LookAt(Transform target, Vector3? up = null) => LookAt(target.Position, up);

    /// <summary>A direct child by name, or a path of names separated by '/'.</summary>
    public Transform? Find(string name)
    {
        var t = this;
        foreach (var part in name.Split('/'))
        {
            Transform? next = null;
            foreach (var c in t.children)
            {
                if (c.Name == part && !c.IsDestroyed)
                {
                    next = c;
                    break;
                }
            }
            if (next is null)
            {
                return null;
            }
            t = next;
        }
        return t;
    }

    public bool IsChildOf(Transform other)
    {
        for (var t = this; t is not null; t = t.parent)
        {
            if (t == other)
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>
    /// Moves this object under another parent (null: to the root of its scene). With
    /// <paramref name="worldPositionStays"/> its world pose is kept, else its local values are.
    /// </summary>
    public void SetParent(Transform? newParent, bool worldPositionStays = true) => SetParentCore(newParent, worldPositionStays, true);

    internal void SetParentCore(Transform? newParent, bool worldPositionStays, bool deliverActivation)
    {
        if (newParent == parent)
        {
            return;
        }
        if (newParent is not null && newParent.IsChildOf(this))
        {
            throw new InvalidOperationException($"'{Name}' cannot become a child of its own descendant '{newParent.Name}'.");
        }
        var position = Position;
        var rotation = Rotation;
        var scale = LossyScale;
        var wasActive = GameObject.ActiveInHierarchy;
        var version = Version;
        if (parent is not null)
        {
            AddWatched(parent, -watchedBelow);
            parent.children.Remove(this);
        }
        else
        {
            GameObject.Scene?.RemoveRoot(GameObject);
        }
        parent = newParent;
        if (newParent is not null)
        {
            AddWatched(newParent, watchedBelow);
            newParent.children.Add(this);
            GameObject.MoveToScene(newParent.GameObject.Scene, newParent.GameObject.IsTemplate);
        }
        else
        {
            GameObject.Scene?.AddRoot(GameObject);
        }
        // Under the new parent the version goes on from where it was, so that it cannot come back to a value a
        // reader saw before (the change below adds one).
        ownVersion = unchecked(version - (newParent?.Version ?? 0));
        if (worldPositionStays)
        {
            localPosition = newParent is null ? position : Vector3.Transform(position, newParent.WorldToLocalMatrix);
            localRotation = newParent is null ? rotation : Quaternion.Normalize(Quaternion.Inverse(newParent.Rotation) * rotation);
            var parentScale = newParent?.LossyScale ?? Vector3.One;
            localScale = new Vector3(Div(scale.X, parentScale.X), Div(scale.Y, parentScale.Y), Div(scale.Z, parentScale.Z));
        }
        Changed();
        if (deliverActivation)
        {
            GameObject.HierarchyActivationChanged(wasActive);
        }
    }

    internal void DetachForDestroy()
    {
        if (parent is not null)
        {
            var version = Version;
            AddWatched(parent, -watchedBelow);
            parent.children.Remove(this);
            parent = null;
            ownVersion = version;
        }
    }

    private static void AddWatched(Transform? from, int delta)
    {
        if (delta == 0)
        {
            return;
        }
        for (var t = from; t is not null; t = t.parent)
        {
            t.watchedBelow += delta;
        }
    }

    internal void CopyLocalFrom(Transform source)
    {
        localPosition = source.localPosition;
        localRotation = source.localRotation;
        localScale = source.localScale;
        Changed();
    }

    private static float Div(float a, float b) => MathF.Abs(b) < 1e-12f ? a : a / b;

    private void Changed()
    {
        ownVersion++;
        MarkDirty();
    }

    private void MarkDirty()
    {
        worldDirty = true;
        rotationDirty = true;
        scaleDirty = true;
        if (Watcher is not null && !WatchQueued)
        {
            WatchQueued = true;
            if (heldMoves is { } held)
            {
                held.Add(this);
            }
            else
            {
                Watcher.TransformMoved(this);
            }
        }
        foreach (var child in System.Runtime.InteropServices.CollectionsMarshal.AsSpan(children))
        {
            // A cached value is refreshed only after its parent's (the getters read the parent's first), so a child
            // whose every cache is stale has had its whole subtree marked since anything in it was last read:
            // unless a watcher below waits for word, marking it again would change nothing. A skeleton moved by its
            // root and then posed by its animator is walked once, not twice.
            if (child.worldDirty && child.rotationDirty && child.scaleDirty && child.watchedBelow == 0)
            {
                continue;
            }
            child.MarkDirty();
        }
    }
}
