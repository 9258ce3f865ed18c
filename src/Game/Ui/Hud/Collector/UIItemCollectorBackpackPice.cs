using Engine;
using Engine.Animation;
using Engine.Ui;
using Game.Data;

namespace Game.Ui.Hud.Collector;

/// <summary>
/// A flying icon of a resource going into the backpack: on its way it opens the HUD's inventory panel and on landing
/// counts its badge up (both by its animation's events). Main thread.
/// </summary>
public sealed class UIItemCollectorBackpackPice : UIItemCollectorPice
{
    /// <summary>The animation parameter that picks the flight.</summary>
    public const string AnimParameter = "anim";

    /// <summary>The flight of a common resource, and that of any other.</summary>
    public const int CommonVariant = 1, OtherVariant = 2;

    public Image? icon;

    /// <summary>1 for a common resource (rarity number 1), 2 for any other.</summary>
    public int animVariant = OtherVariant;

    public ResourceData_v2? Resource { get; private set; }

    /// <summary>The backpack's quantity once this icon has landed.</summary>
    public int Count { get; private set; }

    public void Setup(ResourceData_v2 resource, int count)
    {
        ArgumentNullException.ThrowIfNull(resource);
        Resource = resource;
        Count = count;
        if (icon is not null)
        {
            icon.Sprite = resource.icon;
        }
        animVariant = resource.rarity?.rarity == 1 ? CommonVariant : OtherVariant;
    }

    /// <summary>An animation event: the panel opens on this icon's resource.</summary>
    public void OpenCollectButton() => UIItemCollector.Instance?.OpenCollectButton(this);

    /// <summary>An animation event: the icon reaches the panel, which counts it.</summary>
    public void HitToInventory() => UIItemCollector.Instance?.HitToInventory(this);

    protected override void Start()
    {
        base.Start();
        GetComponent<Animator>()?.SetInteger(AnimParameter, animVariant);
    }
}
