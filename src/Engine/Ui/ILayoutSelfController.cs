namespace Engine.Ui;

/// <summary>A layout controller that sizes its own rectangle (fitters); it runs before the groups on its object.</summary>
public interface ILayoutSelfController : ILayoutController
{
}
