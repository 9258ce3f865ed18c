using System.Collections.Concurrent;
using System.Globalization;
using Engine.Diagnostics;
using Morik.StateMachine.Core.Data;

namespace Morik.StateMachine.Core.Runtime;

/// <summary>
/// The live form of one clip for one director: the node tree of every layer with its state code, the linked
/// transitions and the set of active nodes, advanced once a frame, once a late pass and once a physics step. The
/// active set changes only between ticks, from the queues that entering and leaving fill. A clip that cannot be used
/// builds no runtime: one line names the clip and the reason. Main thread.
/// </summary>
public sealed class StateMachineRuntime
{
    /// <summary>Numbers in clip text are read in this form on every device.</summary>
    public static readonly CultureInfo formatCultureInfo = ClipJson.FormatCulture;

    // Parsed clips by their text, shared by every runtime; a refused text keeps its reason so it is read only once.
    private static readonly ConcurrentDictionary<string, (ClipData? Clip, string? Error)> clipDataCache = new(Environment.ProcessorCount, 8, StringComparer.Ordinal);

    public float version;
    public StateMachineDirector? director;

    /// <summary>The root of the first layer; absent for an empty clip.</summary>
    public NodeRuntime? root;
    public List<NodeRuntime> layers = new();

    /// <summary>The active nodes, whose code runs every tick.</summary>
    public List<NodeRuntime> update;
    public List<NodeRuntime> remove_update;
    public List<NodeRuntime> add_update;
    public List<GlobalParam> publicParams = new();

    private StateMachineRuntime(ClipData clip, StateMachineDirector? director)
    {
        this.director = director;
        version = clip.version;
        var capacity = 0;
        foreach (var layer in clip.Layers())
        {
            capacity += layer.CountNodes();
        }
        update = new List<NodeRuntime>(capacity);
        remove_update = new List<NodeRuntime>(capacity);
        add_update = new List<NodeRuntime>(capacity);
    }

    /// <summary>The step length of the pass that is running; state code reads it.</summary>
    public float DeltaTime { get; set; }

    /// <summary>Builds from an authored clip: its node tree when it has one, else its JSON text. Null when refused.</summary>
    public static StateMachineRuntime? Create(StateMachineClip clip, StateMachineDirector? director)
    {
        ArgumentNullException.ThrowIfNull(clip);
        if (clip.layers.Count == 0)
        {
            return Create(clip.data, director, clip.name);
        }
        try
        {
            return Build(ClipData.FromAssets(clip), director);
        }
        catch (ClipFormatException e)
        {
            Refuse(clip.name, e.Message);
            return null;
        }
    }

    /// <summary>Builds from parsed clip data. Null when refused.</summary>
    public static StateMachineRuntime? Create(ClipData clip, StateMachineDirector? director, string clipName = "clip")
    {
        ArgumentNullException.ThrowIfNull(clip);
        try
        {
            clip.Validate();
            return Build(clip, director);
        }
        catch (ClipFormatException e)
        {
            Refuse(clipName, e.Message);
            return null;
        }
    }

    /// <summary>Builds from clip JSON text, parsed once per distinct text. Empty text is an empty clip. Null when refused.</summary>
    public static StateMachineRuntime? Create(string? json, StateMachineDirector? director, string clipName = "clip")
    {
        ClipData clip;
        if (string.IsNullOrEmpty(json))
        {
            clip = new ClipData();
        }
        else
        {
            var cached = clipDataCache.GetOrAdd(json, static text =>
            {
                try
                {
                    return (ClipData.FromText(text), null);
                }
                catch (ClipFormatException e)
                {
                    return (null, e.Message);
                }
            });
            if (cached.Clip is null)
            {
                Refuse(clipName, cached.Error!);
                return null;
            }
            clip = cached.Clip;
        }
        try
        {
            return Build(clip, director);
        }
        catch (ClipFormatException e)
        {
            Refuse(clipName, e.Message);
            return null;
        }
    }

    private static void Refuse(string clipName, string reason) =>
        Log.Error($"[StateMachine] clip '{clipName}' refused: {reason}");

    private static StateMachineRuntime Build(ClipData clip, StateMachineDirector? director)
    {
        var runtime = new StateMachineRuntime(clip, director);
        foreach (var data in clip.publicParamData)
        {
            runtime.publicParams.Add(MakeParam(data));
        }
        if (clip.root is not null)
        {
            runtime.AddLayer(clip.root);
            runtime.root = runtime.layers[0];
        }
        foreach (var layer in clip.moreLayers)
        {
            runtime.AddLayer(layer);
        }
        return runtime;
    }

    private static GlobalParam MakeParam(PublicParamData data)
    {
        var param = new GlobalParam { id = data.id, name = data.name, type = data.type.ToString() };
        switch (data.type)
        {
            case ParamType.Float:
                if (!ClipJson.TryParseFinite(data.value, out param.floatValue))
                {
                    throw new ClipFormatException($"parameter '{data.name}' has the default '{ClipJson.Shorten(data.value)}', not a finite number");
                }
                break;
            case ParamType.Int:
                if (!ClipJson.TryParseInt(data.value, out param.intValue))
                {
                    throw new ClipFormatException($"parameter '{data.name}' has the default '{ClipJson.Shorten(data.value)}', not a whole number");
                }
                break;
            case ParamType.Bool or ParamType.Trigger:
                param.boolValue = string.Equals(data.value?.Trim(), "true", StringComparison.OrdinalIgnoreCase);
                break;
            default:
                param.stringValue = data.value;
                break;
        }
        return param;
    }

