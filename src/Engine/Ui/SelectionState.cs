namespace Engine.Ui;

/// <summary>What a selectable shows: its tint follows this state.</summary>
public enum SelectionState
{
    Normal = 0,
    Highlighted = 1,
    Pressed = 2,
    Selected = 3,
    Disabled = 4,
}
