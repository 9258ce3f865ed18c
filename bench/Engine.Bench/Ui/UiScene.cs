/*
 * Builds the scene that a frame benchmark drives from outside: the caller moves Content and steps
 * Host, whose renderer is the nested class here. The constructor makes the canvas, the masked
 * scroll view and the grid of cells, with Node placing each rectangle under its parent. The
 * renderer refills the same Frame through the same builder on each call. Disposing the scene
 * disposes the host.
 */
using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.Ui;

namespace Engine.Bench.Ui;

/// <summary>
/// A 1920×1080 canvas with a scroll view over 2,000 images in a grid of 25 columns, of which the viewport shows
/// 500 (20 rows), and a renderer that builds each frame's draw list into one reused frame as the window does.
/// </summary>
internal sealed class UiScene : IDisposable
{
    public const int Graphics = 2000;
    public const int Columns = 25;

    private readonly RenderFrameBuilder builder = new();

    public UiScene()
    {
        Host = new EngineHost(new ManualClock());
        Host.Renderer = new ReusingRenderer(this);
        RenderContext.For(Host).SetScreenSize(1920, 1080);
        var canvasObject = new GameObject("canvas");
        canvasObject.AddComponent<Canvas>();
        canvasObject.AddComponent<CanvasScaler>();
        var root = canvasObject.GetComponent<RectTransform>()!;
        var view = Node("view", root, new Vector2(0.5f), new Vector2(0.5f), new Vector2(1000, 400), new Vector2(0.5f));
        view.GameObject.AddComponent<Image>();
        view.GameObject.AddComponent<RectMask>();
        Scroll = view.GameObject.AddComponent<ScrollRect>();
        Scroll.Horizontal = false;
        // Stretched to the view's width by its anchors, with a height of 2000 / 25 * 20 = 1600
        // units, four times the 400-unit viewport, so there is always more to scroll.
        Content = Node("content", view, new Vector2(0, 1), new Vector2(1, 1), new Vector2(0, Graphics / Columns * 20), new Vector2(0, 1));
        Scroll.Content = Content;
        var sprite = SpriteFactory.RoundedRect(32, 32, 8);
        for (var i = 0; i < Graphics; i++)
        {
            var cell = Node("cell" + i, Content, new Vector2(0, 1), new Vector2(0, 1), new Vector2(36, 16), new Vector2(0, 1));
            // Integer division picks the row and the remainder the column: cell 27 is in column 2
            // of row 1, at (80, -20). Y is negative because rows run down from the content's
            // top-left corner.
            cell.AnchoredPosition = new Vector2(i % Columns * 40, -(i / Columns) * 20);
            var image = cell.GameObject.AddComponent<Image>();
            image.Sprite = sprite;
            image.Type = ImageType.Sliced;
            image.Color = new Color(i % 7 / 7f, 0.5f, 0.8f);
        }
    }

    public EngineHost Host { get; }

    public RenderFrame Frame { get; } = new();

    public ScrollRect Scroll { get; }

    public RectTransform Content { get; }

    public void Dispose() => Host.Dispose();

    public static RectTransform Node(string name, RectTransform parent, Vector2 anchorMin, Vector2 anchorMax, Vector2 size, Vector2 pivot)
    {
        var obj = new GameObject(name);
        obj.Transform.SetParent(parent.Transform, false);
        var rect = obj.AddComponent<RectTransform>();
        rect.AnchorMin = anchorMin;
        rect.AnchorMax = anchorMax;
        rect.Pivot = pivot;
        rect.SizeDelta = size;
        return rect;
    }

    /// <summary>
    /// Holds the scene rather than its parts, so it can be created while the constructor is still
    /// running; the builder and frame it uses are already set by their initializers.
    /// </summary>
    private sealed class ReusingRenderer(UiScene scene) : IRenderSystem
    {
        public void Render() => scene.builder.Build(RenderContext.Current, scene.Frame);
    }
}
