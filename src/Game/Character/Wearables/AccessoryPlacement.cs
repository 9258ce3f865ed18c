using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Core;
using Engine.Rendering;
using Game.Data;

namespace Game.Character.Wearables;

/// <summary>
/// One accessory on one bone: a holder object under the bone carries the item's mesh, its material and its effect.
/// Holds at most one worn item. Main thread.
/// </summary>
public abstract class AccessoryPlacement
{
    protected readonly Transform root;
    protected readonly Transform? bone;
    private GameObject? holder;
    private MeshRenderer? renderer;
    private GameObject? effect;
    private readonly List<GameObject> hidden = [];

    protected AccessoryPlacement(Transform root, Animator? animator, HumanBone bone)
    {
        this.root = root;
        this.bone = animator is { IsHuman: true } ? animator.GetBoneTransform(bone) : null;
    }

    /// <summary>The name of the object this placement makes under its bone.</summary>
    public abstract string ObjectName { get; }

    /// <summary>The model's record for this slot says an item can be worn.</summary>
    public abstract bool Ready { get; }

    /// <summary>The object that carries the worn item, or none.</summary>
    public Transform? Holder => holder?.Transform;

    public Transform? Bone => bone;

    public MeshRenderer? Renderer => renderer;

    /// <summary>Whether an item is worn now.</summary>
    public bool Worn => holder is not null;

    /// <summary>The worn mesh's own size in the holder's space (before the holder's scale), zero when none.</summary>
    protected static Vector3 OwnSize(WearData data) => data.mesh?.Bounds.Size ?? Vector3.Zero;

    /// <summary>Puts the record's mesh, material and effect on the holder; false (and nothing worn) when it cannot be worn.</summary>
    public bool Attach(WearData? data, Material? material)
    {
        Clear();
        if (data?.mesh is null || bone is null || !Ready)
        {
            return false;
        }
        holder = MakeChild(bone, ObjectName);
        renderer = holder.AddComponent<MeshRenderer>();
        renderer.Mesh = data.mesh;
        renderer.Material = data.material ?? material;
        if (data.effect is { } template)
        {
            effect = GameObject.Instantiate(template, holder.Transform);
        }
        return true;
    }

    /// <summary>Takes the accessory off and shows the model's hidden parts again.</summary>
    public void Clear()
    {
        if (holder is not null)
        {
            GameObject.Destroy(holder);
        }
        holder = null;
        renderer = null;
        effect = null;
        SetHidden(false, null);
    }

    /// <summary>Hides the parts of the model named in <paramref name="names"/>, or shows again what was hidden.</summary>
    public void SetHidden(bool hide, IReadOnlyList<string>? names)
    {
        foreach (var o in hidden)
        {
            if (EngineObject.IsAlive(o))
            {
                o.SetActive(true);
            }
        }
        hidden.Clear();
        if (!hide || names is null)
        {
            return;
        }
        foreach (var name in names)
        {
            if (!string.IsNullOrEmpty(name) && root.Find(name) is { } part && part.GameObject.ActiveSelf)
            {
                part.GameObject.SetActive(false);
                hidden.Add(part.GameObject);
            }
        }
    }

    /// <summary>How many of the model's parts are hidden now.</summary>
    public int HiddenCount => hidden.Count;

    /// <summary>A child object under <paramref name="parent"/> at its origin.</summary>
    public static GameObject MakeChild(Transform parent, string name)
    {
        var o = new GameObject(name);
        o.Transform.SetParent(parent, false);
        return o;
    }

    public static float Distance(Transform a, Transform b) => Vector3.Distance(a.Position, b.Position);
}
