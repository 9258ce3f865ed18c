namespace Game.Ui.Framework;

/// <summary>
/// A viewer that maximises itself into a <see cref="UISlotMaximizer"/> (the shop's bundle viewer): the host destroys
/// every such viewer left under it when it is disabled.
/// </summary>
public interface IMaximizableViewer
{
}
