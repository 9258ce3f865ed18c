using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.Text;

namespace Engine.Ui;

/// <summary>
/// A button that shows its chosen option (<see cref="CaptionText"/>, <see cref="CaptionImage"/>) and, when
/// clicked, opens a list of every option under itself, on top of everything (a canvas of its own sorted above the
/// rest) with a scroll view when the list is long. Picking an option sets <see cref="Value"/> and closes the list;
/// a click anywhere else closes it unchanged. Main thread.
/// </summary>
public class Dropdown : Selectable, IPointerClickHandler
{
    /// <summary>Sorting order of the open list's canvas: above every ordinary canvas.</summary>
    public const int ListSortingOrder = 30000;

    [SerializeField]
    private List<DropdownOption> options = new();
    [SerializeField]
    private int value;
    private GameObject? blocker;
    private GameObject? list;

    public UiEvent<int> OnValueChanged { get; } = new();

    /// <summary>The label that shows the chosen option's text.</summary>
    [field: SerializeField]
    public UiText? CaptionText { get; set; }

    /// <summary>The image that shows the chosen option's icon.</summary>
    [field: SerializeField]
    public Image? CaptionImage { get; set; }

    public IReadOnlyList<DropdownOption> Options => options;

    /// <summary>Height of one row of the open list, in canvas units.</summary>
    [field: SerializeField]
    public float ItemHeight { get; set; } = 56;

    /// <summary>The open list grows up to this height and scrolls beyond it.</summary>
    [field: SerializeField]
    public float MaxListHeight { get; set; } = 336;

    [field: SerializeField]
    public float FontSize { get; set; } = 28;

    [field: SerializeField]
    public Color ListColor { get; set; } = new(0.13f, 0.15f, 0.2f, 0.98f);

    [field: SerializeField]
    public Color ItemColor { get; set; } = new(0.19f, 0.22f, 0.29f);

    [field: SerializeField]
    public Color SelectedItemColor { get; set; } = new(0.25f, 0.61f, 1f);

    [field: SerializeField]
    public Color TextColor { get; set; } = new(0.92f, 0.94f, 0.97f);

    /// <summary>A sprite for the list and its rows (a rounded rectangle, say); plain rectangles without one.</summary>
    [field: SerializeField]
    public Sprite? ListSprite { get; set; }

    public bool IsExpanded => list is { IsDestroyed: false };

    /// <summary>The chosen option's index; setting it clamps to the options and notifies when it changes.</summary>
    public int Value
    {
        get => value;
        set => Set(value, true);
    }

    public void SetValueWithoutNotify(int index) => Set(index, false);

    public void AddOptions(IEnumerable<string> texts)
    {
        ArgumentNullException.ThrowIfNull(texts);
        foreach (var t in texts)
        {
            options.Add(new DropdownOption(t ?? string.Empty));
        }
        RefreshShownValue();
    }

    public void AddOptions(IEnumerable<DropdownOption> added)
    {
        ArgumentNullException.ThrowIfNull(added);
        options.AddRange(added);
        RefreshShownValue();
    }

    public void ClearOptions()
    {
        options.Clear();
        value = 0;
        RefreshShownValue();
    }

