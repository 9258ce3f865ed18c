namespace Game.Ui.Hud.Actions;

/// <summary>What an action slot of the character holds; the action buttons show a picture per kind.</summary>
public enum HudActionKind
{
    None,
    Jump,
    Slide,
    Shoot,
    Dive,
    Rise,
    Weapon,
    Guitar,
    Lancer,
    CarriedResource,
}
