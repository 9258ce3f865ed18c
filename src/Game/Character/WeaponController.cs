using System.Numerics;

namespace Game.Character;

/// <summary>The character's weapons: slots, shots and reloads, driven by the root's steps. Main thread.</summary>
public sealed class WeaponController
{
    private readonly RootCharacter root;

    public WeaponController(RootCharacter root) => this.root = root;

    /// <summary>The character this controller serves.</summary>
    public RootCharacter Root => root;

    public void Start()
    {
    }

    public void RootStart()
    {
    }

    public void FrameStep()
    {
    }

    /// <summary>A shot another client fired: its origin, its direction and whether it hit.</summary>
    public void RemoteShot(Vector3 origin, Vector3 direction, int hit)
    {
    }

    /// <summary>An action another client took with its weapon (1: reload).</summary>
    public void RemoteAction(int action)
    {
    }

    public void Release()
    {
    }

    /// <summary>A weapon is aimed.</summary>
    public bool IsAiming => false;

    /// <summary>Scales the walk while a weapon is held.</summary>
    public float SpeedFactor => 1f;

    /// <summary>The body bend a weapon asks for at the given lean rate.</summary>
    public Vector3 BodyBend(float leanRate) => Vector3.Zero;
}
