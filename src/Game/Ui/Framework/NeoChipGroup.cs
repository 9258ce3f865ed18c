using Engine;
using Engine.Core;
using Engine.Ui;

namespace Game.Ui.Framework;

/// <summary>
/// Single-choice chips: the active chips below it, wired once when it is created, turn each other off, and every
/// selection is announced, the current one again included. Main thread.
/// </summary>
public class NeoChipGroup : Behaviour
{
    public UiEvent<int> onChanged = new();

    private NeoChip[] chips = Array.Empty<NeoChip>();

    public int selectedIndex { get; set; } = -1;

    public IReadOnlyList<NeoChip> Chips => chips;

    protected override void Awake()
    {
        WireChips();
        ClearSelection();
    }

    public void WireChips()
    {
        var found = new List<NeoChip>();
        GameObject.GetComponentsInChildren(found, false);
        chips = found.ToArray();
        for (var i = 0; i < chips.Length; i++)
        {
            if (chips[i].GetComponent<Button>() is { } button)
            {
                var index = i;
                button.OnClick.RemoveAllListeners();
                button.OnClick.AddListener(() => Select(index));
            }
        }
    }

    public void Select(int n)
    {
        selectedIndex = n;
        for (var i = 0; i < chips.Length; i++)
        {
            chips[i].SetOn(i == n);
        }
        onChanged.Invoke(n);
    }

    public void ClearSelection()
    {
        selectedIndex = -1;
        for (var i = 0; i < chips.Length; i++)
        {
            chips[i].SetOn(false);
        }
    }
}
