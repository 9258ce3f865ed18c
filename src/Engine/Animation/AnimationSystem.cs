namespace Engine.Animation;

/// <summary>
/// A host's animation pass, run by the frame loop after the late calls: every enabled animator evaluates (in
/// the order they were enabled), then the after-animation handlers on the objects of those that did (one waiting for
/// its frame interval did not), then skinned meshes take the pose (only when the host draws: a headless host keeps
/// the pose without skinning). Main thread.
/// </summary>
public sealed class AnimationSystem : IAnimationSystem
{
    private readonly EngineHost host;
    private readonly List<Animator?> animators = new();
    private readonly List<SkinnedMeshRenderer?> skins = new();
    private readonly List<IAfterAnimationHandler> afterHandlers = new();
    private bool removed;

    private AnimationSystem(EngineHost host)
    {
        this.host = host;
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

    /// <summary>The frame's pass; <paramref name="dt"/> is the scaled frame time.</summary>
    public void Evaluate(float dt)
    {
        var unscaled = host.TimeState.UnscaledDeltaTime;
        // Animators enabled during the pass wait for the next frame.
        var count = animators.Count;
        for (var i = 0; i < count; i++)
        {
            if (animators[i] is { } a)
            {
                try
                {
                    a.Tick(dt, unscaled);
                }
                catch (Exception e)
                {
                    a.LogException(e, "the animation");
                }
            }
        }
        for (var i = 0; i < count; i++)
        {
            if (animators[i] is { IsDestroyed: false, EvaluatedLastTick: true } a)
            {
                RunAfterAnimation(a);
            }
        }
        if (host.Renderer is not null)
        {
            for (var i = 0; i < skins.Count; i++)
            {
                if (skins[i] is { } skin)
                {
                    try
                    {
                        skin.Skin();
                    }
                    catch (Exception e)
                    {
                        Diagnostics.Log.Exception(e, $"{AnimationLog.Tag}skinning '{skin.Name}' failed:");
                    }
                }
            }
        }
        if (removed)
        {
            removed = false;
            animators.RemoveAll(static a => a is null);
            skins.RemoveAll(static s => s is null);
        }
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
