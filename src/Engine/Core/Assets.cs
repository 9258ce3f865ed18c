/*
 * Static shorthand that forwards each call to the content registry of the engine host current on
 * the calling thread, and keeps no assets or other state of its own.
 */
namespace Engine.Core;

/// <summary>The content registry (assets by path) of the host current on this thread. Main thread.</summary>
public static class Assets
{
    /// <summary>
    /// Resolved again on every call, not cached, so a change of current host takes effect at the
    /// next call; with no host, the call throws before reaching a registry.
    /// </summary>
    private static ContentRegistry Registry => (EngineHost.Current ?? throw new InvalidOperationException("No engine host is current on this thread.")).Content;

    public static void Register(string path, object asset) => Registry.Register(path, asset);

    public static GameObject RegisterTemplate(string path, GameObject template) => Registry.RegisterTemplate(path, template);

    public static void RegisterText(string path, string text) => Registry.RegisterText(path, text);

    public static T? Load<T>(string path) where T : class => Registry.Load<T>(path);

    public static T[] LoadAll<T>(string folder) where T : class => Registry.LoadAll<T>(folder);

    public static List<T> FindAll<T>() where T : class => Registry.FindAll<T>();

    public static T? FindByName<T>(string name) where T : class => Registry.FindByName<T>(name);

    public static bool Unload(string path) => Registry.Unload(path);
}
