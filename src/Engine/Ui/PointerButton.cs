namespace Engine.Ui;

/// <summary>Which mouse button a pointer is; touches count as <see cref="Left"/>.</summary>
public enum PointerButton
{
    Left = 0,
    Right = 1,
    Middle = 2,
}
