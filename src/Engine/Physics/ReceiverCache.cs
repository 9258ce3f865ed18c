using Engine.Core;

namespace Engine.Physics;

/// <summary>
/// Remembers whether an object has components of a receiver interface, so that contacts nobody listens to
/// cost no bookkeeping. The answer is recomputed when the object's component list changes: a component
/// added always lands at the end, and one removed shortens the list, so count and last component together
/// tell a changed list from an unchanged one.
/// </summary>
internal struct ReceiverCache<TReceiver>
    where TReceiver : class
{
    private GameObject? obj;
    private int count;
    private Component? last;
    private bool has;

    public bool Has(GameObject target)
    {
        var n = target.ComponentCount;
        var tail = n > 0 ? target.GetComponentAt(n - 1) : null;
        if (ReferenceEquals(target, obj) && n == count && ReferenceEquals(tail, last))
        {
            return has;
        }
        obj = target;
        count = n;
        last = tail;
        has = false;
        for (var i = 0; i < n; i++)
        {
            if (target.GetComponentAt(i) is TReceiver)
            {
                has = true;
                break;
            }
        }
        return has;
    }
}
