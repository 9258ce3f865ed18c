using Engine;
using Engine.Core;
using Engine.Text;
using Engine.Ui;
using Game.Core.Shared;

namespace Game.Core.Localization;

/// <summary>
/// A text standing in the 3D world that shows a localization key in the current language (or its text as given),
/// shaped right to left when the language reads that way. It drives the <see cref="WorldText"/> on its object
/// (added when missing). Main thread.
/// </summary>
public sealed class LUI3DText : Behaviour
{
    private WorldText? world;
    private string? shown;

    public string? text { get; set; }

    public bool autoTranslate { get; set; } = true;

    public string? Text
    {
        get => text;
        set
        {
            text = value;
            Refresh();
        }
    }

    /// <summary>The world text this component drives.</summary>
    public WorldText World => world ??= GameObject.GetComponent<WorldText>() ?? GameObject.AddComponent<WorldText>();

    /// <summary>The text now shown, in logical order (after translation).</summary>
    public string DisplayedText => shown ?? string.Empty;

    /// <summary>The text as drawn (see <see cref="LUIText.Shape"/>).</summary>
    public static string? Shape(string? value) => string.IsNullOrEmpty(value) ? value : RtlTextFixer.Shape(value);

    public void Refresh()
    {
        text ??= string.Empty;
        var value = autoTranslate ? ShareResource.Localize(text) : text;
        var graphic = World.Text;
        graphic.RightToLeft = LUIText.IsRightToLeftLanguage(ShareResource.Language);
        graphic.FixOptions = LUIText.FixOptionsFor(ShareResource.Language);
        shown = value;
        graphic.Text = value;
    }

    protected override void Start() => Refresh();
}