    /// <summary>Shows the chosen option in the caption.</summary>
    public void RefreshShownValue()
    {
        var option = value < options.Count ? options[value] : null;
        if (CaptionText is { IsDestroyed: false } text)
        {
            text.Text = option?.Text ?? string.Empty;
        }
        if (CaptionImage is { IsDestroyed: false } image)
        {
            image.Sprite = option?.Image;
            image.Enabled = option?.Image is not null;
        }
    }

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.Button == PointerButton.Left && IsInteractable())
        {
            if (IsExpanded)
            {
                Hide();
            }
            else
            {
                Show();
            }
        }
    }

    /// <summary>Opens the list (nothing when it is open, there are no options, or the dropdown is not on a canvas).</summary>
    public void Show()
    {
        if (IsExpanded || options.Count == 0 || GetComponentInParent<Canvas>() is not { } canvas)
        {
            return;
        }
        var root = canvas.RootCanvas.RectTransform;
        var own = UiObjects.RequireRect(GameObject);

        // A full-screen catcher under the list closes it on a click elsewhere.
        blocker = Layer("Dropdown Blocker", root, ListSortingOrder - 1);
        var catcher = blocker.AddComponent<Image>();
        catcher.Color = Color.Clear;
        blocker.AddComponent<Button>().OnClick.AddListener(Hide);

        list = Layer("Dropdown List", root, ListSortingOrder);
        var listRect = list.GetComponent<RectTransform>()!;
        Span<Vector3> corners = stackalloc Vector3[4];
        own.GetWorldCorners(corners);
        var bottomLeft = root.Transform.InverseTransformPoint(corners[0]);
        var bottomRight = root.Transform.InverseTransformPoint(corners[3]);
        var height = MathF.Min(options.Count * ItemHeight, MaxListHeight);
        listRect.AnchorMin = listRect.AnchorMax = new Vector2(0.5f);
        listRect.Pivot = new Vector2(0, 1);
        listRect.SizeDelta = new Vector2(bottomRight.X - bottomLeft.X, height);
        listRect.AnchoredPosition = new Vector2(bottomLeft.X, bottomLeft.Y);
        var background = list.AddComponent<Image>();
        background.Color = ListColor;
        background.Sprite = ListSprite;
        background.Type = ListSprite is { HasBorder: true } ? ImageType.Sliced : ImageType.Simple;
        list.AddComponent<RectMask>();
        var scroll = list.AddComponent<ScrollRect>();
        scroll.Horizontal = false;
        scroll.MovementType = MovementType.Clamped;
        var content = Child("Content", listRect);
        content.AnchorMin = new Vector2(0, 1);
        content.AnchorMax = new Vector2(1, 1);
        content.Pivot = new Vector2(0.5f, 1);
        content.SizeDelta = new Vector2(0, options.Count * ItemHeight);
        scroll.Content = content;
        for (var i = 0; i < options.Count; i++)
        {
            var index = i;
            var row = Child("Item " + i + ": " + options[i].Text, content);
            row.AnchorMin = new Vector2(0, 1);
            row.AnchorMax = new Vector2(1, 1);
            row.Pivot = new Vector2(0.5f, 1);
            row.SizeDelta = new Vector2(-8, ItemHeight - 4);
            row.AnchoredPosition = new Vector2(0, -i * ItemHeight - 2);
            var rowImage = row.GameObject.AddComponent<Image>();
            rowImage.Color = i == value ? SelectedItemColor : ItemColor;
            rowImage.Sprite = ListSprite;
            rowImage.Type = ListSprite is { HasBorder: true } ? ImageType.Sliced : ImageType.Simple;
            row.GameObject.AddComponent<Button>().OnClick.AddListener(() =>
            {
                Value = index;
                Hide();
            });
            var label = Child("Text", row);
            label.AnchorMin = Vector2.Zero;
            label.AnchorMax = Vector2.One;
            label.SizeDelta = new Vector2(-32, 0);
            var text = label.GameObject.AddComponent<UiText>();
            // An option is shown as given: its words may come from a player.
            text.RichText = false;
            text.Text = options[i].Text;
            text.FontSize = FontSize;
            text.Color = TextColor;
            text.Anchor = TextAnchor.MiddleLeft;
            text.Wrap = false;
            text.RaycastTarget = false;
        }
        // The chosen option starts in view.
        var hidden = options.Count * ItemHeight - height;
        if (hidden > 0)
        {
            content.AnchoredPosition = new Vector2(0, Math.Clamp(value * ItemHeight - height / 2 + ItemHeight / 2, 0, hidden));
        }
    }

    /// <summary>Closes the list.</summary>
    public void Hide()
    {
        if (list is not null)
        {
            GameObject.Destroy(list);
            list = null;
        }
        if (blocker is not null)
        {
            GameObject.Destroy(blocker);
            blocker = null;
        }
    }

    protected override void OnDisable()
    {
        Hide();
        base.OnDisable();
    }

    private static GameObject Layer(string name, RectTransform root, int order)
    {
        var obj = new GameObject(name);
        obj.Transform.SetParent(root.Transform, false);
        var rect = obj.AddComponent<RectTransform>();
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.One;
        rect.SizeDelta = Vector2.Zero;
        var canvas = obj.AddComponent<Canvas>();
        canvas.OverrideSorting = true;
        canvas.SortingOrder = order;
        return obj;
    }

    private static RectTransform Child(string name, RectTransform parent)
    {
        var obj = new GameObject(name);
        obj.Transform.SetParent(parent.Transform, false);
        return obj.AddComponent<RectTransform>();
    }

    private void Set(int index, bool notify)
    {
        index = options.Count == 0 ? 0 : Math.Clamp(index, 0, options.Count - 1);
        if (index == value)
        {
            RefreshShownValue();
            return;
        }
        value = index;
        RefreshShownValue();
        if (notify)
        {
            OnValueChanged.Invoke(index);
        }
    }
}
