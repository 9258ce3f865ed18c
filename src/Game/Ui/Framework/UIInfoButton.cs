using Engine;
using Engine.Core;
using Engine.Ui;

namespace Game.Ui.Framework;

/// <summary>A small button that opens the info popup with its sheet. Main thread.</summary>
public class UIInfoButton : Behaviour
{
    public UIInfoContent? content;

    /// <summary>Applied to each line's text before it is shown, when set.</summary>
    public Func<string, string>? translate { get; set; }

    protected override void Awake() => GetComponent<Button>()?.OnClick.AddListener(Click);

    private void Click() => UIInfoPopup.ShowInfo(content, translate);
}
