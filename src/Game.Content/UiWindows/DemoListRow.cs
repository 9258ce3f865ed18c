using Engine;
using Engine.Core;
using Engine.Text;
using Engine.Ui;
using Game.Core;
using Game.Core.Localization;
using Game.Ui.Framework;

namespace Game.Content.UiWindows;

/// <summary>One row of the demo's long list: its number in the player's language on a striped card. Main thread.</summary>
public sealed class DemoListRow : UIRecycleItem<int>
{
    public const float RowHeight = 96;

    public LUIText? label;

    public Image? card;

    public override float GetHeight() => RowHeight;

    public override void OnBind()
    {
        if (label is not null)
        {
            // A copied text keeps only its public settings, so a row made from the template sets its own look.
            label.Graphic.Alignment = TextAlignment.Right;
            label.Graphic.VerticalAlignment = TextVerticalAlignment.Middle;
            label.Graphic.FontSize = 40;
            label.Graphic.Color = WindowKit.DarkText;
            UiTexts.SetLocalized(label, DemoList.RowKey, (Data + 1).ToString(System.Globalization.CultureInfo.InvariantCulture));
        }
        if (card is not null)
        {
            card.Color = Data % 2 == 0 ? Color.FromBytes(255, 255, 255) : Color.FromBytes(244, 238, 226);
        }
    }
}
