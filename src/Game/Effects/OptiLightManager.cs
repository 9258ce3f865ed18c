using Engine;
using Engine.Core;
using Game.Core;

namespace Game.Effects;

/// <summary>
/// Ranks the city's light groups by distance from the camera twice a second, so that only the nearest
/// <see cref="Budget"/> stay lit (<see cref="OptiLightGroup"/>). One per host. Main thread.
/// </summary>
public sealed class OptiLightManager : Behaviour
{
    private static readonly ServiceKey<List<OptiLightGroup>> GroupsSlot = new("OptiLightManager.Groups");

    private readonly List<(float Distance, int Order, OptiLightGroup Group)> sorting = new();

    /// <summary>The manager of the current host, or null.</summary>
    public static OptiLightManager? Instance => HostSingleton<OptiLightManager>.Live();

    /// <summary>The living groups of the current host, in the order they were made.</summary>
    public static IReadOnlyList<OptiLightGroup> Groups => GroupList;

    /// <summary>Metres from the camera within which a group is at full intensity (it is dark 10 m further on).</summary>
    public int FullDistance { get; set; } = OptiLightGroup.DefaultFullDistance;

    /// <summary>How many of the nearest groups are lit.</summary>
    public int Budget { get; set; } = OptiLightGroup.DefaultBudget;

    private static List<OptiLightGroup> GroupList => GroupsSlot.GetOrCreate(static () => new List<OptiLightGroup>());

    internal static void Join(OptiLightGroup group) => GroupList.Add(group);

    internal static void Leave(OptiLightGroup group)
    {
        if (EngineHost.Current is not null)
        {
            GroupList.Remove(group);
        }
    }

    /// <summary>Ranks every group by its distance from the camera, nearest 0; groups at equal distance keep the order they were made in.</summary>
    public void SortPriority()
    {
        var groups = GroupList;
        groups.RemoveAll(static g => !EngineObject.IsAlive(g));
        if (!EffectView.TryGetPosition(out var camera))
        {
            return;
        }
        sorting.Clear();
        for (var i = 0; i < groups.Count; i++)
        {
            sorting.Add((System.Numerics.Vector3.DistanceSquared(groups[i].Transform.Position, camera), i, groups[i]));
        }
        sorting.Sort(static (a, b) => a.Distance != b.Distance ? a.Distance.CompareTo(b.Distance) : a.Order.CompareTo(b.Order));
        for (var rank = 0; rank < sorting.Count; rank++)
        {
            sorting[rank].Group.Rank = rank;
        }
        sorting.Clear();
    }

    protected override void Awake()
    {
        if (!HostSingleton<OptiLightManager>.Claim(this))
        {
            Engine.Diagnostics.Log.Warning("[OptiLight] a second light manager on " + GameObject.Name + " is ignored");
        }
    }

    protected override void Start() => InvokeRepeating(nameof(SortPriority), 0.1f, 0.5f);

    protected override void OnDestroy()
    {
        if (HostSingleton<OptiLightManager>.Release(this) && EngineHost.Current is not null)
        {
            GroupList.Clear();
        }
    }
}
