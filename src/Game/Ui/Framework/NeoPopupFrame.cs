using Engine;
using Engine.Core;

namespace Game.Ui.Framework;

/// <summary>The margins, in canvas units, of a popup window's body.</summary>
public class NeoPopupFrame : Behaviour
{
    public float top = 140;
    public float bottom = 44;
    public float side = 50;
}
