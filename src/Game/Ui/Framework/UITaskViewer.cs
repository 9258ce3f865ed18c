/*
 * Formats two counts into one label and stores neither, so callers must call Show again when
 * either changes.
 */
using System.Globalization;
using Engine;
using Engine.Core;
using Engine.Text;
using Engine.Ui;

namespace Game.Ui.Framework;

/// <summary>Tasks done out of a total, "2/5". Main thread.</summary>
public sealed class UITaskViewer : Behaviour
{
    public UiText? text;

    /// <summary>
    /// Numbers are not clamped or checked: 7 and 5 give "7/5", and a zero total gives "0/0".
    /// </summary>
    public void Show(int done, int total) =>
        UiTexts.SetPlain(text, done.ToString(CultureInfo.InvariantCulture) + "/" + total.ToString(CultureInfo.InvariantCulture));
}
