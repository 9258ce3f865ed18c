namespace Engine.Ui;

/// <summary>
/// What a <see cref="TextGraphic"/> asks its <see cref="ITextLayoutEngine"/> to lay out.
/// </summary>
/// <param name="Text">The text as stored (logical order); never null.</param>
/// <param name="Font">A font name the engine knows, or null for its default font.</param>
/// <param name="FontSize">Em size in the rectangle's units (a positive finite number).</param>
/// <param name="Bounds">The text rectangle in the graphic's own space (its pivot at the origin, y up).</param>
/// <param name="Alignment">Where the lines sit in <paramref name="Bounds"/>.</param>
/// <param name="Wrap">Break lines at the rectangle's width (at spaces; a word longer than the width breaks anywhere).</param>
/// <param name="LineSpacing">Multiplier of the font's line height.</param>
/// <param name="RightToLeft">The paragraph direction is right to left (a shaping engine orders runs by it).</param>
public readonly record struct TextLayoutRequest(
    string Text,
    string? Font,
    float FontSize,
    Rect Bounds,
    TextAnchor Alignment,
    bool Wrap,
    float LineSpacing,
    bool RightToLeft);
