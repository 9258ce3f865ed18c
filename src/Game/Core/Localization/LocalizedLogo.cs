using Engine;
using Engine.Core;
using Engine.Rendering;
using Game.Core.Shared;

namespace Game.Core.Localization;

/// <summary>
/// A 3D logo with one prepared mesh per language: it shows the mesh of the current language, else the first one.
/// The font, sizes and parts describe how each mesh was built ahead of time; at run time only the models count.
/// Main thread.
/// </summary>
public sealed class LocalizedLogo : Behaviour
{
    public List<Model> models { get; set; } = [];

    public string font { get; set; } = "Assets/Font/Vazirmatn-Bold.ttf";

    public float letterHeight { get; set; } = 0.5f;

    public float depth { get; set; } = 0.06f;

    public float rowGap { get; set; } = 0.1f;

    public Color side { get; set; } = Color.White;

    public bool backFace { get; set; }

    /// <summary>The mesh shown now, or null.</summary>
    public Mesh? ShownMesh => GameObject.GetComponent<MeshRenderer>()?.Mesh;

    public void SetLanguage(string language)
    {
        if (models.Count == 0)
        {
            return;
        }
        var picked = models.FirstOrDefault(m => m is not null && m.language == language) ?? models[0];
        if (picked?.mesh is not { } mesh)
        {
            return;
        }
        var renderer = GameObject.GetComponent<MeshRenderer>() ?? GameObject.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
    }

    protected override void Start() => SetLanguage(ShareResource.Language);

    /// <summary>The logo of one language.</summary>
    public sealed class Model
    {
        public string language { get; set; } = "fa";

        public Mesh? mesh { get; set; }

        public List<Part> parts { get; set; } = [];
    }

    /// <summary>One run of text of a logo.</summary>
    public sealed class Part
    {
        public string text { get; set; } = "";

        public Color color { get; set; } = Color.White;

        public float size { get; set; } = 1;

        public bool newRow { get; set; }
    }
}
