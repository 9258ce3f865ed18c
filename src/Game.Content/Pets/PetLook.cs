using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Audio;
using Engine.Core;
using Engine.Rendering;
using Game.Content.Records;
using Game.Character.Items;

namespace Game.Content.Pets;

/// <summary>
/// What the pet models share: nodes and mesh parts, a closed cone for spikes, horns and claws, the animator with the
/// pets' "Hold", "Flap", "Joy" and "Fidget" on a sway node, and the voice source. Main thread.
/// </summary>
public static class PetLook
{
    /// <summary>The node the pet's animator moves; everything the pet shows hangs below it.</summary>
    public const string SwayNode = "Sway";

    public static Transform Node(Transform parent, string name, Vector3 at, Quaternion? turn = null)
    {
        var o = new GameObject(name);
        o.Transform.SetParent(parent, false);
        o.Transform.LocalPosition = at;
        o.Transform.LocalRotation = turn ?? Quaternion.Identity;
        return o.Transform;
    }

    /// <summary>A mesh on its own leaf, so that its stretch stays off the node's children.</summary>
    public static Transform Part(Transform parent, string name, Mesh mesh, Material material, Vector3 at, Vector3 scale, Quaternion? turn = null)
    {
        var leaf = Node(parent, name, at, turn);
        leaf.LocalScale = scale;
        // A template copy does not carry a renderer's mesh and material; the part makes the renderer when it wakes.
        var part = leaf.GameObject.AddComponent<ItemMeshPart>();
        part.mesh = mesh;
        part.material = material;
        return leaf;
    }

    public static Material Skin(string name, Color color) => new(color, name);

    public static Material Glow(string name, Color color) => new(color, name) { Unlit = true };

    /// <summary>A closed cone from a base disc of radius 1 at the origin to its tip at z = 1.</summary>
    public static Mesh Cone(int slices = 12)
    {
        var vertices = new List<Vector3>();
        var normals = new List<Vector3>();
        var indices = new List<int>();
        for (var i = 0; i < slices; i++)
        {
            float a0 = i * MathF.Tau / slices, a1 = (i + 1) * MathF.Tau / slices;
            Vector3 p0 = new(MathF.Cos(a0), MathF.Sin(a0), 0), p1 = new(MathF.Cos(a1), MathF.Sin(a1), 0);
            var side = Vector3.Normalize(new Vector3(MathF.Cos((a0 + a1) / 2), MathF.Sin((a0 + a1) / 2), 1f));
            Add(vertices, normals, indices, side, p0, p1, Vector3.UnitZ);
            Add(vertices, normals, indices, -Vector3.UnitZ, p1, p0, Vector3.Zero);
        }

        return new Mesh("Pet cone") { Vertices = [.. vertices], Normals = [.. normals], Indices = [.. indices] };
    }

    private static void Add(List<Vector3> v, List<Vector3> n, List<int> i, Vector3 normal, Vector3 a, Vector3 b, Vector3 c)
    {
        var start = v.Count;
        v.Add(a);
        v.Add(b);
        v.Add(c);
        n.Add(normal);
        n.Add(normal);
        n.Add(normal);
        i.Add(start);
        i.Add(start + 1);
        i.Add(start + 2);
    }

