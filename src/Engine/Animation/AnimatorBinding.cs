using System.Numerics;
using Engine.Core;

namespace Engine.Animation;

/// <summary>
/// An animator's controller and avatar tied to the transforms and component members under its object: the slots
/// the pose is made of (each with its bind values), the humanoid bones among them, the field slots, and each
/// clip's track-to-slot map. Made again when the controller, the avatar or the hierarchy changes. Main thread.
/// </summary>
internal sealed class AnimatorBinding
{
    private readonly Dictionary<string, int> slotByName = new(StringComparer.Ordinal);
    private readonly Dictionary<(string Path, string Component, string Member), int> fieldByKey = new();
    private readonly Dictionary<AnimationClip, ClipBinding> clips = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<AnimationClip, ClipBinding> mirroredClips = new(ReferenceEqualityComparer.Instance);
    private readonly List<Transform> slots = new();
    private readonly List<FieldSlot> fields = new();
    private readonly Transform root;
    private readonly string ownerName;
    private bool complete;

    public AnimatorBinding(Transform root, AnimatorController? controller, Avatar? avatar)
    {
        this.root = root;
        ownerName = root.Name;
        HumanSlots = new int[HumanBones.Count];
        Array.Fill(HumanSlots, -1);
        if (avatar is not null)
        {
            for (var i = 0; i < HumanBones.Count; i++)
            {
                if (avatar.GetBoneName((HumanBone)i) is { } name)
                {
                    HumanSlots[i] = SlotOf(name);
                }
            }
            IsHuman = avatar.IsHuman && Array.TrueForAll(Avatar.RequiredBones.ToArray(), b => HumanSlots[(int)b] >= 0);
            if (avatar.IsHuman && !IsHuman)
            {
                AnimationLog.ErrorOnce($"'{ownerName}' lacks bones that its humanoid avatar '{avatar.Name}' names: it animates as a generic model");
            }
        }
        if (controller is not null)
        {
            foreach (var layer in controller.Layers)
            {
                foreach (var state in layer.States)
                {
                    foreach (var clip in state.Clips())
                    {
                        Get(clip, state.Mirror);
                    }
                }
            }
        }
        Masks = new bool[controller?.Layers.Count ?? 0][];
        for (var l = 0; l < Masks.Length; l++)
        {
            var mask = controller!.Layers[l].Mask;
            if (mask.Count == 0)
            {
                continue;
            }
            var allowed = new bool[slots.Count];
            foreach (var name in mask)
            {
                if (slotByName.TryGetValue(name, out var slot) && slot >= 0)
                {
                    allowed[slot] = true;
                }
            }
            Masks[l] = allowed;
        }
        var n = slots.Count;
        Transforms = slots.ToArray();
        DefaultPositions = new Vector3[n];
        DefaultRotations = new Quaternion[n];
        DefaultScales = new Vector3[n];
        for (var i = 0; i < n; i++)
        {
            DefaultPositions[i] = Transforms[i].LocalPosition;
            DefaultRotations[i] = Transforms[i].LocalRotation;
            DefaultScales[i] = Transforms[i].LocalScale;
        }
        Fields = fields.ToArray();
        ParentSlots = new int[n];
        WriteOrder = new int[n];
        WriteRanks = new int[n];
        var depths = new int[n];
        for (var i = 0; i < n; i++)
        {
            ParentSlots[i] = Transforms[i].Parent is { } parent ? slots.IndexOf(parent) : -1;
            for (var t = Transforms[i].Parent; t is not null; t = t.Parent)
            {
                depths[i]++;
            }
            WriteOrder[i] = i;
        }
        // Stable by depth: every slot comes after the slots above it.
        Array.Sort(WriteOrder, (x, y) => depths[x] != depths[y] ? depths[x].CompareTo(depths[y]) : x.CompareTo(y));
        for (var r = 0; r < n; r++)
        {
            WriteRanks[WriteOrder[r]] = r;
        }
        if (ScaleAnimated.Length < n)
        {
            var full = new bool[n];
            ScaleAnimated.CopyTo(full, 0);
            ScaleAnimated = full;
        }
        complete = true;
    }

    public Transform[] Transforms { get; }

    public Vector3[] DefaultPositions { get; }

    public Quaternion[] DefaultRotations { get; }

    public Vector3[] DefaultScales { get; }

    /// <summary>Slots whose scale some clip animates; the others keep whatever scale they have.</summary>
    public bool[] ScaleAnimated { get; private set; } = [];

    public FieldSlot[] Fields { get; }

    /// <summary>The slot of each slot's parent transform at binding, -1 where the parent is no slot.</summary>
    public int[] ParentSlots { get; }

    /// <summary>The slots ordered so that each comes after the slots above it (at binding).</summary>
    public int[] WriteOrder { get; }

    /// <summary>Each slot's place in <see cref="WriteOrder"/>.</summary>
    public int[] WriteRanks { get; }

    /// <summary>The slot of each humanoid bone, -1 where there is none.</summary>
    public int[] HumanSlots { get; }

    public bool IsHuman { get; }

    /// <summary>Per layer: which slots it may move, or null for all.</summary>
    public bool[]?[] Masks { get; }

