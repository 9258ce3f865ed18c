namespace Engine.Core;

/// <summary>The scenes of the host current on this thread. Main thread.</summary>
public static class SceneManager
{
    private static SceneRegistry Scenes => (EngineHost.Current ?? throw new InvalidOperationException("No engine host is current on this thread.")).Scenes;

    public static Scene ActiveScene => Scenes.ActiveScene;

    public static void Register(string name, Action<Scene> build) => Scenes.Register(name, build);

    public static void LoadScene(string name) => Scenes.Load(name);
}
