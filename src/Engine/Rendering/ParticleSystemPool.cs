using System.Numerics;
using Engine.Core;
using Engine.Diagnostics;

namespace Engine.Rendering;

/// <summary>
/// Systems of one effect (a splash, a puff of smoke, coins flying) played where something happens and
/// taken back when they finish: a finished system is put to sleep (its object deactivated, so it costs no
/// update) and played again at the next spot instead of a new one being made. At most
/// <see cref="MaxSystems"/> exist; when all of them are busy the one started longest ago is cut short and
/// played at the new spot, so a flood of events never grows the scene. Main thread.
/// </summary>
public sealed class ParticleSystemPool : IDisposable
{
    private readonly Func<ParticleSystem> create;
    private readonly Action<ParticleSystem> onStopped;
    private readonly List<ParticleSystem> all = new();
    private readonly Stack<ParticleSystem> free = new();
    /// <summary>The busy systems, oldest start first (a handful: a list is cheaper than anything cleverer).</summary>
    private readonly List<ParticleSystem> busy = new();
    private int maxSystems;
    private bool disposed;

    /// <param name="create">Makes one system of the effect, set up and ready to play (on its own object).</param>
    /// <param name="maxSystems">The most systems alive at once (1 or more).</param>
    public ParticleSystemPool(Func<ParticleSystem> create, int maxSystems = 16)
    {
        ArgumentNullException.ThrowIfNull(create);
        this.create = create;
        this.maxSystems = Math.Max(1, maxSystems);
        onStopped = Return;
    }

    /// <summary>The most systems the pool makes; lowering it lets the extra ones go as they finish.</summary>
    public int MaxSystems
    {
        get => maxSystems;
        set => maxSystems = Math.Max(1, value);
    }

    /// <summary>Systems made so far and still held (busy or asleep).</summary>
    public int Count => all.Count;

    /// <summary>Systems playing or with particles left.</summary>
    public int ActiveCount => busy.Count;

    /// <summary>Systems asleep, ready to be played again.</summary>
    public int FreeCount => free.Count;

    /// <summary>
    /// Plays a system at <paramref name="position"/> turned by <paramref name="rotation"/>: a sleeping one when
    /// there is one, a new one while under the cap, else the busy one started longest ago, cleared first.
    /// Null (with one "[Render]" line) when the factory fails or gives nothing usable.
    /// </summary>
    public ParticleSystem? Play(Vector3 position, Quaternion rotation)
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        var system = Take();
        if (system is null)
        {
            return null;
        }
        system.Transform.Position = position;
        system.Transform.Rotation = rotation;
        busy.Add(system);
        system.GameObject.SetActive(true);
        system.Play();
        return system;
    }

    /// <summary>Plays a system at <paramref name="position"/> as it was made to face.</summary>
    public ParticleSystem? Play(Vector3 position) => Play(position, Quaternion.Identity);

    /// <summary>Stops every busy system at once and puts it to sleep.</summary>
    public void StopAll()
    {
        while (busy.Count > 0)
        {
            var system = busy[^1];
            // Stopping with its particles cleared raises Stopped, which puts it to sleep.
            system.Stop(withChildren: true, clear: true);
            if (busy.Count > 0 && ReferenceEquals(busy[^1], system))
            {
                Return(system);
            }
        }
    }

    /// <summary>Destroys every system the pool made.</summary>
    public void Dispose()
    {
        if (disposed)
        {
            return;
        }
        disposed = true;
        foreach (var system in all)
        {
            system.Stopped -= onStopped;
            if (!system.IsDestroyed)
            {
                GameObject.Destroy(system.GameObject);
            }
        }
        all.Clear();
        free.Clear();
        busy.Clear();
    }

    private ParticleSystem? Take()
    {
        while (free.Count > 0)
        {
            var sleeping = free.Pop();
            if (!sleeping.IsDestroyed)
            {
                return sleeping;
            }
            Forget(sleeping);
        }
        // Systems destroyed from outside while busy no longer count.
        for (var i = busy.Count - 1; i >= 0; i--)
        {
            if (busy[i].IsDestroyed)
            {
                Forget(busy[i]);
            }
        }
        if (all.Count < maxSystems || busy.Count == 0)
        {
            return Make();
        }
        var system = busy[0];
        busy.RemoveAt(0);
        system.Stopped -= onStopped;
        system.Stop(withChildren: true, clear: true);
        system.Stopped += onStopped;
        return system;
    }

    private ParticleSystem? Make()
    {
        ParticleSystem? system;
        try
        {
            system = create();
        }
        catch (Exception e)
        {
            Log.Exception(e, "[Render] a particle pool could not make a system:");
            return null;
        }
        if (system is null || system.IsDestroyed)
        {
            Log.Error("[Render] a particle pool's factory gave no system");
            return null;
        }
        // The pool decides when it plays.
        system.PlayOnAwake = false;
        system.Stopped += onStopped;
        all.Add(system);
        return system;
    }

    private void Return(ParticleSystem system)
    {
        var index = IndexOf(busy, system);
        if (index < 0)
        {
            return;
        }
        busy.RemoveAt(index);
        if (all.Count > maxSystems || system.IsDestroyed)
        {
            Forget(system);
            if (!system.IsDestroyed)
            {
                GameObject.Destroy(system.GameObject);
            }
            return;
        }
        system.GameObject.SetActive(false);
        free.Push(system);
    }

    private void Forget(ParticleSystem system)
    {
        system.Stopped -= onStopped;
        var index = IndexOf(busy, system);
        if (index >= 0)
        {
            busy.RemoveAt(index);
        }
        index = IndexOf(all, system);
        if (index >= 0)
        {
            all.RemoveAt(index);
        }
    }

    private static int IndexOf(List<ParticleSystem> list, ParticleSystem system)
    {
        for (var i = 0; i < list.Count; i++)
        {
            if (ReferenceEquals(list[i], system))
            {
                return i;
            }
        }
        return -1;
    }
}