    public int SlotCount => Transforms.Length;

    public Transform? HumanTransform(HumanBone bone) =>
        (uint)bone < (uint)HumanSlots.Length && HumanSlots[(int)bone] is var s and >= 0 ? Transforms[s] : null;

    /// <summary>The clip's map, made at binding for every clip of the controller, or later for one played from code.</summary>
    public ClipBinding Get(AnimationClip clip, bool mirrored)
    {
        var table = mirrored ? mirroredClips : clips;
        if (table.TryGetValue(clip, out var found))
        {
            return found;
        }
        var binding = Bind(clip, mirrored);
        table[clip] = binding;
        return binding;
    }

    private ClipBinding Bind(AnimationClip clip, bool mirrored)
    {
        var problem = clip.Validate();
        if (problem is not null)
        {
            AnimationLog.ErrorOnce($"clip '{clip.Name}' cannot be played: {problem}; it moves nothing");
        }
        var binding = new ClipBinding(clip, problem is null, mirrored, clip.BoneTracks.Count, clip.FieldTracks.Count);
        for (var i = 0; i < clip.BoneTracks.Count; i++)
        {
            var track = clip.BoneTracks[i];
            var name = mirrored ? HumanBones.MirrorName(track.Bone) : track.Bone;
            var slot = problem is null ? SlotOf(name) : -1;
            if (slot < 0 && problem is null)
            {
                AnimationLog.ErrorOnce($"clip '{clip.Name}' animates '{name}', which '{ownerName}' does not have; that track is left out");
            }
            binding.TrackSlots[i] = slot;
            if (slot >= 0 && track.Property == BoneProperty.Scale)
            {
                MarkScaleAnimated(slot);
            }
            if (problem is null)
            {
                if (track.Property == BoneProperty.Rotation)
                {
                    var q = track.SampleRotation(0f);
                    binding.ReferenceRotations[i] = mirrored ? ClipBinding.MirrorRotation(q) : q;
                }
                else
                {
                    var v = track.SampleVector(0f);
                    binding.ReferencePositions[i] = mirrored && track.Property == BoneProperty.Position ? ClipBinding.MirrorPosition(v) : v;
                }
            }
        }
        for (var i = 0; i < clip.FieldTracks.Count; i++)
        {
            binding.FieldSlots[i] = problem is null ? FieldOf(clip, clip.FieldTracks[i]) : -1;
        }
        return binding;
    }

    private void MarkScaleAnimated(int slot)
    {
        if (ScaleAnimated.Length <= slot)
        {
            var grown = new bool[Math.Max(slot + 1, slots.Count)];
            ScaleAnimated.CopyTo(grown, 0);
            ScaleAnimated = grown;
        }
        ScaleAnimated[slot] = true;
    }

    /// <summary>The slot of the transform called <paramref name="name"/> under the root (the root for ""), found once.</summary>
    private int SlotOf(string name)
    {
        if (slotByName.TryGetValue(name, out var slot))
        {
            return slot;
        }
        var t = name.Length == 0 ? root : FindDown(root, name);
        if (t is null)
        {
            slotByName[name] = -1;
            return -1;
        }
        // Two names can reach one transform (a bone named like the object); it stays one slot.
        slot = slots.IndexOf(t);
        if (slot < 0)
        {
            if (complete)
            {
                // A clip bound after the binding was made (played from code) cannot add slots: the pose arrays are sized.
                slotByName[name] = -1;
                return -1;
            }
            slot = slots.Count;
            slots.Add(t);
        }
        slotByName[name] = slot;
        return slot;
    }

    private int FieldOf(AnimationClip clip, FieldTrack track)
    {
        var key = (track.Path, track.Component, track.Member);
        if (fieldByKey.TryGetValue(key, out var index))
        {
            return index;
        }
        index = -1;
        var holder = track.Path.Length == 0 ? root : root.Find(track.Path);
        Component? target = null;
        if (holder is not null)
        {
            for (var i = 0; i < holder.GameObject.ComponentCount; i++)
            {
                var c = holder.GameObject.GetComponentAt(i);
                if (c.GetType().Name == track.Component || c.GetType().FullName == track.Component)
                {
                    target = c;
                    break;
                }
            }
        }
        if (target is null)
        {
            AnimationLog.ErrorOnce($"clip '{clip.Name}' animates {track.Component}.{track.Member} at '{track.Path}', which '{ownerName}' does not have; that track is left out");
        }
        else if (complete)
        {
            AnimationLog.ErrorOnce($"clip '{clip.Name}' animates {track.Component}.{track.Member}, which no clip of the controller does; that track is left out");
        }
        else if (FieldSlot.Create(target, track.Member, track.Kind, out var problem) is { } slot)
        {
            index = fields.Count;
            fields.Add(slot);
        }
        else
        {
            AnimationLog.ErrorOnce($"clip '{clip.Name}': {problem}; that track is left out");
        }
        fieldByKey[key] = index;
        return index;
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
        }
        for (var i = 0; i < t.ChildCount; i++)
        {
            if (FindDown(t.GetChild(i), name) is { } found)
            {
                return found;
            }
        }
        return null;
    }
}
