using Engine;
using Engine.Core;
using Engine.Ui;
using Game.Core.Localization;
using Game.Ui.Framework;

namespace Game.Places.Bus;

/// <summary>A bus stop's page: one button per other stop, and the way back to the street. Main thread.</summary>
public sealed class UIBusStopPage : UIInteractionPageBase
{
    /// <summary>The name of a row's child that shows its stop's title.</summary>
    public const string LabelName = "Label";

    public Button? rowTemplate;
    public Transform? rowsContainer;
    public Button? closeButton;

    public List<(Button Button, BusStop Stop)> Rows { get; } = new();

    public override void OpenPage(InteractionBase interaction)
    {
        base.OpenPage(interaction);
        rowTemplate?.GameObject.SetActive(false);
        closeButton?.OnClick.AddListener(Exit);
        if (interaction is not BusStop stop || rowTemplate is null)
        {
            return;
        }

        foreach (var destination in stop.Destinations)
        {
            var row = GameObject.Instantiate(rowTemplate, rowsContainer ?? rowTemplate.Transform.Parent);
            row.GameObject.SetActive(true);
            if (row.Transform.Find(LabelName)?.GameObject.GetComponent<LUIText>() is { } label)
            {
                label.Text = destination.title;
            }

            var target = destination;
            row.OnClick.AddListener(() => stop.Pick(target));
            Rows.Add((row, destination));
        }

        // The destination is chosen on the map when there is one; the rows stay as the way without it.
        stop.SelectOnMap();
    }
}
