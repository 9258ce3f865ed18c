/*
 * Runs five labels and one focused input field through whole frames on a rig, then compares layout
 * versions and allocated bytes to show what a frame redoes.
 */
using System.Numerics;
using Engine.Text;
using Engine.Ui;

namespace Engine.Tests.Text;

/// <summary>What a frame costs the texts: nothing when nothing changed, one layout when one field changed.</summary>
public sealed class TextFrameTests
{
    [Fact]
    public void TypingOneCharacterLaysOutOnlyThatFieldAndAnUnchangedFrameAllocatesNothing()
    {
        using var rig = new TextRig();
        var labels = new List<UiText>();
        for (var i = 0; i < 5; i++)
        {
            var label = rig.Add<UiText>($"label {i}", new Vector2(600, 40));
            label.RightToLeft = true;
            label.Text = $"<color=#FFD91A>بازیکن {i}</color>: سلام! قیمت {i * 100} سکه";
            labels.Add(label);
        }
        var fieldText = rig.Add<UiText>("field", new Vector2(600, 40));
        fieldText.RightToLeft = true;
        var field = fieldText.GameObject.AddComponent<UiInputField>();
        field.TextComponent = fieldText;
        field.CaretBlinkRate = 0;
        field.Text = string.Concat(Enumerable.Repeat("سلام دنیا ", 20))[..200];
        field.ActivateInputField();
        // Warm-up: first layouts and buffer growth happen here, outside the measured frames.
        for (var i = 0; i < 5; i++)
        {
            rig.Frame();
        }
        // ToArray takes a snapshot; a lazy query would read the versions again at the comparison
        // and match itself.
        var before = labels.Select(l => l.Layout.Version).ToArray();
        var fieldBefore = fieldText.Layout.Version;

        // The byte counter covers this thread only, and nothing but the two frames may run between
        // its readings.
        var bytes = GC.GetAllocatedBytesForCurrentThread();
        rig.Frame();
        rig.Frame();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - bytes);

        rig.Input.Type("س");
        rig.Frame();
        Assert.Equal(201, field.Text.Length);
        Assert.Equal(before, labels.Select(l => l.Layout.Version).ToArray());
        // Exactly one step: a second layout of the field in the same frame would fail here.
        Assert.Equal(fieldBefore + 1, fieldText.Layout.Version);
    }
}
