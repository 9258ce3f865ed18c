using Engine.Core;

namespace Engine.Ui;

/// <summary>
/// A graphic as the last pass over the canvases found it: its canvas tree (an index into that pass's
/// roots), the alpha and raycast blocking its canvas groups give it, and its clip (screen pixels for screen
/// canvases, canvas units for world canvases).
/// </summary>
public readonly record struct UiGraphicEntry(Graphic Graphic, int Root, float Alpha, bool BlocksRaycasts, bool Clipped, Rect ScreenClip, Rect CanvasClip);
