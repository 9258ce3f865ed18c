using Engine.Core;
using Game.Core.Localization;

namespace Game.Content.City;

/// <summary>
/// The text a place page's label starts with, kept in fields so that it survives the copy made of the page's
/// template each time the page opens: a localization key, or the text itself when <see cref="plain"/>.
/// </summary>
public sealed class PageTextKey : Behaviour
{
    public string key = string.Empty;
    public bool plain;

    protected override void Awake()
    {
        if (GetComponent<LUIText>() is { } label && string.IsNullOrEmpty(label.Text))
        {
            label.autoTranslate = !plain;
            label.Text = key;
        }
    }

    /// <summary>Sets <paramref name="label"/>'s text now and keeps it for every copy.</summary>
    public static LUIText Keep(LUIText label, string text, bool plain = false)
    {
        label.autoTranslate = !plain;
        label.Text = text;
        var keep = label.GameObject.GetComponent<PageTextKey>() ?? label.GameObject.AddComponent<PageTextKey>();
        keep.key = text;
        keep.plain = plain;
        return label;
    }
}
