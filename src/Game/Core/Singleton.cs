using Engine;
using Engine.Core;

namespace Game.Core;

/// <summary>
/// Base of components of which the game keeps exactly one per engine host for the whole run. <see cref="Instance"/>
/// returns the live one, adopts one found in the loaded scenes, or makes an object named after the type; the kept
/// one survives scene loads, and a second one destroys its own object. Main thread.
/// </summary>
public abstract class Singleton<T> : Behaviour
    where T : Singleton<T>, new()
{
    /// <summary>The live instance of the current host, found or made when there is none or it was destroyed.</summary>
    public static T Instance
    {
        get
        {
            if (HostSingleton<T>.Live() is { } live)
            {
                return live;
            }
            // An adopted one is kept across scene loads like a made one.
            var instance = HostSingleton<T>.Get(typeof(T).Name, adopt: true);
            GameObject.DontDestroyOnLoad(instance.GameObject);
            return instance;
        }
    }

    /// <summary>Keeps the first instance of the host and destroys the object of any later one.</summary>
    protected override void Awake()
    {
        if (HostSingleton<T>.Claim((T)this))
        {
            GameObject.DontDestroyOnLoad(GameObject);
        }
        else
        {
            GameObject.Destroy(GameObject);
        }
    }
}