    private void AddLayer(NodeData data)
    {
        var layerRoot = Convert(data, null);
        var map = new Dictionary<int, NodeRuntime>();
        MapIds(layerRoot, map);
        LinkTransitions(layerRoot, map);
        LinkAny(layerRoot, layerRoot, map);
        Release(layerRoot);
        layerRoot.nextTransitions = new List<TransitionRuntime>();
        layers.Add(layerRoot);
    }

    private NodeRuntime Convert(NodeData data, NodeRuntime? parent)
    {
        var node = new NodeRuntime(this, data, parent);
        node.nodeStateCode = StateCodeFactory.Create(data, node, director);
        node.Awake();
        if (data.children is not null)
        {
            foreach (var child in data.children)
            {
                node.children.Add(Convert(child, node));
            }
        }
        return node;
    }

    private static void MapIds(NodeRuntime node, Dictionary<int, NodeRuntime> map)
    {
        map[node.Id] = node;
        foreach (var child in node.children)
        {
            MapIds(child, map);
        }
    }

    private void LinkTransitions(NodeRuntime node, Dictionary<int, NodeRuntime> map)
    {
        node.transitions = new List<TransitionRuntime>();
        if (node.source?.transitions is { } records)
        {
            foreach (var record in records)
            {
                if (!map.TryGetValue(record.from.id, out var from) || from.NodeType == NodeType.Any || from.parent != node)
                {
                    continue;
                }
                map.TryGetValue(record.to.id, out var to);
                node.transitions.Add(new TransitionRuntime(record, this, from, to));
            }
        }
        foreach (var child in node.children)
        {
            child.nextTransitions = new List<TransitionRuntime>();
            foreach (var transition in node.transitions)
            {
                if (transition.from == child)
                {
                    child.nextTransitions.Add(transition);
                }
            }
            LinkTransitions(child, map);
        }
    }

    private void LinkAny(NodeRuntime node, NodeRuntime layerRoot, Dictionary<int, NodeRuntime> map)
    {
        foreach (var child in node.children)
        {
            LinkAny(child, layerRoot, map);
        }
        if (node.source?.transitions is { } records)
        {
            foreach (var record in records)
            {
                if (map.TryGetValue(record.from.id, out var any) && any.NodeType == NodeType.Any && map.TryGetValue(record.to.id, out var target))
                {
                    Cover(layerRoot, record, any.source?.except, target);
                }
            }
        }
    }

    private static void Release(NodeRuntime node)
    {
        node.source = null;
        foreach (var child in node.children)
        {
            Release(child);
        }
    }

    private void Cover(NodeRuntime group, TransitionData record, List<int>? except, NodeRuntime target)
    {
        foreach (var child in group.children)
        {
            if (except is not null && except.Contains(child.Id))
            {
                continue;
            }
            if (child.NodeType == NodeType.Group)
            {
                Cover(child, record, except, target);
            }
            else if (child.NodeType == NodeType.State && child != target)
            {
                var transition = new TransitionRuntime(record, this, child, target);
                child.nextTransitions.Add(transition);
                group.transitions.Add(transition);
            }
        }
    }

    /// <summary>Enters every layer's root, and with it each root's start node.</summary>
    public void Start()
    {
        foreach (var layer in layers)
        {
            layer.OnEnter(null, true);
        }
    }

    /// <summary>
    /// Queues a node to join the active set at the next tick. A node that is still queued to leave it (it left and came
    /// back before the tick: a self-transition, a group entered again) just stays.
    /// </summary>
    public void EnqueueAdd(NodeRuntime? node)
    {
        if (node is null)
        {
            return;
        }
        if (node.PendingRemove)
        {
            node.PendingRemove = false;
            remove_update.Remove(node);
            return;
        }
        if (node.IsInUpdateList || node.PendingAdd)
        {
            return;
        }
        node.PendingAdd = true;
        add_update.Add(node);
    }

    /// <summary>
    /// Queues a node to leave the active set at the next tick. A node still queued to join it (entered and left before
    /// the tick) is simply not added.
    /// </summary>
    public void EnqueueRemove(NodeRuntime? node)
    {
        if (node is null)
        {
            return;
        }
        if (node.PendingAdd)
        {
            node.PendingAdd = false;
            add_update.Remove(node);
            return;
        }
        if (!node.IsInUpdateList || node.PendingRemove)
        {
            return;
        }
        node.PendingRemove = true;
        remove_update.Add(node);
    }

    /// <summary>One frame: applies the queues, then ticks every active node in order.</summary>
    public void UpdateSimulate(float dt)
    {
        DeltaTime = dt;
        foreach (var node in remove_update)
        {
            if (node.IsInUpdateList)
            {
                update.Remove(node);
                node.IsInUpdateList = false;
            }
            node.PendingRemove = false;
        }
        remove_update.Clear();
        foreach (var node in add_update)
        {
            if (!node.IsInUpdateList)
            {
                update.Add(node);
                node.IsInUpdateList = true;
            }
            node.PendingAdd = false;
        }
        add_update.Clear();
        var count = update.Count;
        for (var i = 0; i < count; i++)
        {
            update[i].UpdateSimulate(dt);
        }
    }

    public void LateUpdateSimulate(float dt)
    {
        DeltaTime = dt;
        var count = update.Count;
        for (var i = 0; i < count; i++)
        {
            update[i].LateUpdateSimulate();
        }
    }

    public void FixedUpdateSimulate(float dt)
    {
        var count = update.Count;
        for (var i = 0; i < count; i++)
        {
            update[i].FixedUpdateSimulate();
        }
    }
}
