using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Core;
using Engine.Rendering;
using Game.Character.Items;
using Game.Items.Tools;

namespace Game.Content.Items;

/// <summary>What the tools' models are built from: named children, mesh parts, and the take-out and put-away animation. Main thread.</summary>
internal static class ToolModelKit
{
    /// <summary>
    /// The tool's animator: "take_out" brings its "Model" child from <paramref name="away"/>, grown from
    /// <paramref name="shrunk"/> to full size, in <paramref name="seconds"/>; "put_in" plays it back.
    /// </summary>
    public static AnimatorController TakeOutPutIn(string name, Vector3 away, float seconds, float shrunk)
    {
        var c = new AnimatorController(name);
        var layer = c.AddLayer("Base");
        var takeOut = new AnimationClip(ToolItem.TakeOutState) { Length = seconds };
        takeOut.Add(BoneTrack.Vectors("Model", BoneProperty.Position, [(0f, away), (seconds, Vector3.Zero)]));
        takeOut.Add(BoneTrack.Vectors("Model", BoneProperty.Scale, [(0f, new Vector3(shrunk)), (seconds, Vector3.One)]));
        var putIn = new AnimationClip(ToolItem.PutInState) { Length = seconds };
        putIn.Add(BoneTrack.Vectors("Model", BoneProperty.Position, [(0f, Vector3.Zero), (seconds, away)]));
        putIn.Add(BoneTrack.Vectors("Model", BoneProperty.Scale, [(0f, Vector3.One), (seconds, new Vector3(shrunk))]));
        layer.AddState(ToolItem.TakeOutState, takeOut);
        layer.AddState(ToolItem.PutInState, putIn);
        layer.DefaultState = ToolItem.TakeOutState;
        return c;
    }

    public static Transform Child(Transform parent, string name, Vector3 at)
    {
        var o = new GameObject(name);
        o.Transform.SetParent(parent, false);
        o.Transform.LocalPosition = at;
        return o.Transform;
    }

    /// <summary>A mesh part of the held item, drawn with the item.</summary>
    public static void Part(Transform parent, string name, Mesh mesh, Material material, Vector3 at, Quaternion turn)
    {
        var t = Child(parent, name, at);
        t.LocalRotation = turn;
        var part = t.GameObject.AddComponent<ItemMeshPart>();
        part.mesh = mesh;
        part.material = material;
    }
}
