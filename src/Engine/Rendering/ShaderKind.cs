namespace Engine.Rendering;

/// <summary>Which of the engine's shaders a material draws with.</summary>
public enum ShaderKind
{
    /// <summary>Base colour times texture times vertex colours, lit by the ambient light, the sun and the point lights, fogged.</summary>
    Lit,

    /// <summary>Base colour times texture as it is, without lights or vertex colours, fogged (signs, markers, screens).</summary>
    Unlit,

    /// <summary>
    /// Vertex colours times base colour times texture, without lights, alpha blended over what is behind and
    /// sorted with the transparent draws (painted meshes, sprites, particles, ribbons).
    /// </summary>
    VertexColor,

    /// <summary>
    /// A colour grade of a whole picture (a camera's view, or the image that shows it): its values come from global
    /// shader values named after the material's <see cref="Material.GlobalPrefix"/> (see <see cref="ColorGrade"/>).
    /// </summary>
    ColorGrade,
}
