using System.Collections;
using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Core;
using Engine.Diagnostics;
using Engine.Ui;

namespace Game.Ui.Framework;

/// <summary>
/// A virtualised vertical list: every data item has a small record of its place and height, and only the items
/// that meet the viewport have a row, taken from a pool per template name and given back when they leave. The
/// scroll view's content must be anchored and pivoted at its top, so that its vertical anchored position is the
/// scroll offset. Main thread.
/// </summary>
public class UIRecycleList<T> : Behaviour, IBeginDragHandler
{
    /// <summary>Numbers new rows; shared by every list of one item type and never reset, so row names stay unique.</summary>
    private static int poolCounter;

    public GameObject? sample;
    public ScrollRect? scrollRect;
    public float TopSpace;
    public float BottomSpace;
    public float CellSpace;
    public AnimationCurve scrollCurve = AnimationCurve.LinearRamp(0, 0, 1, 1);
    public UiEvent onEndOfScroll = new();

    private readonly List<ItemDataHelper> allItems = new();
    private readonly List<ItemDataHelper> boundItems = new();
    private readonly Dictionary<string, Stack<PoolingItem>> pools = new(StringComparer.Ordinal);
    private readonly Dictionary<GameObject, (UIRecycleItem<T>? Row, string Name)> templateCache = new();
    private float viewportHeight;
    private float lastTop = float.NaN;
    private float lastBottom = float.NaN;
    private bool layoutDirty;
    private bool shrunkBelowView;
    private bool initialized;
    private Coroutine? scrollAnimation;

    /// <summary>Where one data item lies in the content, and the row that shows it while it has one.</summary>
    public sealed class ItemDataHelper
    {
        public float Position;
        public float Size;
        public T itemData = default!;
        public PoolingItem? pollingItem;
    }

    /// <summary>A row made from a template, handed out or idle in the pool of its template's name.</summary>
    public sealed class PoolingItem
    {
        public bool InUse;
        public string Tag = string.Empty;
        public UIRecycleItem<T> item = null!;
        public float LastSeenTime;
    }

    /// <summary>Rows created so far by this list, bound or idle.</summary>
    public int RowCount { get; private set; }

    /// <summary>Number of data items.</summary>
    public int ItemCount => allItems.Count;

    /// <summary>The records in data order (read-only view, for screens that need an item's place).</summary>
    public IReadOnlyList<ItemDataHelper> Items => allItems;

    public void SetItems(IReadOnlyList<T>? items)
    {
        EnsureInitialized();
        Clear();
        var y = TopSpace;
        if (items is not null)
        {
            for (var i = 0; i < items.Count; i++)
            {
                var item = items[i];
                var h = MeasureItem(item);
                allItems.Add(new ItemDataHelper { itemData = item, Position = y, Size = h });
                y += h + CellSpace;
            }
        }
        UpdateContentSize();
    }

    public void AddItems(IReadOnlyList<T>? items)
    {
        if (items is null)
        {
            return;
        }
        for (var i = 0; i < items.Count; i++)
        {
            AddItem(items[i]);
        }
    }

    public void AddItem(T item)
    {
        EnsureInitialized();
        var y = allItems.Count == 0 ? TopSpace : allItems[^1].Position + allItems[^1].Size + CellSpace;
        var h = MeasureItem(item);
        allItems.Add(new ItemDataHelper { itemData = item, Position = y, Size = h });
        UpdateContentSize();
    }

    public void Clear()
    {
        for (var i = 0; i < boundItems.Count; i++)
        {
            var record = boundItems[i];
            if (record.pollingItem is { } entry)
            {
                // Unbound while still active, so a row can still reach its own children and state.
                entry.item.OnUnbind();
                entry.item.GameObject.SetActive(false);
                ReturnToPool(entry);
                record.pollingItem = null;
            }
        }
        allItems.Clear();
        boundItems.Clear();
        UpdateContentSize();
    }

    public void Relayout(UIRecycleItem<T> row)
    {
        for (var i = 0; i < allItems.Count; i++)
        {
            if (allItems[i].pollingItem?.item == row)
            {
                allItems[i].Size = row.Height;
                break;
            }
        }
        var y = TopSpace;
        for (var i = 0; i < allItems.Count; i++)
        {
            allItems[i].Position = y;
            y += allItems[i].Size + CellSpace;
        }
        UpdateContentSize();
    }

    public void ScrollToItem(T value, float duration)
    {
        ItemDataHelper? found = null;
        var comparer = EqualityComparer<T>.Default;
        for (var i = 0; i < allItems.Count; i++)
        {
            if (comparer.Equals(allItems[i].itemData, value))
            {
                found = allItems[i];
                break;
            }
        }
        if (found is null)
        {
            return;
        }
        StopScrollAnimation();
        if (!IsActiveAndEnabled)
        {
            Log.Warning($"[UIRecycleList] '{Name}' is inactive; it cannot scroll to an item.");
            return;
        }
        // Inside the scroll range: a target past either end would overshoot and spring back, and with every item in
        // view there is nowhere to go.
        var target = Math.Clamp(found.Position - found.Size, 0f, MaxScroll());
        scrollAnimation = StartCoroutine(ScrollAnimation(found, target, duration));
    }

