using System.Numerics;
using Engine.Ui;

namespace Engine.Tests.Ui;

public sealed class DropdownAndScrollbarTests
{
    [Fact]
    public void ADropdownOpensAListOnTopAndAPickedOptionBecomesTheValue()
    {
        using var rig = new UiRig(1920, 1080);
        rig.AddEventSystem();
        var box = rig.Add<Image>("quality", rig.Root, Vector2.Zero, new Vector2(300, 60));
        var caption = rig.Add<UiText>("caption", box.RectTransform, Vector2.Zero, new Vector2(280, 50));
        var dropdown = box.GameObject.AddComponent<Dropdown>();
        dropdown.CaptionText = caption;
        dropdown.AddOptions(["Low", "Medium", "High"]);
        var picked = new List<int>();
        dropdown.OnValueChanged.AddListener(picked.Add);
        Assert.Equal("Low", caption.Text);

        rig.Click(new Vector2(960, 540));
        Assert.True(dropdown.IsExpanded);
        var items = rig.Renderer.LastFrame!.Ui.Items;
        Assert.Equal("Text", items[^1].Graphic.Name);
        // The third row hangs 2.5 rows below the dropdown's bottom edge.
        rig.Click(new Vector2(960, 540 - 30 - 2.5f * dropdown.ItemHeight));
        Assert.False(dropdown.IsExpanded);
        Assert.Equal(2, dropdown.Value);
        Assert.Equal("High", caption.Text);
        Assert.Equal([2], picked);

        // A click elsewhere closes the list unchanged.
        rig.Click(new Vector2(960, 540));
        Assert.True(dropdown.IsExpanded);
        rig.Click(new Vector2(100, 1000));
        Assert.False(dropdown.IsExpanded);
        Assert.Equal(2, dropdown.Value);
        dropdown.SetValueWithoutNotify(0);
        Assert.Equal("Low", caption.Text);
        Assert.Equal([2], picked);
    }

    [Fact]
    public void AScrollbarFollowsAndDrivesItsScrollView()
    {
        using var rig = new UiRig(1920, 1080);
        rig.AddEventSystem();
        var view = rig.Add<Image>("view", rig.Root, Vector2.Zero, new Vector2(400, 300));
        view.GameObject.AddComponent<RectMask>();
        var scroll = view.GameObject.AddComponent<ScrollRect>();
        scroll.Horizontal = false;
        var content = UiRig.Node("content", view.RectTransform, new Vector2(0, 1), new Vector2(1, 1), Vector2.Zero, new Vector2(0, 1200), new Vector2(0, 1));
        scroll.Content = content;
        var track = rig.Add<Image>("track", rig.Root, new Vector2(220, 0), new Vector2(20, 300));
        var handle = UiRig.Node("handle", track.RectTransform, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        handle.GameObject.AddComponent<Image>();
        var bar = track.GameObject.AddComponent<Scrollbar>();
        bar.Direction = SliderDirection.BottomToTop;
        bar.HandleRect = handle;
        scroll.VerticalScrollbar = bar;
        rig.Frame();
        rig.Frame();
        Assert.Equal(0.25f, bar.Size, 3);
        Assert.Equal(1, bar.Value, 3);
        scroll.VerticalNormalizedPosition = 0.5f;
        rig.Frame();
        Assert.Equal(0.5f, bar.Value, 3);
        bar.Value = 0;
        Assert.Equal(900, content.AnchoredPosition.Y, 2);
        // A press on the track above the handle pages up by one handle length.
        rig.Click(new Vector2(960 + 220, 540 + 140));
        Assert.Equal(0.25f, bar.Value, 3);
    }
}
