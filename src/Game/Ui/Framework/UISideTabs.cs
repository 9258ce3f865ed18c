using Engine;
using Engine.Core;
using Engine.Ui;

namespace Game.Ui.Framework;

/// <summary>Side tabs with an optional "on" marker and page each; <see cref="allow"/> may refuse a tab. Main thread.</summary>
public class UISideTabs : Behaviour
{
    public List<Tab> tabs = new();

    /// <summary>Asked before a clicked tab is selected; false leaves the pages as they are.</summary>
    public Func<int, bool>? allow;

    /// <summary>A side tab: its button, the marker shown while selected, and its page.</summary>
    public sealed class Tab
    {
        public Button? button;
        public GameObject? on;
        public GameObject? page;
    }

    protected override void Awake()
    {
        for (var i = 0; i < tabs.Count; i++)
        {
            var index = i;
            tabs[i].button?.OnClick.AddListener(() =>
            {
                if (allow is not null && !allow(index))
                {
                    return;
                }
                Select(index);
            });
        }
    }

    /// <summary>Shows the marker and page of <paramref name="index"/> only; an index outside the list hides all.</summary>
    public void Select(int index)
    {
        for (var j = 0; j < tabs.Count; j++)
        {
            tabs[j].on?.SetActive(j == index);
            tabs[j].page?.SetActive(j == index);
        }
    }
}
