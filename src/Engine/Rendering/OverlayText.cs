using Engine.Core;

namespace Engine.Rendering;

/// <summary>
/// A line of text drawn over every camera. X and Y are the top-left corner of the text in pixels,
/// measured from the top-left corner of the screen; Size is the height of a line in pixels.
/// </summary>
public readonly record struct OverlayText(string Text, float X, float Y, int Size, Color Color);