    /// <summary>
    /// The pets' animator on the root: idle breathing, a hop for joy, a shake for a flap, three fidgets and a low
    /// hold pose while the owner sits, all on the sway node so the pets' own bones stay theirs.
    /// </summary>
    public static Animator AddAnimator(GameObject root, string name)
    {
        var c = new AnimatorController(name);
        c.AddParameter("Hold", AnimatorParameterType.Bool);
        c.AddParameter("Flap", AnimatorParameterType.Trigger);
        c.AddParameter("Joy", AnimatorParameterType.Trigger);
        c.AddParameter("Fidget", AnimatorParameterType.Int);
        var layer = c.AddLayer("Base");
        layer.AddState("idle", Sway("idle", 2.4f, [(0f, Vector3.Zero, Vector3.Zero), (1.2f, new Vector3(0, 0.002f, 0), new Vector3(-2, 0, 0)), (2.4f, Vector3.Zero, Vector3.Zero)], loop: true));
        layer.AddState("hold", Sway("hold", 1f, [(0f, new Vector3(0, -0.008f, 0), new Vector3(6, 0, 0)), (1f, new Vector3(0, -0.008f, 0), new Vector3(6, 0, 0))], loop: true));
        Once(layer, "joy", Sway("joy", 0.5f, [(0f, Vector3.Zero, Vector3.Zero), (0.18f, new Vector3(0, 0.03f, 0), new Vector3(-12, 0, 0)), (0.5f, Vector3.Zero, Vector3.Zero)]), "Joy");
        Once(layer, "flap", Sway("flap", 0.45f, [(0f, Vector3.Zero, Vector3.Zero), (0.1f, Vector3.Zero, new Vector3(0, 0, 10)), (0.22f, Vector3.Zero, new Vector3(0, 0, -10)), (0.45f, Vector3.Zero, Vector3.Zero)]), "Flap");
        for (var f = 1; f <= 3; f++)
        {
            var turn = f switch { 1 => new Vector3(0, 14, 0), 2 => new Vector3(0, -14, 4), _ => new Vector3(-8, 0, 0) };
            var state = layer.AddState("fidget" + f, Sway("fidget" + f, 1.1f, [(0f, Vector3.Zero, Vector3.Zero), (0.45f, Vector3.Zero, turn), (1.1f, Vector3.Zero, Vector3.Zero)]));
            state.AddTransition("idle").HasExitTime = true;
            layer.AddAnyStateTransition("fidget" + f).When("Fidget", AnimatorConditionMode.Equals, f).Duration = 0.15f;
        }

        layer.AddAnyStateTransition("hold").When("Hold", AnimatorConditionMode.If).Duration = 0.3f;
        layer.FindState("hold")!.AddTransition("idle").When("Hold", AnimatorConditionMode.IfNot).Duration = 0.3f;
        layer.DefaultState = "idle";
        var animator = root.AddComponent<Animator>();
        animator.Controller = c;
        return animator;
    }

    private static void Once(AnimatorLayer layer, string state, AnimationClip clip, string trigger)
    {
        layer.AddState(state, clip).AddTransition("idle").HasExitTime = true;
        layer.AddAnyStateTransition(state).When(trigger, AnimatorConditionMode.If).Duration = 0.08f;
    }

    private static AnimationClip Sway(string name, float length, (float Time, Vector3 Offset, Vector3 Turn)[] keys, bool loop = false)
    {
        var clip = new AnimationClip(name) { Length = length, WrapMode = loop ? AnimationWrapMode.Loop : AnimationWrapMode.Clamp };
        clip.Add(BoneTrack.Vectors(SwayNode, BoneProperty.Position, keys.Select(k => (k.Time, k.Offset)).ToArray(), CurveInterpolation.Cubic));
        clip.Add(BoneTrack.Rotations(SwayNode, keys.Select(k => (k.Time, MathX.Euler(k.Turn))).ToArray()));
        return clip;
    }

    /// <summary>The pet's voice: a 3D source that fades out over the few metres a small animal is heard.</summary>
    public static AudioSource AddVoice(GameObject root)
    {
        var voice = root.AddComponent<AudioSource>();
        voice.SpatialBlend = 1f;
        voice.MinDistance = 0.5f;
        voice.MaxDistance = 10f;
        return voice;
    }

    /// <summary>A set of <paramref name="count"/> takes of one sound, each a little different.</summary>
    public static AudioClip[] Takes(string name, int count, float seconds, Func<float, float, int, float> shape)
    {
        var takes = new AudioClip[count];
        for (var i = 0; i < count; i++)
        {
            var variant = i;
            takes[i] = SoundSynth.Make(name + "_" + i, seconds * (1f + (0.08f * i)), 31 + (i * 7), (t, noise) => shape(t, noise, variant));
        }

        return takes;
    }
}
