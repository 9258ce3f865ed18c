using System.Numerics;
using Engine.Rendering;

namespace Engine.Animation;

/// <summary>
/// Draws a <see cref="SkinnedMesh"/> in the pose of its bones: after the animation pass it moves the vertices on
/// the CPU (each by its bones' matrices, weighted) into a mesh of its own, which the <see cref="MeshRenderer"/> on
/// the same object draws. It skins only when the host draws and a bone or the object has moved. Main thread.
/// </summary>
public sealed class SkinnedMeshRenderer : Behaviour, ICloneCallback
{
    /// <summary>The meshes skinning writes: only their positions and normals ever change.</summary>
    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<Mesh, object> outputs = new();

    private SkinnedMesh? sharedMesh;
    private Mesh? output;
    private MeshRenderer? meshRenderer;
    private Transform[] bones = [];
    private Matrix4x4[] matrices = [];
    private AnimationSystem? system;
    private long lastPoseStamp = long.MinValue;
    private bool broken;

    /// <summary>The skinned mesh; the bones are found again (by name below <see cref="RootBone"/>) when it changes.</summary>
    public SkinnedMesh? SharedMesh
    {
        get => sharedMesh;
        set
        {
            sharedMesh = value;
            bones = [];
            output = null;
            broken = false;
            lastPoseStamp = long.MinValue;
        }
    }

    /// <summary>Where its bones are looked for by name; the object itself when unset.</summary>
    public Transform? RootBone { get; set; }

    public Material? Material
    {
        get => Renderer.Material;
        set => Renderer.Material = value;
    }

    /// <summary>
    /// Whether <paramref name="mesh"/> is the mesh a skinned renderer writes: after it is made, only its positions
    /// and normals change (in place), so a backend may update just those. Any thread.
    /// </summary>
    public static bool IsSkinnedOutput(Mesh mesh) => outputs.TryGetValue(mesh, out _);

    /// <summary>The mesh as last skinned (what is drawn).</summary>
    public Mesh? SkinnedOutput => output;

    /// <summary>The bones in the mesh's order, found on first use.</summary>
    public IReadOnlyList<Transform> Bones => bones;

    /// <summary>Times the vertices were moved; a frame whose pose did not change does not count.</summary>
    public int SkinCount { get; private set; }

    public MeshRenderer Renderer => meshRenderer ??= GetComponent<MeshRenderer>() ?? GameObject.AddComponent<MeshRenderer>();

    protected override void Awake() => _ = Renderer;

    /// <summary>A copy draws the same skinned mesh and material on the copy's bones (a root bone inside the copied tree is the copy's).</summary>
    void ICloneCallback.OnCloned(object source, IReadOnlyDictionary<EngineObject, EngineObject> map)
    {
        var from = (SkinnedMeshRenderer)source;
        SharedMesh = from.sharedMesh;
        RootBone = from.RootBone is { } root && map.TryGetValue(root, out var copied) ? (Transform)copied : from.RootBone;
        meshRenderer = null;
        Renderer.Material = from.Renderer.Material;
    }

    protected override void OnEnable()
    {
        if (GameObject.Host is { } host)
        {
            system = AnimationSystem.For(host);
            system.Add(this);
        }
    }

    protected override void OnDisable()
    {
        system?.Remove(this);
        system = null;
    }

    protected override void OnDestroy() => OnDisable();

    /// <summary>Moves the vertices to the bones' pose now, if a bone or the object moved since the last time.</summary>
    public void Skin()
    {
        if (sharedMesh is not { } skinned || broken)
        {
            return;
        }
        if (output is null && !Prepare(skinned))
        {
            return;
        }
        var stamp = PoseStamp();
        if (stamp == lastPoseStamp)
        {
            return;
        }
        lastPoseStamp = stamp;
        var toLocal = Transform.WorldToLocalMatrix;
        for (var i = 0; i < bones.Length; i++)
        {
            matrices[i] = skinned.BindPoses[i] * bones[i].LocalToWorldMatrix * toLocal;
        }
        var sourceVertices = skinned.Mesh.Vertices;
        var sourceNormals = skinned.Mesh.Normals;
        var vertices = output!.Vertices;
        var normals = output.Normals;
        var weights = skinned.Weights;
        var hasNormals = normals.Length == vertices.Length && sourceNormals.Length == vertices.Length;
        for (var v = 0; v < vertices.Length; v++)
        {
            var w = weights[v];
            var m = matrices[w.Index0] * w.Weight0;
            if (w.Weight1 > 0f)
            {
                m += matrices[w.Index1] * w.Weight1;
            }
            if (w.Weight2 > 0f)
            {
                m += matrices[w.Index2] * w.Weight2;
            }
            if (w.Weight3 > 0f)
            {
                m += matrices[w.Index3] * w.Weight3;
            }
            vertices[v] = Vector3.Transform(sourceVertices[v], m);
            if (hasNormals)
            {
                var n = Vector3.TransformNormal(sourceNormals[v], m);
                var length = n.Length();
                normals[v] = length > 1e-12f ? n / length : sourceNormals[v];
            }
        }
        output.MarkModified();
        SkinCount++;
    }

    private bool Prepare(SkinnedMesh skinned)
    {
        if (skinned.Validate() is { } problem)
        {
            broken = true;
            AnimationLog.ErrorOnce($"skinned mesh '{skinned.Mesh.Name}' of '{Name}' cannot be drawn: {problem}");
            return false;
        }
        var root = RootBone ?? Transform;
        bones = new Transform[skinned.BoneNames.Length];
        for (var i = 0; i < bones.Length; i++)
        {
            var name = skinned.BoneNames[i];
            var bone = root.Name == name ? root : FindDown(root, name);
            if (bone is null)
            {
                broken = true;
                AnimationLog.ErrorOnce($"skinned mesh '{skinned.Mesh.Name}' of '{Name}' needs the bone '{name}', which is not below '{root.Name}'; it is not drawn");
                bones = [];
                return false;
            }
            bones[i] = bone;
        }
        matrices = new Matrix4x4[bones.Length];
        var source = skinned.Mesh;
        output = new Mesh(source.Name + " (skinned)")
        {
            Vertices = (Vector3[])source.Vertices.Clone(),
            Normals = (Vector3[])source.Normals.Clone(),
            Uv = source.Uv,
            Colors = source.Colors,
            Indices = source.Indices,
        };
        outputs.AddOrUpdate(output, this);
        Renderer.Mesh = output;
        return true;
    }

    /// <summary>A number that changes whenever a bone or the object may have moved.</summary>
    private long PoseStamp()
    {
        long stamp = Transform.Version;
        for (var i = 0; i < bones.Length; i++)
        {
            stamp = stamp * 31 + bones[i].Version;
        }
        return stamp;
    }

    private static Transform? FindDown(Transform t, string name)
    {
        for (var i = 0; i < t.ChildCount; i++)
        {
            var c = t.GetChild(i);
            if (c.Name == name && !c.IsDestroyed)
            {
                return c;
            }
            if (FindDown(c, name) is { } found)
            {
                return found;
            }
        }
        return null;
    }
}
