using Engine;
using Engine.Core;
using Engine.Ui;

namespace Game.Ui.Framework;

/// <summary>
/// One row of a <see cref="UIRecycleList{T}"/>. Rows are pooled and rebound as the list scrolls, so a row keeps
/// nothing of its previous item past <see cref="OnUnbind"/>; subclasses fill themselves in <see cref="OnBind"/>
/// and state an item's height in <see cref="GetHeight"/>, which the list asks of the template only.
/// </summary>
public class UIRecycleItem<T> : Behaviour
{
    /// <summary>Free for subclasses; the list never reads or writes it.</summary>
    public int index;

    /// <summary>Free for subclasses; the list never reads or writes it.</summary>
    public float AuxValue { get; set; }

    /// <summary>The row's rectangle, set when the list creates the row.</summary>
    public RectTransform? rect;

    public UIRecycleList<T>? OwnerList { get; set; }

    public float Height { get; set; }

    public T? Data { get; set; }

    /// <summary>Called every frame while the row is bound.</summary>
    public virtual void OnVisibleUpdate()
    {
    }

    /// <summary>Called once the row has its data, height and place.</summary>
    public virtual void OnBind()
    {
    }

    /// <summary>Called when the row gives its item up.</summary>
    public virtual void OnUnbind()
    {
    }

    /// <summary>Called when a scroll towards this row's item ends while the item is shown.</summary>
    public virtual void OnScrolledTo()
    {
    }

    /// <summary>The height of the item in <see cref="Data"/>.</summary>
    public virtual float GetHeight() => Height;

    /// <summary>Changes this row's height; the list grows at once and moves the following rows next frame.</summary>
    public void SetHeight(float height)
    {
        Height = height;
        var r = rect ?? GetComponent<RectTransform>();
        r?.SetSizeWithCurrentAnchors(RectAxis.Vertical, height);
        OwnerList?.Relayout(this);
    }
}
