using Engine;
using Engine.Core;
using Engine.Ui;
using Game.Core.Localization;
using Game.Ui.Framework;

namespace Game.Places.City;

/// <summary>A plain place page: a title, a line of text, one action button, a progress bar and the way out. Main thread.</summary>
public sealed class UIPlacePage : UIInteractionPageBase
{
    public LUIText? titleTxt;
    public LUIText? bodyTxt;
    public Button? actionButton;
    public LUIText? actionLabel;
    public Image? progressImage;
    public GameObject? progressBar;
    public Button? closeButton;

    /// <summary>Runs on the action button's tap.</summary>
    public Action? Action { get; set; }

    public override void OpenPage(InteractionBase interaction)
    {
        base.OpenPage(interaction);
        if (titleTxt is not null)
        {
            titleTxt.Text = interaction.title;
        }

        actionButton?.OnClick.AddListener(() => Action?.Invoke());
        closeButton?.OnClick.AddListener(Exit);
        SetProgress(null);
    }

    /// <summary>The body line: a localization key, or plain text when <paramref name="key"/> is false.</summary>
    public void SetBody(string text, bool key = true)
    {
        if (bodyTxt is not null)
        {
            bodyTxt.autoTranslate = key;
            bodyTxt.Text = text;
        }
    }

    public void SetAction(string labelKey, bool interactable)
    {
        if (actionLabel is not null)
        {
            actionLabel.Text = labelKey;
        }

        if (actionButton is not null)
        {
            actionButton.Interactable = interactable;
        }
    }

    /// <summary>The progress bar at <paramref name="progress"/> (0..1); hidden for null.</summary>
    public void SetProgress(float? progress)
    {
        progressBar?.SetActive(progress is not null);
        if (progressImage is not null && progress is { } p)
        {
            progressImage.FillAmount = Math.Clamp(p, 0f, 1f);
        }
    }
}
