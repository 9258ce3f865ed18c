namespace Engine.Core;

/// <summary>
/// Lets a component finish its own copy after the cloner copied its fields, before the clone is woken.
/// Main thread.
/// </summary>
public interface ICloneCallback
{
    /// <param name="source">The component this one was cloned from.</param>
    /// <param name="map">Maps objects and components of the source tree to their clones.</param>
    void OnCloned(object source, IReadOnlyDictionary<EngineObject, EngineObject> map);
}
