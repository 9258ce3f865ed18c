using Engine.Core;


namespace Engine.Text;

/// <summary>
/// One opened tag of a rich text: where its opening text stands in the source, what it sets, and
/// the tag it is nested in (-1 for none).
/// </summary>
public readonly record struct RichTextTag(RichTextTagKind Kind, int Parent, int SourceStart, int SourceLength, Color Color, float Size, bool SizeIsPercent);
