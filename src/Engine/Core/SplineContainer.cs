namespace Engine.Core;

/// <summary>The splines of an object, in its local space (paths, routes, markings laid along them). Main thread.</summary>
public sealed class SplineContainer : Behaviour
{
    public List<Spline> Splines { get; } = new();
}
