/*
 * Checks two setters of a text widget on a canvas rig: which font sizes it takes, and how one
 * anchor value splits into two alignments. The rig fails a test on dispose if a warning was logged
 * that the test did not declare.
 */
using System.Numerics;
using Engine.Text;
using Engine.Ui;

namespace Engine.Tests.Ui;

public sealed class TextGraphicTests
{
    [Fact]
    public void AFontSizeThatIsNotAPositiveNumberIsRefused()
    {
        using var rig = new UiRig(1920, 1080);
        rig.Expect("[UI]");
        var text = rig.Add<UiText>("label", rig.Root, Vector2.Zero, new Vector2(200, 40));
        text.FontSize = 18;
        text.FontSize = float.NaN;
        text.FontSize = -3;
        text.FontSize = 0;
        // Three values are refused and 18 stays, yet two lines with this prefix are expected, so
        // refusals and lines do not match one to one.
        Assert.Equal(18, text.FontSize);
        Assert.Equal(2, rig.Lines.Count(l => l.Message.StartsWith("[UI] 'label'", StringComparison.Ordinal)));
    }

    [Fact]
    public void TheAnchorSetsBothAlignmentsAndReadsThemBack()
    {
        using var rig = new UiRig(1920, 1080);
        var text = rig.Add<UiText>("label", rig.Root, Vector2.Zero, new Vector2(200, 40));
        foreach (var anchor in Enum.GetValues<TextAnchor>())
        {
            text.Anchor = anchor;
            Assert.Equal(anchor, text.Anchor);
        }
        text.Anchor = TextAnchor.LowerCenter;
        Assert.Equal((TextAlignment.Center, TextVerticalAlignment.Bottom), (text.Alignment, text.VerticalAlignment));
    }
}
