using Engine;
using Engine.Core;

namespace Game.Ui.Framework;

/// <summary>Tabs whose buttons change sprite, colour and height when selected. Main thread.</summary>
public class UITab : Behaviour
{
    public List<Item> items = new();

    /// <summary>A tab button and its page.</summary>
    public sealed class Item
    {
        public UITabButton? uITabButton;
        public UITabPage? uITabPage;
    }

    /// <summary>Hides every page and turns every button off, then shows the page of <paramref name="button"/>.</summary>
    public void ShowTab(UITabButton button)
    {
        for (var i = 0; i < items.Count; i++)
        {
            items[i].uITabPage?.GameObject.SetActive(false);
            items[i].uITabButton?.SetState(false);
        }
        for (var i = 0; i < items.Count; i++)
        {
            if (items[i].uITabButton == button)
            {
                button.SetState(true);
                items[i].uITabPage?.GameObject.SetActive(true);
                return;
            }
        }
    }
}
