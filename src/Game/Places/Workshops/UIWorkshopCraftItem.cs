/*
 * Makes the recipe rows under one parent act as a single choice. The workshop page creates a row
 * per recipe, calls Bind and wires the row's button to Select, which clears the siblings, marks
 * this row and reports it to the page through the callback.
 */
using Engine;
using Engine.Core;
using Engine.Ui;
using Game.Core.Localization;
using Game.Data;

namespace Game.Places.Workshops;

/// <summary>One recipe row of a workshop page: the product's icon and the recipe's title; selecting it deselects its siblings. Main thread.</summary>
public sealed class UIWorkshopCraftItem : Behaviour
{
    public Image? icon;
    public GameObject? selectEffect;
    public LUIText? title;
    private Action<UIWorkshopCraftItem>? onSelected;

    public CraftBuildData? Build { get; private set; }

    public bool Selected { get; private set; }

    public void Bind(CraftBuildData build, Action<UIWorkshopCraftItem>? selected)
    {
        Build = build;
        onSelected = selected;
        if (icon is not null)
        {
            // The recipe's own icon stands in when the product or its icon is null.
            icon.Sprite = build.product?.icon ?? build.icon;
        }

        if (title is not null)
        {
            title.Text = build.title;
        }

        selectEffect?.SetActive(false);
    }

    public void Select()
    {
        if (Transform.Parent is { } parent)
        {
            for (var i = 0; i < parent.ChildCount; i++)
            {
                var sibling = parent.GetChild(i);
                // Children without this component are passed over.
                if (sibling.GameObject.GetComponent<UIWorkshopCraftItem>() is { } row && !ReferenceEquals(row, this))
                {
                    row.DeSelect();
                }
            }
        }

        Selected = true;
        selectEffect?.SetActive(true);
        // Called last, so the handler finds this row already selected.
        onSelected?.Invoke(this);
    }

    public void DeSelect()
    {
        Selected = false;
        selectEffect?.SetActive(false);
    }
}
