using Engine.Ui;

namespace Game.Data;

/// <summary>An entry of a popup menu, built by the screen that shows it. Main thread.</summary>
public sealed class MenuItemData
{
    public Sprite? icon { get; set; }

    public string? title { get; set; }

    /// <summary>Whether the entry's button reacts.</summary>
    public bool interactable { get; set; } = true;

    public Action? onClick { get; set; }

    /// <summary>The entry's identifier within its menu.</summary>
    public int id { get; set; }
}
