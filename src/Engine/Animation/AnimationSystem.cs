using Engine.Core;

namespace Engine.Animation;

/// <summary>
/// A host's animation pass, run by the frame loop after the late calls: every enabled animator evaluates (in
/// the order they were enabled; for a crowd, the part of each that runs no game code on worker threads), then the
/// after-animation handlers on the objects of those that did (one waiting for its frame interval did not), then
/// skinned meshes take the pose (only when the host draws: a headless host keeps the pose without skinning).
/// Main thread.
/// </summary>
public sealed class AnimationSystem : HostSystem, IAnimationSystem
{
    private readonly EngineHost host;
    private readonly List<Animator?> animators = new();
    private readonly List<SkinnedMeshRenderer?> skins = new();
    private readonly List<IAfterAnimationHandler> afterHandlers = new();
    // The frame's animators that evaluate, in order, and its skins that move vertices on the CPU, between the
    // pass's steps.
    private readonly ComputeBatch evaluating = new();
    private readonly SkinBatch skinning = new();
    private bool removed;

    private AnimationSystem(EngineHost host)
    {
        this.host = host;
        Owns<Animator>(Add, Remove);
        Owns<SkinnedMeshRenderer>(Add, Remove);
    }

    /// <summary>The host's animation system, made and installed on first use.</summary>
    /// <exception cref="InvalidOperationException">The host runs another animation system.</exception>
    public static AnimationSystem For(EngineHost host)
    {
        ArgumentNullException.ThrowIfNull(host);
        switch (host.Animation)
        {
            case AnimationSystem existing:
                return existing;
            case null:
                var created = new AnimationSystem(host);
                host.Animation = created;
                return created;
            default:
                throw new InvalidOperationException("The host already runs another animation system.");
        }
    }

    /// <summary>Animators evaluated each frame.</summary>
    public int AnimatorCount => Count(animators);

    public int SkinnedMeshCount => Count(skins);

    /// <summary>
    /// Whether the animators' own work (states, pose, bones) and the vertex work of CPU skinning may run on worker
    /// threads when a frame has at least <see cref="ParallelFrom"/> of them. The result is the same either way; game code always runs on
    /// the main thread, in the animators' order.
    /// </summary>
    public bool Parallel { get; set; } = true;

    /// <summary>The fewest animators evaluated in a frame for which waking the workers pays.</summary>
    public const int ParallelFrom = 8;

    /// <summary>The frame's pass; <paramref name="dt"/> is the scaled frame time.</summary>
    public void Evaluate(float dt)
    {
        var unscaled = host.TimeState.UnscaledDeltaTime;
        // Animators enabled during the pass wait for the next frame.
        var count = animators.Count;
        var begun = evaluating.Items;
        for (var i = 0; i < count; i++)
        {
            if (animators[i] is { } a)
            {
                try
                {
                    if (a.BeginPass(dt, unscaled))
                    {
                        begun.Add(a);
                    }
                }
                catch (Exception e)
                {
                    a.LogException(e, "the animation");
                }
            }
        }
        // Members are read through their getters, which are game code: those animators compute on this thread.
        foreach (var a in begun)
        {
            if (a.AnimatesMembers)
            {
                a.ComputePass();
            }
        }
        Share(evaluating, begun.Count);
        foreach (var a in begun)
        {
            a.TellHeldMoves();
        }
        foreach (var a in begun)
        {
            try
            {
                a.FinishPass(inPass: true);
            }
            catch (Exception e)
            {
                a.LogException(e, "the animation");
            }
        }
        begun.Clear();
        for (var i = 0; i < count; i++)
        {
            if (animators[i] is { IsDestroyed: false, EvaluatedLastTick: true } a)
            {
                RunAfterAnimation(a);
            }
        }
        if (host.Renderer is not null)
        {
            SkinAll();
        }
        if (removed)
        {
            removed = false;
            animators.RemoveAll(static a => a is null);
            skins.RemoveAll(static s => s is null);
        }
    }

    /// <summary>
    /// Takes every skinned mesh's pose whose bones moved: working the pose out from the bones' local values, comparing
    /// it with the last and, for a renderer without GPU skinning, moving the vertices run side by side on the frame
    /// workers when there are enough of them; only the marking of changed meshes stays on this thread.
    /// </summary>
    private void SkinAll()
    {
        var pending = skinning.Items;
        for (var i = 0; i < skins.Count; i++)
        {
            if (skins[i] is { } skin)
            {
                try
                {
                    if (skin.BeginSkin())
                    {
                        pending.Add(skin);
                    }
                }
                catch (Exception e)
                {
                    Diagnostics.Log.Exception(e, $"{AnimationLog.Tag}skinning '{skin.Name}' failed:");
                }
            }
        }
        Share(skinning, pending.Count);
        foreach (var skin in pending)
        {
            skin.EndSkin();
        }
        pending.Clear();
    }

    /// <summary>A batch's items on the frame workers when there are enough of them to pay, else one after another here.</summary>
    private void Share(FrameWorkers.IBatch batch, int items)
    {
        if (Parallel && items >= ParallelFrom)
        {
            FrameWorkers.Shared.Run(batch, items);
            return;
        }
        for (var i = 0; i < items; i++)
        {
            batch.Run(i);
        }
    }

    /// <summary>The part of the evaluations that runs no game code (those that animate members ran already).</summary>
    private sealed class ComputeBatch : FrameWorkers.IBatch
    {
        public readonly List<Animator> Items = new();

        public void Run(int index)
        {
            if (Items[index] is { AnimatesMembers: false } a)
            {
                a.ComputePass();
            }
        }
    }

    /// <summary>The pose work (and the CPU path's vertex work) of the skinned meshes whose bones moved this frame.</summary>
    private sealed class SkinBatch : FrameWorkers.IBatch
    {
        public readonly List<SkinnedMeshRenderer> Items = new();

        public void Run(int index) => Items[index].SkinPendingVertices();
    }

    internal void Add(Animator animator)
    {
        if (!animators.Contains(animator))
        {
            animators.Add(animator);
        }
    }

    internal void Remove(Animator animator) => Clear(animators, animator);

    internal void Add(SkinnedMeshRenderer skin)
    {
        if (!skins.Contains(skin))
        {
            skins.Add(skin);
        }
    }

    internal void Remove(SkinnedMeshRenderer skin) => Clear(skins, skin);

    private void RunAfterAnimation(Animator animator)
    {
        animator.GameObject.GetComponents(afterHandlers);
        for (var i = 0; i < afterHandlers.Count; i++)
        {
            if (afterHandlers[i] is Behaviour { IsActiveAndEnabled: true } b)
            {
                try
                {
                    afterHandlers[i].OnAfterAnimation();
                }
                catch (Exception e)
                {
                    animator.LogException(e, $"the after-animation pass of {b.GetType().Name}");
                }
            }
        }
        afterHandlers.Clear();
    }

    /// <summary>Leaves a hole, filled after the pass, so that removing during the pass never skips anyone.</summary>
    private void Clear<T>(List<T?> list, T item)
        where T : class
    {
        var i = list.IndexOf(item);
        if (i >= 0)
        {
            list[i] = null;
            removed = true;
        }
    }

    private static int Count<T>(List<T?> list)
        where T : class
    {
        var n = 0;
        foreach (var x in list)
        {
            n += x is null ? 0 : 1;
        }
        return n;
    }
}