    public float GetScrollPosition() => scrollRect?.VerticalNormalizedPosition ?? 0;

    public void SetScrollPosition(float value)
    {
        if (scrollRect is not null)
        {
            scrollRect.VerticalNormalizedPosition = value;
        }
    }

    public void SetScrollPositionClamped(float value) => SetScrollPosition(Math.Clamp(value, 0f, 1f));

    public float GetViewportHeight() => viewportHeight;

    /// <summary>The rows currently bound, in the order they were bound.</summary>
    public List<UIRecycleItem<T>> GetVisibleItems()
    {
        EnsureInitialized();
        var rows = new List<UIRecycleItem<T>>(boundItems.Count);
        for (var i = 0; i < boundItems.Count; i++)
        {
            if (boundItems[i].pollingItem is { } entry)
            {
                rows.Add(entry.item);
            }
        }
        return rows;
    }

    /// <summary>The template for a data item.</summary>
    public virtual GameObject? SelectTemplate(T item) => sample;

    /// <summary>A drag by the user takes over from a running scroll animation, where it stands.</summary>
    public virtual void OnBeginDrag(PointerEventData eventData) => StopScrollAnimation();

    protected override void LateUpdate() => RefreshViewport();

    protected virtual void RefreshViewport()
    {
        if (!initialized || scrollRect?.Content is not { IsDestroyed: false } content)
        {
            return;
        }
        viewportHeight = scrollRect.ViewRect.Rect.Height;
        if (shrunkBelowView)
        {
            // Shrunk while scrolled far down: the view would stand on the empty space below the new end, with no row
            // bound there, and the elastic pull (or nothing, unrestricted) would bring the rows back only slowly, or a
            // fling under way would go on pushing at the end.
            shrunkBelowView = false;
            content.AnchoredPosition = new Vector2(content.AnchoredPosition.X, MathF.Min(content.AnchoredPosition.Y, MaxScroll()));
            scrollRect.StopMovement();
        }
        var top = content.AnchoredPosition.Y;
        var bottom = top + viewportHeight;
        if (layoutDirty || top != lastTop || bottom != lastBottom)
        {
            layoutDirty = false;
            lastTop = top;
            lastBottom = bottom;
            UpdateVisibleRange(top, bottom);
        }
        for (var i = boundItems.Count - 1; i >= 0; i--)
        {
            boundItems[i].pollingItem?.item.OnVisibleUpdate();
        }
    }

    private void StopScrollAnimation()
    {
        if (scrollAnimation is not null)
        {
            StopCoroutine(scrollAnimation);
            scrollAnimation = null;
        }
    }

    private void EnsureInitialized()
    {
        if (initialized)
        {
            return;
        }
        if (scrollRect is not null)
        {
            viewportHeight = scrollRect.ViewRect.Rect.Height;
        }
        initialized = true;
    }

    private void UpdateContentSize()
    {
        var bottom = allItems.Count == 0 ? 0 : allItems[^1].Position + allItems[^1].Size;
        scrollRect?.Content?.SetSizeWithCurrentAnchors(RectAxis.Vertical, bottom + BottomSpace);
        layoutDirty = true;
        // Judged at each change, so a clear followed by new items in one frame keeps its place.
        shrunkBelowView = scrollRect?.Content is { } content && content.AnchoredPosition.Y > MaxScroll();
    }

    /// <summary>The largest scroll offset: the content's height beyond the viewport, 0 when everything fits.</summary>
    private float MaxScroll()
    {
        if (scrollRect?.Content is not { } content)
        {
            return 0f;
        }
        viewportHeight = scrollRect.ViewRect.Rect.Height;
        return MathF.Max(0f, content.Rect.Height - viewportHeight);
    }

    private (UIRecycleItem<T>? Row, string Name) GetTemplate(T item)
    {
        var template = SelectTemplate(item);
        if (template is null)
        {
            Log.Error($"[UIRecycleList] '{Name}' has no template for an item; it takes no space and gets no row.");
            return (null, string.Empty);
        }
        if (templateCache.TryGetValue(template, out var entry))
        {
            return entry;
        }
        var row = template.GetComponent<UIRecycleItem<T>>();
        if (row is null)
        {
            Log.Error($"[UIRecycleList] template '{template.Name}' of '{Name}' has no row component; its items get no row.");
        }
        entry = (row, template.Name);
        templateCache[template] = entry;
        return entry;
    }

