/*
 * Guards the rule that a scrolling canvas costs no managed memory per frame once its buffers are
 * warm. The test builds a masked scroll view full of buttons, runs some frames to warm up, then
 * measures rounds of sixty frames and expects zero. The renderer must reuse its own objects, or
 * its garbage would be counted against the UI.
 */
using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.Ui;
using Tests.Shared.Frames;

namespace Engine.Tests.Ui;

public sealed class UiAllocationTests
{
    /// <summary>
    /// Keeps one builder and one frame for the whole run, since a new frame per render would make
    /// the measured count non-zero.
    /// </summary>
    private sealed class ReusingRenderer : IRenderSystem
    {
        private readonly RenderFrameBuilder builder = new();

        public RenderFrame Frame { get; } = new();

        public void Render() => builder.Build(RenderContext.Current, Frame);
    }

    [Fact]
    public void AScrollingCanvasDrawsWithoutAllocatingOnceWarm()
    {
        using var host = new EngineHost(new ManualClock());
        var renderer = new ReusingRenderer();
        host.Renderer = renderer;
        host.Input = new Engine.Input.HeadlessInput();
        RenderContext.For(host).SetScreenSize(1920, 1080);
        var canvasObject = new GameObject("canvas");
        canvasObject.AddComponent<Canvas>();
        canvasObject.AddComponent<CanvasScaler>();
        new GameObject("events").AddComponent<EventSystem>();
        var root = canvasObject.GetComponent<RectTransform>()!;
        var view = UiRig.Node("view", root, new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(400, 200));
        view.GameObject.AddComponent<Image>();
        view.GameObject.AddComponent<RectMask>();
        var scroll = view.GameObject.AddComponent<ScrollRect>();
        var content = UiRig.Node("content", view, new Vector2(0, 1), new Vector2(1, 1), Vector2.Zero, new Vector2(0, 2000), new Vector2(0, 1));
        content.GameObject.AddComponent<VerticalLayoutGroup>().ChildForceExpandHeight = false;
        scroll.Content = content;
        scroll.MovementType = MovementType.Unrestricted;
        // 200 rows of height 20 need 4000 units against a view 200 high, so most rows lie outside
        // the mask.
        for (var i = 0; i < 200; i++)
        {
            var row = UiRig.Node("row" + i, content, Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(100, 20));
            row.GameObject.AddComponent<Image>().Sprite = SpriteFactory.RoundedRect(16, 16, 4);
            row.GetComponent<Image>()!.Type = ImageType.Sliced;
            row.GameObject.AddComponent<LayoutElement>().PreferredHeight = 20;
            row.GameObject.AddComponent<Button>();
        }
        // Twenty frames go twice through the ten scroll offsets, so first-time work is done before
        // measuring starts.
        for (var i = 0; i < 20; i++)
        {
            content.AnchoredPosition = new Vector2(0, i % 10);
            host.Step(1 / 60.0);
        }
        // The fewest of several rounds: a cost of the frame shows in each, a one-off of a loaded runtime in one.
        var allocated = AllocationRounds.Fewest(() =>
        {
            for (var i = 0; i < 60; i++)
            {
                content.AnchoredPosition = new Vector2(0, i % 10);
                host.Step(1 / 60.0);
            }
        });
        // Without this check an empty canvas would pass too, as drawing nothing allocates nothing.
        Assert.True(renderer.Frame.Ui.Items.Count > 10);
        Assert.Equal(0, allocated);
    }
}
