using Engine.Rendering;
using Engine.Ui;

namespace Game.Ui.Hud.Actions;

/// <summary>An item a character holds that the held-item label can show. Main thread.</summary>
public interface IHeldItemSource
{
    /// <summary>The item wants the label now.</summary>
    bool WantsShown { get; }

    Sprite? Icon { get; }

    /// <summary>The count as shown ("12", "3/8"); may be null.</summary>
    string? CountText { get; }

    /// <summary>Localization key of the item's title; may be null.</summary>
    string? TitleKey { get; }

    /// <summary>Whether the item still exists (a destroyed one is dropped from the label's list).</summary>
    bool IsAlive { get; }
}
