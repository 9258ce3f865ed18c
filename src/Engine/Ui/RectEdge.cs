namespace Engine.Ui;

/// <summary>An edge of a parent rectangle that a child can be anchored to.</summary>
public enum RectEdge
{
    Left = 0,
    Right = 1,
    Bottom = 2,
    Top = 3,
}