    private float MeasureItem(T item)
    {
        var (row, _) = GetTemplate(item);
        if (row is null)
        {
            return 0;
        }
        row.Data = item;
        var h = row.GetHeight();
        row.Data = default;
        return h;
    }

    private PoolingItem? TakeFromPool(T item)
    {
        var (template, name) = GetTemplate(item);
        if (template is null || scrollRect?.Content is not { } content)
        {
            return null;
        }
        if (pools.TryGetValue(name, out var stack) && stack.Count > 0)
        {
            var reused = stack.Pop();
            reused.InUse = true;
            reused.item.GameObject.SetActive(true);
            return reused;
        }
        var copy = GameObject.Instantiate(template.GameObject, content.Transform);
        var row = copy.GetComponent<UIRecycleItem<T>>()!;
        var rt = copy.GetComponent<RectTransform>() ?? copy.AddComponent<RectTransform>();
        row.rect = rt;
        rt.Pivot = new Vector2(0.5f, 1);
        rt.AnchorMin = new Vector2(0, 1);
        rt.AnchorMax = new Vector2(1, 1);
        row.OwnerList = this;
        var entry = new PoolingItem { Tag = name, item = row, InUse = true, LastSeenTime = Time.TimeSinceStart };
        var n = poolCounter++;
        copy.Name = $"Pool_{name}_{n}";
        copy.SetActive(true);
        RowCount++;
        return entry;
    }

    private void ReturnToPool(PoolingItem entry)
    {
        entry.InUse = false;
        if (!pools.TryGetValue(entry.Tag, out var stack))
        {
            stack = new Stack<PoolingItem>();
            pools[entry.Tag] = stack;
        }
        stack.Push(entry);
    }

    private int FindFirstIndexAt(float y)
    {
        var lo = 0;
        var hi = allItems.Count;
        while (lo < hi)
        {
            var mid = (lo + hi) / 2;
            if (y < allItems[mid].Position + allItems[mid].Size)
            {
                hi = mid;
            }
            else
            {
                lo = mid + 1;
            }
        }
        return lo;
    }

    private static bool IsInRange(ItemDataHelper record, float top, float bottom) =>
        top < record.Position + record.Size && record.Position < bottom;

    private void UpdateVisibleRange(float top, float bottom)
    {
        for (var i = boundItems.Count - 1; i >= 0; i--)
        {
            var record = boundItems[i];
            if (IsInRange(record, top, bottom))
            {
                continue;
            }
            if (record.pollingItem is { } entry)
            {
                entry.LastSeenTime = Time.TimeSinceStart;
                entry.item.GameObject.SetActive(false);
                entry.item.OnUnbind();
                ReturnToPool(entry);
                record.pollingItem = null;
            }
            boundItems.RemoveAt(i);
        }
        for (var i = FindFirstIndexAt(top); i < allItems.Count && allItems[i].Position < bottom; i++)
        {
            var record = allItems[i];
            if (record.pollingItem is not null || !IsInRange(record, top, bottom))
            {
                continue;
            }
            var entry = TakeFromPool(record.itemData);
            if (entry is null)
            {
                continue;
            }
            record.pollingItem = entry;
            var row = entry.item;
            row.Data = record.itemData;
            row.Height = record.Size;
            row.rect!.SetSizeWithCurrentAnchors(RectAxis.Vertical, record.Size);
            PlaceItem(record);
            row.OnBind();
            boundItems.Add(record);
        }
        for (var i = 0; i < boundItems.Count; i++)
        {
            PlaceItem(boundItems[i]);
        }
    }

    private static void PlaceItem(ItemDataHelper record)
    {
        var rt = record.pollingItem!.item.rect!;
        var p = rt.AnchoredPosition;
        if (p.Y != -record.Position)
        {
            rt.AnchoredPosition = new Vector2(p.X, -record.Position);
        }
    }

    private IEnumerator ScrollAnimation(ItemDataHelper record, float target, float duration)
    {
        var content = scrollRect?.Content;
        if (content is null)
        {
            scrollAnimation = null;
            yield break;
        }
        var start = content.AnchoredPosition;
        if (duration > 0)
        {
            var elapsed = 0f;
            while (elapsed < duration)
            {
                var y = MathX.LerpUnclamped(start.Y, target, scrollCurve.Evaluate(elapsed / duration));
                content.AnchoredPosition = new Vector2(start.X, y);
                scrollRect!.StopMovement();
                yield return null;
                // Unscaled, so a list in a menu still scrolls while the game is paused.
                elapsed += Time.UnscaledDeltaTime;
            }
        }
        content.AnchoredPosition = new Vector2(start.X, target);
        scrollRect!.StopMovement();
        if (record.pollingItem is { } entry)
        {
            entry.item.OnScrolledTo();
        }
        scrollAnimation = null;
    }
}
