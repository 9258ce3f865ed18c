using Engine;
using Engine.Core;
using Engine.Rendering;

namespace Game.Character.Items;

/// <summary>
/// A visible part of a held-item template: the renderer is made from these values when the copy wakes, since a
/// renderer's mesh and material are not carried over by a template copy. Main thread.
/// </summary>
public sealed class ItemMeshPart : Behaviour
{
    public Mesh? mesh;
    public Material? material;

    /// <summary>Starts hidden (a torch lens, a beam).</summary>
    public bool hidden;

    public MeshRenderer? Renderer { get; private set; }

    /// <summary>Shows or hides the part.</summary>
    public bool Shown
    {
        get => Renderer is { Enabled: true };
        set
        {
            if (Renderer is not null && EngineObject.IsAlive(Renderer))
            {
                Renderer.Enabled = value;
            }
        }
    }

    protected override void Awake()
    {
        Renderer = GetComponent<MeshRenderer>() ?? GameObject.AddComponent<MeshRenderer>();
        Renderer.Mesh = mesh;
        Renderer.Material = material;
        Renderer.Enabled = !hidden;
    }
}

/// <summary>A point lamp of a held-item template, made when the copy wakes for the same reason. Main thread.</summary>
public sealed class ItemLampPart : Behaviour
{
    public Color color = Color.White;
    public float range = 6f;
    public float intensity = 1f;

    public Light? Lamp { get; private set; }

    protected override void Awake()
    {
        Lamp = GetComponent<Light>() ?? GameObject.AddComponent<Light>();
        Lamp.Type = LightType.Point;
        Lamp.Color = color;
        Lamp.Range = range;
        Lamp.Intensity = intensity;
        Lamp.Enabled = false;
    }
}
