/*
 * Checks that moving the caret in an unedited field allocates no memory, first in the caret's own
 * step and then over a whole frame measured against an idle one.
 */
using Tests.Shared.Frames;

namespace Game.Tests.Ui.Framework;

public sealed class RtlCaretAllocationTests
{
    [Fact]
    public void MovingTheCaretWithoutAnEditAllocatesNothing()
    {
        using var rig = new CaretRig();
        var text = string.Concat(Enumerable.Repeat("سلام world ۱۲۳ ", 14))[..200];
        rig.Type(text);
        rig.Field.CaretBlinkRate = 0;
        var maps = rig.Caret.Maps;
        Assert.True(maps.MapsValid);
        var version = rig.Display.Graphic.Layout.Version;
        var at = 10;
        void Move()
        {
            at = at == 10 ? 150 : 10;
            rig.Field.Select(at, at);
            rig.Frame();
        }

        // Four unmeasured moves come first, so that one-time work stays out of the figures; they
        // leave the caret back at 10.
        for (var i = 0; i < 4; i++)
        {
            Move();
        }
        // What a frame of this host costs without the caret's work is the frame's own.
        var idle = AllocationRounds.Fewest(() => rig.Frame());
        var step = AllocationRounds.Fewest(() =>
        {
            at = at == 10 ? 150 : 10;
            rig.Field.Select(at, at);
            rig.Caret.FrameStep();
        });
        var frame = AllocationRounds.Fewest(Move);

        Assert.Equal(0, step);
        Assert.True(frame <= idle, $"a frame with a caret move allocated {frame} B, an idle one {idle} B");
        // The same version as before the moves shows that none of them laid the text out again.
        Assert.Equal(version, rig.Display.Graphic.Layout.Version);
        Assert.Equal(rig.Caret.CaretXAt(at), rig.Caret.Graphic!.caretX);
    }
}
