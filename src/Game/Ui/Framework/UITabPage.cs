using Engine;
using Engine.Core;

namespace Game.Ui.Framework;

/// <summary>The page of a <see cref="UITab"/> item; it is shown and hidden by its tab.</summary>
public class UITabPage : Behaviour
{
    public UITab? tab;
}
