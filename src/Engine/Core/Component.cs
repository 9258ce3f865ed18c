/*
 * Links a part to the scene object that owns it and forwards tag, lookup and message calls to that
 * object. Attach stores the owner; the forwarding members reach it through the GameObject
 * property, which throws until then. Lookups therefore start at the owner and can return its other
 * components.
 */
namespace Engine.Core;

/// <summary>
/// A part of a scene object. Components are made by <see cref="GameObject.AddComponent{T}"/>, never with new
/// outside the engine. Main thread.
/// </summary>
public abstract class Component : EngineObject
{
    /// <summary>
    /// Assigned only in Attach, and null before it.
    /// </summary>
    private GameObject? gameObject;

    public GameObject GameObject => gameObject ?? throw new InvalidOperationException("The component is not attached to an object.");

    public Transform Transform => GameObject.Transform;

    /// <summary>
    /// The getter reads the field, not the property, so an unattached component gives its type name
    /// instead of throwing. The setter renames the owner, which changes the name its other
    /// components report too.
    /// </summary>
    public override string Name
    {
        get => gameObject?.Name ?? GetType().Name;
        set => GameObject.Name = value;
    }

    public string Tag
    {
        get => GameObject.Tag;
        set => GameObject.Tag = value;
    }

    /// <summary>
    /// Records the owner only; it neither adds the component to the owner's list nor wakes it.
    /// </summary>
    internal void Attach(GameObject owner) => gameObject = owner;

    public bool CompareTag(string tag) => GameObject.CompareTag(tag);

    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();

    public bool TryGetComponent<T>(out T component) where T : class => GameObject.TryGetComponent(out component);

    public void GetComponents<T>(List<T> into) where T : class => GameObject.GetComponents(into);

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentInChildren<T>(includeInactive);

    public void GetComponentsInChildren<T>(List<T> into, bool includeInactive = false) where T : class =>
        GameObject.GetComponentsInChildren(into, includeInactive);

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentsInChildren<T>(includeInactive);

    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class => GameObject.GetComponentInParent<T>(includeInactive);

    public void SendMessage(string method, object? arg = null, bool requireReceiver = false) =>
        GameObject.SendMessage(method, arg, requireReceiver);

    public void BroadcastMessage(string method, object? arg = null) => GameObject.BroadcastMessage(method, arg);

    /// <summary>Called by the engine when the component leaves its object for good.</summary>
    internal virtual void OnRemoved()
    {
    }
}
