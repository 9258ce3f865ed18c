using System.Numerics;
using Engine;
using Engine.Core;
using Engine.Ui;
using Game.Ui.Framework;

namespace Game.Tests.Ui.Framework;

/// <summary>A data item of the test lists: a name and the height its row asks for.</summary>
internal sealed record Entry(string Id, float H);

/// <summary>A row that writes what the list does to it into a shared journal.</summary>
internal sealed class EntryRow : UIRecycleItem<Entry>
{
    // The list's own journal: field values of a template are copied into each row, so a list reference there
    // would not be shared.
    private List<string>? Journal => (OwnerList as EntryList)?.Journal;

    public override void OnBind() => Journal?.Add($"bind {Data!.Id} active={GameObject.ActiveSelf}");

    public override void OnUnbind() => Journal?.Add($"unbind {Data!.Id} active={GameObject.ActiveSelf}");

    public override void OnScrolledTo() => Journal?.Add($"scrolledTo {Data!.Id}");

    public override float GetHeight() => Data!.H;
}

internal sealed class EntryList : UIRecycleList<Entry>
{
    public Func<Entry, GameObject?>? Chooser;

    public List<string> Journal { get; } = new();

    public override GameObject? SelectTemplate(Entry item) => Chooser?.Invoke(item) ?? base.SelectTemplate(item);
}

/// <summary>A 400-unit wide vertical scroll view at the canvas centre, with a list on it and one row template.</summary>
internal sealed class RecycleListFixture
{
    public RecycleListFixture(UiTestRig rig, float viewportHeight)
    {
        Viewport = UiTestRig.Box("view", rig.Root, new Vector2(400, viewportHeight));
        Viewport.GameObject.AddComponent<Image>();
        Scroll = Viewport.GameObject.AddComponent<ScrollRect>();
        Content = UiTestRig.Node("content", Viewport, new Vector2(0, 1), new Vector2(1, 1), Vector2.Zero, Vector2.Zero, new Vector2(0.5f, 1));
        Scroll.Content = Content;
        Scroll.Horizontal = false;
        Scroll.Vertical = true;
        Scroll.MovementType = MovementType.Unrestricted;
        Scroll.Inertia = false;
        Template = MakeTemplate("row");
        List = Viewport.GameObject.AddComponent<EntryList>();
        List.sample = Template;
        List.scrollRect = Scroll;
    }

    public RectTransform Viewport { get; }

    public ScrollRect Scroll { get; }

    public RectTransform Content { get; }

    public GameObject Template { get; }

    public EntryList List { get; }

    public List<string> Journal => List.Journal;

    public GameObject MakeTemplate(string name)
    {
        var rt = UiTestRig.Node(name, Content, new Vector2(0, 1), new Vector2(1, 1), Vector2.Zero, new Vector2(0, 10), new Vector2(0.5f, 1));
        rt.GameObject.AddComponent<EntryRow>();
        rt.GameObject.SetActive(false);
        return rt.GameObject;
    }

    public float Offset
    {
        get => Content.AnchoredPosition.Y;
        set => Content.AnchoredPosition = new Vector2(Content.AnchoredPosition.X, value);
    }

    public static List<Entry> Items(params float[] heights) =>
        heights.Select((h, i) => new Entry("e" + i, h)).ToList();

    public static List<Entry> Uniform(int count, float height) =>
        Enumerable.Range(0, count).Select(i => new Entry("e" + i, height)).ToList();

    /// <summary>Ids of the items that have a row, in data order.</summary>
    public string[] BoundIds() =>
        List.GetVisibleItems().Select(r => r.Data!.Id).OrderBy(id => int.Parse(id.AsSpan(1))).ToArray();

    public EntryRow RowOf(string id) => (EntryRow)List.GetVisibleItems().Single(r => r.Data!.Id == id);
}
