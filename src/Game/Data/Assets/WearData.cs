using Engine;
using Engine.Core;
using Engine.Rendering;

namespace Game.Data;

/// <summary>A wearable: the mesh and material put on the character and an effect attached with it.</summary>
public class WearData : ProbData
{
    public Mesh? mesh { get; set; }

    public Material? material { get; set; }

    public GameObject? effect { get; set; }
}
