using Engine;

namespace Game.Core;

/// <summary>
/// Base of components of which the game keeps exactly one per engine host for the whole run. <see cref="Instance"/>
/// returns the live one, adopts one found in the loaded scenes, or makes an object named after the type; the kept
/// one survives scene loads, and a second one destroys its own object. Main thread.
/// </summary>
public abstract class Singleton<T> : Behaviour
    where T : Singleton<T>, new()
{
    // One slot per closed type, and within it one value per host.
    private static readonly ServiceKey<T> Slot = new(typeof(T).Name);

    /// <summary>The live instance of the current host, found or made when there is none or it was destroyed.</summary>
    public static T Instance
    {
        get
        {
            var instance = Slot.Value;
            if (IsAlive(instance))
            {
                return instance!;
            }
            instance = GameObject.FindObjectOfType<T>(includeInactive: true);
            if (instance is null)
            {
                instance = new GameObject(typeof(T).Name).AddComponent<T>();
            }
            if (!IsAlive(Slot.Value))
            {
                Keep(instance);
            }
            return Slot.Value!;
        }
    }

    /// <summary>Keeps the first instance of the host and destroys the object of any later one.</summary>
    protected override void Awake()
    {
        var kept = Slot.Value;
        if (!IsAlive(kept))
        {
            Keep((T)this);
        }
        else if (kept != this)
        {
            GameObject.Destroy(GameObject);
        }
    }

    private static void Keep(T instance)
    {
        Slot.Value = instance;
        GameObject.DontDestroyOnLoad(instance.GameObject);
    }
}
