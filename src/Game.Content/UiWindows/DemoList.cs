using Game.Ui.Framework;

namespace Game.Content.UiWindows;

/// <summary>
/// The demo's long list: the numbers 0 to <see cref="FullCount"/> − 1 in recycled rows, which the list window can
/// shrink to <see cref="ShortCount"/> from code and grow back. Main thread.
/// </summary>
public sealed class DemoList : UIRecycleList<int>
{
    public const int FullCount = 10_000;

    public const int ShortCount = 50;

    /// <summary>The localization key of a row, with the row's number in its slot.</summary>
    public const string RowKey = "demo_list_row";

    private static readonly int[] Numbers = Enumerable.Range(0, FullCount).ToArray();

    /// <summary>Whether the list holds all its rows now.</summary>
    public bool IsFull => ItemCount == FullCount;

    /// <summary>All rows, or the first <see cref="ShortCount"/>; the view stays where it was when that is still in the list.</summary>
    public void Show(bool full) => SetItems(full ? Numbers : new ArraySegment<int>(Numbers, 0, ShortCount));
}
