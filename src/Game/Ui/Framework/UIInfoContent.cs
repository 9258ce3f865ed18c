using Engine.Rendering;
using Engine.Ui;

namespace Game.Ui.Framework;

/// <summary>A help sheet made as content: a title key and rows of an optional icon and a line of text. Main thread.</summary>
public sealed class UIInfoContent
{
    /// <summary>One row of a sheet.</summary>
    public sealed class Line
    {
        public Sprite? icon;

        /// <summary>The row's text, normally a localization key.</summary>
        public string textKey = string.Empty;
    }

    /// <summary>Localization key of the sheet's title.</summary>
    public string titleKey = string.Empty;

    public List<Line> lines = new();
}
