namespace Engine.Core;

/// <summary>
/// Hears that a watched transform's world pose may have changed (its own or a parent's), once until it clears the
/// transform's queued flag, so that a system can keep a list of what moved instead of looking at everything.
/// Told on the main thread, or, for a transform under the bones of a crowd's animators, on the animation pass's
/// worker threads (several at once) while the main thread takes part in the pass.
/// </summary>
internal interface ITransformWatcher
{
    void TransformMoved(Transform transform);
}
