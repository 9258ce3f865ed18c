/*
 * Shows one material in two steps: the page's ShowRecipe calls Bind with the recipe's source, then
 * the workshop's HasAllMaterials finds the row by that source and calls SetShortage. Bind leaves
 * the shortage display untouched, so SetShortage must follow it.
 */
using System.Globalization;
using Engine;
using Engine.Core;
using Engine.Ui;
using Game.Data;

namespace Game.Places.Workshops;

/// <summary>One material row of a recipe: how many are needed, and how many are missing. Main thread.</summary>
public sealed class UIWorkshopItem : Behaviour
{
    public UiText? countText;
    public UiText? deficiencyText;
    public GameObject? deficiencyBadge;
    public Image? icon;
    public UiAnimator? animator;

    public CraftBuildSource? Source { get; private set; }

    /// <summary>What the shortage text shows; "" when nothing is missing.</summary>
    public string DeficiencyShown { get; private set; } = string.Empty;

    public bool ShortageShown => deficiencyBadge?.ActiveSelf ?? DeficiencyShown.Length > 0;

    public void Bind(CraftBuildSource source)
    {
        // The page's RowOf compares this by reference and wants the row active, so both are set
        // here.
        Source = source;
        GameObject.SetActive(true);
        if (countText is not null)
        {
            countText.Text = source.count.ToString(CultureInfo.InvariantCulture) + "x";
        }

        if (icon is not null)
        {
            icon.Sprite = source.resource?.icon;
        }
    }

    /// <summary>
    /// Takes needed minus held: 5 needed and 2 held gives 3, shown as "-3"; zero or less hides the
    /// badge and empties DeficiencyShown.
    /// </summary>
    public void SetShortage(int missing)
    {
        deficiencyBadge?.SetActive(missing > 0);
        DeficiencyShown = missing > 0 ? "-" + missing.ToString("0", CultureInfo.InvariantCulture) : string.Empty;
        if (deficiencyText is not null)
        {
            deficiencyText.Text = "-" + missing.ToString("0", CultureInfo.InvariantCulture);
        }

        animator?.SetBool("deficiency", missing > 0);
        animator?.SetTrigger("hint");
    }
}
