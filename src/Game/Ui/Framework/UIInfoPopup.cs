using Engine;
using Engine.Core;
using Engine.Diagnostics;
using Engine.Ui;
using Game.Core;

namespace Game.Ui.Framework;

/// <summary>
/// The help-sheet popup: a title and a scrolling list of rows. Rows are made as a sheet needs them and kept for
/// every later sheet; rows past the current sheet's lines are hidden. Main thread.
/// </summary>
public class UIInfoPopup : UIPopupBase
{
    public ScrollRect? scroll;

    /// <summary>The list's container, parent of the rows.</summary>
    public RectTransform? content;

    /// <summary>The row template, kept hidden.</summary>
    public UIInfoRow? rowSource;

    private readonly List<UIInfoRow> rows = new();

    public static UIInfoPopup? Instance => HostSingleton<UIInfoPopup>.Live();

    /// <summary>The rows made so far, shown or hidden.</summary>
    public IReadOnlyList<UIInfoRow> Rows => rows;

    /// <summary>
    /// Shows <paramref name="content"/> in the scene's info popup; each line's text goes through
    /// <paramref name="translate"/> when given (and is then shown as it returns), else it is looked up as a key.
    /// Nothing without a popup or a sheet.
    /// </summary>
    public static void ShowInfo(UIInfoContent? content, Func<string, string>? translate = null)
    {
        if (Instance is not { } popup || content is null)
        {
            return;
        }
        popup.Fill(content, translate);
        popup.Open();
    }

    private void Fill(UIInfoContent sheet, Func<string, string>? translate)
    {
        if (titleTxt is not null)
        {
            UiTexts.SetKey(titleTxt, sheet.titleKey);
        }
        var lines = sheet.lines;
        while (rows.Count < lines.Count && rowSource is not null)
        {
            var parent = content?.Transform ?? rowSource.Transform.Parent;
            var copy = GameObject.Instantiate(rowSource.GameObject, parent);
            rows.Add(copy.GetComponent<UIInfoRow>()!);
        }
        for (var i = 0; i < rows.Count; i++)
        {
            var row = rows[i];
            var shown = i < lines.Count;
            row.GameObject.SetActive(shown);
            if (!shown)
            {
                continue;
            }
            var line = lines[i];
            if (translate is null)
            {
                row.Set(line.icon, line.textKey);
            }
            else
            {
                row.Set(line.icon, translate(line.textKey ?? string.Empty), isKey: false);
            }
        }
        if (scroll is not null)
        {
            scroll.VerticalNormalizedPosition = 1;
        }
    }

    protected override void OnCreate()
    {
        base.OnCreate();
        if (!HostSingleton<UIInfoPopup>.Claim(this))
        {
            Log.Warning("[UIInfoPopup] a second info popup stays unused: " + GameObject.Name);
        }
        rowSource?.GameObject.SetActive(false);
        closeButton?.OnClick.AddListener(Close);
    }

    protected override void OnDestroy() => HostSingleton<UIInfoPopup>.Release(this);
}
