/*
 * Checks that a chord ring places, names and lights its labels from the guitar its LocalGuitar
 * function returns. Ring builds it inactive, so that function and the labels are in place when it
 * wakes. The tests then select chords and read the labels directly, without running a frame.
 */
using System.Numerics;
using Engine.Core;
using Engine.Ui;
using Game.Items.Guitar;
using Game.Tests.Items.Guitar;
using Game.Ui.Guitar;
using Xunit;

namespace Game.Tests.Ui.Guitar;

public sealed class ChordRingTests
{
    private static UIChordRing Ring(GuitarItem? guitar, int labels)
    {
        var obj = new GameObject("ring");
        obj.SetActive(false);
        var ring = obj.AddComponent<UIChordRing>();
        ring.LocalGuitar = () => guitar;
        for (var k = 0; k < labels; k++)
        {
            var label = new GameObject("label " + k).AddComponent<UiText>();
            label.Transform.SetParent(obj.Transform, false);
            ring.labels.Add(label);
        }

        obj.SetActive(true);
        return ring;
    }

    /// <summary>
    /// Four labels lie 90 degrees apart on a radius of 150: top (0, 150), right x = 150, bottom y =
    /// -150.
    /// </summary>
    [Fact]
    public void TheLabelsGoClockwiseFromTheTopAndOnlyTheHeldChordIsLit()
    {
        using var kit = new GuitarKit();
        var ring = Ring(kit.Guitar, 4);
        Assert.Equal(new Vector2(0, 150), ring.labels[0].RectTransform.AnchoredPosition);
        Assert.Equal(150f, ring.labels[1].RectTransform.AnchoredPosition.X, 3);
        Assert.Equal(-150f, ring.labels[2].RectTransform.AnchoredPosition.Y, 3);
        Assert.Equal(["E", "A", "D", "Power"], ring.labels.Select(l => l.Text));
        Assert.All(ring.labels, l => Assert.Equal(ring.restColor, l.Color));

        kit.Guitar.SelectChord(1);
        Assert.Equal(ring.heldColor, ring.labels[1].Color);
        Assert.Equal(new Vector3(1.3f), ring.labels[1].Transform.LocalScale);
        Assert.Equal(ring.restColor, ring.labels[0].Color);

        // While inactive the ring does not follow the guitar, so label 1 stays lit after chord 2
        // is selected.
        ring.GameObject.SetActive(false);
        kit.Guitar.SelectChord(2);
        Assert.Equal(ring.heldColor, ring.labels[1].Color);
    }

    [Fact]
    public void WithNoGuitarHeldTheRingIsBlankAndNothingIsLit()
    {
        using var kit = new GuitarKit();
        var ring = Ring(null, 3);
        Assert.All(ring.labels, l => Assert.Equal((string.Empty, ring.restColor), (l.Text, l.Color)));
    }
}
