namespace Engine.Ui;

/// <summary>One of the two axes of a UI rectangle.</summary>
public enum RectAxis
{
    Horizontal = 0,
    Vertical = 1,
}
