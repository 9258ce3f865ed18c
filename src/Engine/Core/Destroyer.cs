/*
 * Holds destroy requests until they are due and then takes the objects apart. RunDue works through
 * the queue and hands each due entry to DestroyNow, which can also be called directly and splits
 * into whole objects and single components. In both cases behaviours are disabled and unregistered
 * and get OnDestroy before anything is marked destroyed, so their handlers still see a working
 * object.
 */
using Engine.Diagnostics;

namespace Engine.Core;

/// <summary>Destroys objects and components at the end of the frame (or after a delay). Main thread.</summary>
internal sealed class Destroyer
{
    private readonly EngineHost host;
    private readonly List<(EngineObject Obj, double At)> pending = new();

    public Destroyer(EngineHost host)
    {
        this.host = host;
    }

    public int Pending => pending.Count;

    /// <summary>
    /// A delay of 2 at time 10 falls due at 12 on the scaled clock. Zero or less gives negative
    /// infinity, which is due at the next pass whatever the clock says.
    /// </summary>
    public void Schedule(EngineObject obj, float delay) =>
        pending.Add((obj, delay > 0 ? host.TimeState.TimeAsDouble + delay : double.NegativeInfinity));

    /// <summary>Runs the destroys that are due; objects destroyed by those calls go in the same pass.</summary>
    public void RunDue()
    {
        if (pending.Count == 0)
        {
            return;
        }
        // One compacting pass: entries not yet due move down over the ones destroyed. Destroy calls made by the
        // handlers append behind the end and are visited by the same pass.
        var now = host.TimeState.TimeAsDouble;
        var kept = 0;
        var i = 0;
        try
        {
            for (; i < pending.Count; i++)
            {
                var entry = pending[i];
                if (entry.At > now)
                {
                    // kept never exceeds i, so no unread entry is overwritten. With A due, B later
                    // and C due, B moves to slot 0 and the last two slots are cut off.
                    pending[kept++] = entry;
                    continue;
                }
                DestroyNow(entry.Obj);
            }
        }
        finally
        {
            // Should a destroy throw, what it did not reach stays pending.
            for (i++; i < pending.Count; i++)
            {
                // i has already stepped past the entry that threw, so that one is dropped and not
                // retried. After a normal pass there is nothing left to move.
                pending[kept++] = pending[i];
            }
            pending.RemoveRange(kept, pending.Count - kept);
        }
    }

    /// <summary>
    /// Repeated requests for one object do nothing after the first has marked it.
    /// </summary>
    public void DestroyNow(EngineObject obj)
    {
        if (obj.IsDestroyed)
        {
            return;
        }
        switch (obj)
        {
            case GameObject g:
                DestroyObject(g);
                break;
            case Component c:
                DestroyComponent(c);
                break;
        }
    }

    private void DestroyObject(GameObject root)
    {
        var wasActive = root.ActiveInHierarchy;
        if (wasActive)
        {
            // Disabling the whole tree first means each live behaviour gets OnDisable before any
            // OnDestroy in the tree.
            host.ApplyActivation(root, false);
        }
        CallDestroy(root);
        root.Transform.DetachForDestroy();
        root.Scene?.RemoveRoot(root);
        MarkDestroyed(root);
    }

    private void CallDestroy(GameObject obj)
    {
        for (var i = 0; i < obj.ComponentCount; i++)
        {
            if (obj.GetComponentAt(i) is Behaviour b)
            {
                // Needed for inactive behaviours too, which the disabling pass did not reach.
                // Those never awoken get no OnDestroy.
                host.Unregister(b);
                if (b.Awoken)
                {
                    Guard(b, static x => x.CallOnDestroy(), "OnDestroy");
                }
            }
        }
        for (var i = 0; i < obj.Transform.ChildCount; i++)
        {
            CallDestroy(obj.Transform.GetChild(i).GameObject);
        }
    }

    /// <summary>
    /// Runs over the tree after all handlers, parents before children.
    /// </summary>
    private static void MarkDestroyed(GameObject obj)
    {
        obj.IsDestroyed = true;
        Transform.CountDestroyed();
        for (var i = 0; i < obj.ComponentCount; i++)
        {
            var c = obj.GetComponentAt(i);
            c.IsDestroyed = true;
            c.OnRemoved();
        }
        for (var i = 0; i < obj.Transform.ChildCount; i++)
        {
            MarkDestroyed(obj.Transform.GetChild(i).GameObject);
        }
    }

    private void DestroyComponent(Component c)
    {
        if (c is Behaviour b)
        {
            if (b.Live)
            {
                host.DisableBehaviour(b);
            }
            // Repeats what DisableBehaviour did for a live behaviour, but is the only such call
            // for one that was not live.
            host.Unregister(b);
            if (b.Awoken)
            {
                Guard(b, static x => x.CallOnDestroy(), "OnDestroy");
            }
        }
        c.IsDestroyed = true;
        c.GameObject.RemoveComponent(c);
        c.OnRemoved();
    }

    /// <summary>
    /// Keeps a throwing handler from cutting short the loop that called it; EngineHost uses it for
    /// its lifecycle and frame calls as well.
    /// </summary>
    internal static void Guard(Behaviour b, Action<Behaviour> call, string what)
    {
        try
        {
            call(b);
        }
        catch (Exception e)
        {
            Log.Exception(e, $"[Engine] {what} of '{b.Name}' ({b.GetType().Name}) failed:");
        }
    }
}
