using System.Numerics;
using Engine;
using Engine.Core;
using Engine.Diagnostics;
using Engine.Input;
using Engine.Rendering;
using Engine.Ui;
using Game.Core;
using Game.Data;

namespace Game.Ui.Framework;

/// <summary>
/// The context menu: a popup of rows, one per action, placed just under where the player touched or, when the
/// pointer is off the screen, under the control that asked for it. A tap on a row closes the menu and then runs
/// the row's action, so the action may open another popup on top. Main thread.
/// </summary>
public class UIMenuItems : UIPopupBase
{
    /// <summary>The object name of made rows; the previous menu's rows are found and removed by it.</summary>
    public const string RowName = "#";

    public const string NoItemsMessage = "No menu items to show.";

    private readonly Vector3[] corners = new Vector3[4];

    public UIMenuItem? menuItemSource_white;
    public UIMenuItem? menuItemSource_red;
    public UIMenuItem? menuItemSource_green;

    /// <summary>The canvas's rectangle, whose centre is the origin of the menu's anchored position.</summary>
    public RectTransform? rootCanvas;

    public RectTransform? menuRect;
    public RectTransform? itemsContainer;

    /// <summary>Units between the touch point and the menu's top edge.</summary>
    public float pointerGap = 16;

    /// <summary>Units kept from the canvas edges when placing at the touch point.</summary>
    public float screenMargin = 12;

    public static UIMenuItems? Instance => HostSingleton<UIMenuItems>.Live();

    public void ShowMenu(RectTransform? anchor, List<MenuItemData>? items) => ShowMenu(anchor, items?.ToArray());

    public void ShowMenu(RectTransform? anchor, MenuItemData[]? items)
    {
        var pointer = Input.PointerPosition;
        if (items is null || items.Length == 0)
        {
            // Opening would show the previous menu's rows, whose taps run that menu's actions.
            Log.Warning("[UIMenuItems] " + NoItemsMessage);
            return;
        }
        Open();
        RemoveRows();
        foreach (var item in items)
        {
            var template = TemplateFor(item.style);
            if (template is null || itemsContainer is null)
            {
                continue;
            }
            var copy = GameObject.Instantiate(template.GameObject, itemsContainer.Transform);
            copy.Name = RowName;
            copy.SetActive(true);
            var row = copy.GetComponent<UIMenuItem>()!;
            row.Bind(item);
            row.button?.OnClick.AddListener(() =>
            {
                Close();
                item.action?.Invoke();
            });
        }
        if (!PlaceAtPointer(pointer) && anchor is { IsDestroyed: false })
        {
            PlaceAtAnchor(anchor);
        }
    }

    private void RemoveRows()
    {
        if (itemsContainer is null)
        {
            return;
        }
        for (var i = itemsContainer.Transform.ChildCount - 1; i >= 0; i--)
        {
            var child = itemsContainer.Transform.GetChild(i).GameObject;
            if (child.Name == RowName)
            {
                // Out of the layout now; the object itself goes at the end of the frame.
                child.SetActive(false);
                GameObject.Destroy(child);
            }
        }
    }

    private UIMenuItem? TemplateFor(int style)
    {
        switch (style)
        {
            case MenuItemData.StyleWhite:
                return menuItemSource_white;
            case MenuItemData.StyleRed:
                return menuItemSource_red;
            case MenuItemData.StyleGreen:
                return menuItemSource_green;
            default:
                Log.Warning($"[UIMenuItems] a menu entry of style {style} is shown in the white look");
                return menuItemSource_white;
        }
    }

    private bool PlaceAtPointer(Vector2 pointer)
    {
        if (pointer.X < 0 || pointer.X > Screen.Width || pointer.Y < 0 || pointer.Y > Screen.Height
            || menuRect is null || rootCanvas is null)
        {
            return false;
        }
        LayoutRebuilder.ForceRebuildLayoutImmediate(menuRect);
        var size = menuRect.Rect.Size;
        if (!UiGeometry.ScreenPointToLocalPointInRectangle(rootCanvas, pointer, CanvasCamera(), out var local))
        {
            return false;
        }
        var limit = rootCanvas.Rect.Size / 2 - size / 2 - new Vector2(screenMargin);
        var x = Clamp(local.X, limit.X);
        var y = Clamp(local.Y - pointerGap - size.Y / 2, limit.Y);
        menuRect.AnchoredPosition = new Vector2(x, y);
        return true;
    }

    private void PlaceAtAnchor(RectTransform anchor)
    {
        if (menuRect is null || rootCanvas is null)
        {
            return;
        }
        LayoutRebuilder.ForceRebuildLayoutImmediate(menuRect);
        var w = menuRect.Rect.Width;
        var h = menuRect.Rect.Height;
        anchor.GetWorldCorners(corners);
        var low = rootCanvas.Transform.InverseTransformPoint(corners[0]);
        var high = rootCanvas.Transform.InverseTransformPoint(corners[2]);
        var centre = new Vector2(low.X + high.X, low.Y + high.Y) / 2;
        var anchorHeight = high.Y - low.Y;
        var x = centre.X;
        var y = centre.Y - (h / 2 + anchorHeight / 2);
        var half = rootCanvas.Rect.Size / 2;
        // In this order, so a menu larger than the canvas ends flush with its left and top edges.
        if (x + w / 2 > half.X)
        {
            x = half.X - w / 2;
        }
        if (x - w / 2 < -half.X)
        {
            x = -half.X + w / 2;
        }
        if (y - h / 2 < -half.Y)
        {
            y = -half.Y + h / 2;
        }
        if (y + h / 2 > half.Y)
        {
            y = half.Y - h / 2;
        }
        menuRect.AnchoredPosition = new Vector2(x, y);
    }

    // A menu wider than the canvas less its margins has no room either side: it is centred.
    private static float Clamp(float value, float limit) => limit <= 0 ? 0 : Math.Clamp(value, -limit, limit);

    private Camera? CanvasCamera()
    {
        var canvas = rootCanvas?.GetComponent<Canvas>() ?? rootCanvas?.GetComponentInParent<Canvas>();
        return canvas?.EventCamera;
    }

    protected override void OnCreate()
    {
        base.OnCreate();
        if (!HostSingleton<UIMenuItems>.Claim(this))
        {
            Log.Warning("[UIMenuItems] a second context menu stays unused: " + GameObject.Name);
        }
    }

    protected override void OnDestroy() => HostSingleton<UIMenuItems>.Release(this);
}
