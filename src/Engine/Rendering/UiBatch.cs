using Engine.Core;

namespace Engine.Rendering;

/// <summary>
/// A run of consecutive quads of the UI draw list that share a pass, a camera, a texture and a clip, so a
/// backend draws it with one texture bind and one scissor. Vertices are four per quad, in the list's order.
/// </summary>
/// <param name="CameraIndex">The camera in the frame's camera list; -1 for overlay batches, and for world batches
/// drawn by every camera whose culling mask has <paramref name="Layer"/>.</param>
/// <param name="Clip">For screen passes, the scissor rectangle in pixels from the bottom-left (when <paramref name="Clipped"/>).</param>
public readonly record struct UiBatch(UiPass Pass, int CameraIndex, int Layer, ITexture Texture, bool Clipped, Rect Clip, int FirstVertex, int VertexCount)
{
    /// <summary>The colour grade the batch's texture is drawn through (a raw image with a grading material), or null.</summary>
    public ColorGrade? Grade { get; init; }
}
