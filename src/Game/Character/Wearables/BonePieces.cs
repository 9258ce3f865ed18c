using Engine;
using Engine.Core;
using Engine.Rendering;

namespace Game.Character.Wearables;

/// <summary>
/// The pieces one wearable puts under several bones (a glove's palm and finger sleeves, a shoe's heel and toe cap), so
/// each bends with its own bone: made one by one, listed, and taken off together. Main thread.
/// </summary>
public sealed class BonePieces
{
    private readonly string pieceName;
    private readonly List<GameObject> pieces = [];

    public BonePieces(string pieceName) => this.pieceName = pieceName;

    public IReadOnlyList<GameObject> Objects => pieces;

    public int Count => pieces.Count;

    /// <summary>A new piece under <paramref name="bone"/> drawing <paramref name="mesh"/>; its pose is the caller's to set.</summary>
    public GameObject Add(Transform bone, Mesh mesh, Material? material)
    {
        var o = AccessoryPlacement.MakeChild(bone, pieceName);
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Material = material;
        pieces.Add(o);
        return o;
    }

    public void Clear()
    {
        foreach (var o in pieces)
        {
            GameObject.Destroy(o);
        }
        pieces.Clear();
    }

    /// <summary>The first child of <paramref name="bone"/> named <paramref name="first"/> or <paramref name="second"/>, or none.</summary>
    public static Transform? ChildNamed(Transform bone, string first, string second)
    {
        for (var i = 0; i < bone.ChildCount; i++)
        {
            var name = bone.GetChild(i).GameObject.Name;
            if (name == first || name == second)
            {
                return bone.GetChild(i);
            }
        }
        return null;
    }
}
