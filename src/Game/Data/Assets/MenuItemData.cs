using Engine.Rendering;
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

    public const int StyleWhite = 0, StyleRed = 1, StyleGreen = 2;

    /// <summary>The context menu's name for <see cref="interactable"/>: the same flag.</summary>
    public bool enabled
    {
        get => interactable;
        set => interactable = value;
    }

    /// <summary>The context menu's name for <see cref="onClick"/>: the same callback.</summary>
    public Action? action
    {
        get => onClick;
        set => onClick = value;
    }

    /// <summary>Which of the context menu's three row looks shows the entry: 0 white, 1 red, 2 green.</summary>
    public int style { get; set; }
}
