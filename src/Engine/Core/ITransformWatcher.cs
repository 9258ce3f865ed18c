namespace Engine;

/// <summary>
/// Hears that a watched transform's world pose may have changed (its own or a parent's), once until it clears the
/// transform's queued flag, so that a system can keep a list of what moved instead of looking at everything.
/// Main thread.
/// </summary>
internal interface ITransformWatcher
{
    void TransformMoved(Transform transform);
}
