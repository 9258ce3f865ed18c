/*
 * Fills a resource tile's images and amount text from one view. Show unpacks the view and hands
 * its parts to ShowTile, which subclasses can also call with a picture, rarity and amount of their
 * own.
 */
using System.Globalization;
using Engine;
using Engine.Core;
using Engine.Rendering;
using Engine.Text;
using Engine.Ui;

namespace Game.Ui.Framework;

/// <summary>A resource tile: icon, rarity frame and glow, and an amount ("3x", hidden at 0). Main thread.</summary>
public class UIResourceViewer : Behaviour
{
    public UiText? amountText;
    public GameObject? amountShadow;
    public Image? icon;
    public Image? borderImage;
    public Image? starImage;
    public Image? glowImage;
    public Image? innerGlowImage;
    public RarityFrame frame = new();

    public void Show(ResourceView view)
    {
        ArgumentNullException.ThrowIfNull(view);
        // A view without a resource, or a resource without a rarity, is drawn as rarity 0.
        ShowTile(view.resource?.icon, view.resource?.rarity?.rarity ?? 0, view.amount);
    }

    /// <summary>Icon, frame by rarity (star and glow hidden for common), amount.</summary>
    protected void ShowTile(Sprite? picture, int rarity, int amount)
    {
        if (icon is not null)
        {
            icon.Sprite = picture;
        }
        // Shown again before the frame is applied, so a tile reused after a common resource gets
        // its star and glows back; a false from Apply hides all three.
        SetShown(starImage, true);
        SetShown(glowImage, true);
        SetShown(innerGlowImage, true);
        if (!frame.Apply(rarity, borderImage, starImage, glowImage))
        {
            SetShown(starImage, false);
            SetShown(glowImage, false);
            SetShown(innerGlowImage, false);
        }
        var shown = amount > 0;
        amountText?.GameObject.SetActive(shown);
        amountShadow?.SetActive(shown);
        UiTexts.SetPlain(amountText, amount.ToString(CultureInfo.InvariantCulture) + "x");
    }

    protected static void SetShown(Component? part, bool shown) => part?.GameObject.SetActive(shown);
}
