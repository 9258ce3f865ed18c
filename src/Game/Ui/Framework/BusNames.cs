namespace Game.Ui.Framework;

/// <summary>
/// The two bus names of one window or popup ("ui.window.NAME.open" and ".close"), made once per object name so
/// that opening and closing make no new strings; a renamed object gets new ones.
/// </summary>
internal sealed class BusNames(string prefix)
{
    private string? name;

    public string Open { get; private set; } = "";

    public string Close { get; private set; } = "";

    public BusNames For(string objectName)
    {
        if (!string.Equals(name, objectName, StringComparison.Ordinal))
        {
            name = objectName;
            Open = prefix + objectName + ".open";
            Close = prefix + objectName + ".close";
        }
        return this;
    }
}
