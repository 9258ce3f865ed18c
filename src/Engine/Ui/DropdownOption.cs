using Engine.Rendering;

namespace Engine.Ui;

/// <summary>One choice of a <see cref="Dropdown"/>: its text and an optional icon.</summary>
public sealed record DropdownOption(string Text, Sprite? Image = null);
