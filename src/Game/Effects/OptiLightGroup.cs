using Engine;
using Engine.Core;

namespace Game.Effects;

/// <summary>
/// The lights of one lamp post or sign. Its lights follow <see cref="intensity"/> times two limits: a distance fade
/// (full up to the manager's distance D, dark from D + 10 m) and the budget (only the groups ranked nearer than the
/// manager's budget N stay lit), eased so that a group leaving the budget dims instead of popping. Main thread.
/// </summary>
public sealed class OptiLightGroup : Behaviour
{
    /// <summary>How fast the budget fade moves, in full swings a second.</summary>
    public const float FadeRate = 2f;

    public const int DefaultFullDistance = 35;

    public const int DefaultBudget = 8;

    public float intensity = 1f;

    /// <summary>0..1: the distance fade, recomputed every frame.</summary>
    public float distanceToIntensity = 1f;

    /// <summary>0..1: the budget fade.</summary>
    public float Fade { get; internal set; }

    /// <summary>Place in the last distance sort, 0 the nearest.</summary>
    public int Rank { get; internal set; }

    /// <summary>
    /// One frame of the group: the distance fade from <paramref name="distance"/> metres and the budget fade eased by
    /// <paramref name="dt"/>. Only ranks 0 .. N-1 are lit, so N groups share the budget and the next goes dark.
    /// </summary>
    public void Step(float distance, int fullDistance, int budget, float dt)
    {
        distanceToIntensity = MathX.InverseLerp(fullDistance + 10f, fullDistance, distance);
        var target = Rank < budget ? 1f : 0f;
        Fade = MathX.MoveTowards(Fade, target, MathF.Max(0f, dt) * FadeRate);
    }

    protected override void Awake() => OptiLightManager.Join(this);

    protected override void OnDestroy() => OptiLightManager.Leave(this);

    protected override void Update()
    {
        var manager = OptiLightManager.Instance;
        var distance = EffectView.TryGetPosition(out var camera) ? System.Numerics.Vector3.Distance(Transform.Position, camera) : 0f;
        Step(distance, manager?.FullDistance ?? DefaultFullDistance, manager?.Budget ?? DefaultBudget, Time.DeltaTime);
    }
}
