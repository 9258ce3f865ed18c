using Engine;
using Engine.Core;
using Game.Core;
using Game.Core.Localization;

namespace Game.Tests.Ui.SignIn;

/// <summary>Walks the localized labels on screen and finds the ones a player must never see: a raw key, or Persian letters left unshaped.</summary>
internal static class TextWalk
{
    public static bool IsPresentationForm(int c) => c is >= 0xFB50 and <= 0xFDFF or >= 0xFE70 and <= 0xFEFF;

    /// <summary>Arabic-script letters that have joining forms: drawn as themselves they were never shaped.</summary>
    public static bool IsUnshapedLetter(int c) => c is >= 0x0620 and <= 0x064A or 0x067E or 0x0686 or 0x0698 or 0x06A9 or 0x06AF or 0x06CC or 0x06C0;

    public static bool HasArabicScript(string text) => text.Any(c => c is >= '\u0600' and <= '\u06FF');

    /// <summary>The labels shown now (active in the hierarchy) in the loaded scenes.</summary>
    public static List<LUIText> Shown()
    {
        var found = new List<LUIText>();
        var all = new List<LUIText>();
        foreach (var scene in EngineHost.Current!.Scenes.LoadedScenes)
        {
            foreach (var root in scene.GetRootObjects())
            {
                all.Clear();
                root.GetComponentsInChildren(all, includeInactive: false);
                found.AddRange(all.Where(t => t.GameObject.ActiveInHierarchy));
            }
        }
        return found;
    }

    /// <summary>What is wrong with the labels on screen, one line each; empty when nothing is.</summary>
    public static List<string> Faults(IEnumerable<LUIText> labels)
    {
        var faults = new List<string>();
        foreach (var label in labels)
        {
            var key = label.text ?? string.Empty;
            var shown = label.DisplayedText;
            var name = label.GameObject.Name + " under " + (label.Transform.Parent?.GameObject.Name ?? "-");
            if (label.autoTranslate && key.Length > 0 && shown == key)
            {
                faults.Add(name + ": shows its key '" + key + "'");
            }
            if (!HasArabicScript(shown))
            {
                continue;
            }
            label.ForceUpdate();
            var glyphs = label.Graphic.Layout.Glyphs.ToArray().Select(g => g.CodePoint).ToArray();
            if (!glyphs.Any(IsPresentationForm))
            {
                faults.Add(name + ": Persian drawn without presentation forms: " + shown);
            }
            if (glyphs.FirstOrDefault(IsUnshapedLetter) is var bad and not 0)
            {
                faults.Add(name + $": an unshaped letter U+{bad:X4} in: " + shown);
            }
        }
        return faults;
    }
}
