using Engine.Rendering;
using Engine.Ui;

namespace Game.Core.Shared;

/// <summary>A clan badge picture under its name (the sprite's name without a clone suffix).</summary>
public sealed class ClanBadge
{
    public string name { get; set; } = "";

    public Sprite? sprite { get; set; }
}
