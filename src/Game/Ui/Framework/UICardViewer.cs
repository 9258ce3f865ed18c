/*
 * Show fills the card's own parts from a CardView, then passes icon, rarity and amount to the
 * inherited ShowTile. Parts left unassigned are skipped, but a null view throws.
 */
using System.Globalization;
using Engine;
using Engine.Core;
using Engine.Text;
using Engine.Ui;

namespace Game.Ui.Framework;

/// <summary>A card tile: the resource tile's parts plus the card's level and its upgrade progress and badge. Main thread.</summary>
public sealed class UICardViewer : UIResourceViewer
{
    public GameObject? upgradeProgress;
    public Slider? upgradeProgressSlider;
    public UiText? upgradeProgressSliderTxt;
    public GameObject? levelObject;
    public UiText? levelTxt;
    public GameObject? upgradeBadge;

    public void Show(CardView view)
    {
        ArgumentNullException.ThrowIfNull(view);
        // A need of zero or less means no upgrade to show: bar and badge are hidden and the slider
        // keeps its old values.
        var hasProgress = view.need > 0;
        upgradeProgress?.SetActive(hasProgress);
        if (hasProgress && upgradeProgressSlider is not null)
        {
            upgradeProgressSlider.MinValue = 0;
            upgradeProgressSlider.MaxValue = view.need;
            upgradeProgressSlider.SetValueWithoutNotify(view.have);
        }
        UiTexts.SetPlain(upgradeProgressSliderTxt, string.Format(CultureInfo.InvariantCulture, "{0}/{1}", view.have, view.need));
        // The badge marks a card ready to upgrade: 5 of 5 shows it, 4 of 5 does not.
        upgradeBadge?.SetActive(hasProgress && view.have >= 0 && view.have >= view.need);
        levelObject?.SetActive(view.level > 0);
        UiTexts.SetPlain(levelTxt, view.level.ToString(CultureInfo.InvariantCulture));
        // A view without a card still draws a tile, with no icon and rarity 0.
        ShowTile(view.card?.icon, view.card?.rarity?.rarity ?? 0, view.amount);
    }
}
