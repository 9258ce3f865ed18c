using Engine.Core;

namespace Engine.Rendering;

/// <summary>
/// One graphic as drawn in a frame: where its vertices are in the draw list, its colour after the canvas
/// groups and the renderer colour, its bounds (screen pixels for screen passes, world x/y for world ones),
/// its clip and its place in the drawing order. For tests and tools; the backend draws the batches.
/// </summary>
public readonly record struct UiDrawItem(
    Component Graphic,
    UiPass Pass,
    int CameraIndex,
    int Order,
    int FirstVertex,
    int VertexCount,
    Color Color,
    Rect Bounds,
    bool Clipped,
    Rect Clip);
