using Engine;
using Engine.Core;

namespace Game.Ui.Framework;

/// <summary>An on-screen control that runs Back; it works while the Escape key is locked. Main thread.</summary>
public sealed class BackButton : Behaviour
{
    public void Back() => UIWindowManager.Instance?.Back();
}
