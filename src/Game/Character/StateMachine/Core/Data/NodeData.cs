/*
 * Holds the node tree of a clip and builds it from either of two sources: Parse reads JSON, and
 * FromAsset converts authored node objects. Both work down the tree recursively and create
 * transitions whose ends are placeholders carrying only an id. Once a node's children and
 * transitions are in place, ResolveTransitions swaps those placeholders for the real children, so
 * it has to run last. ToJObject writes the tree back, reducing transition ends to ids again.
 * Malformed input ends in a ClipFormatException, and no partial tree is returned.
 */
using System.Text.Json.Nodes;

namespace Morik.StateMachine.Core.Data;

/// <summary>One node of a clip: a marker, a state or a group with children, and the transitions stored on it.</summary>
public sealed class NodeData
{
    /// <summary>Unique within a layer; transitions name nodes by it.</summary>
    public int id;
    public string? name;
    public NodeType type;

    /// <summary>Editor position; no meaning at run time.</summary>
    public float xPos;
    public float yPos;

    /// <summary>Full type name of the node's state code class.</summary>
    public string? FullClassName;
    /// <summary>
    /// Null and empty both mean no children. Parse keeps an empty JSON list as an empty list, and
    /// ToJObject writes neither.
    /// </summary>
    public List<NodeData>? children;

    /// <summary>By rule their sources are this node's children.</summary>
    public List<TransitionData>? transitions;
    public List<NodeParamData>? paramsData;

    /// <summary>Field values of the state code as JSON text.</summary>
    public string? state;

    /// <summary>A ready state code object (authored clips only) whose field values the live one takes.</summary>
    public NodeState? stateObject;

    /// <summary>Editor position of the up handle, two numbers joined by a comma.</summary>
    public string? upPos;

    /// <summary>Comma-separated tags.</summary>
    public string? tags;

    /// <summary>For an any-state node: ids of the states and whole groups its transitions leave out.</summary>
    public List<int>? except;

    /// <summary>A node that carries only an id: a transition end not (yet) resolved to a node.</summary>
    public static NodeData Placeholder(int id) => new() { id = id, type = NodeType.State };

    /// <summary>
    /// Children are parsed by recursion, so each child has its own transitions resolved before its
    /// parent resolves any.
    /// </summary>
    public static NodeData Parse(JsonObject json)
    {
        // The id is read first because every later message about this node names it.
        var node = new NodeData { id = ClipJson.RequireInt(json, "id", "node") };
        var what = $"node {node.id}";
        node.name = ClipJson.OptionalString(json, "name", what);
        var type = ClipJson.RequireInt(json, "type", what);
        // The cast to an enum accepts any int, so without this check a type of 9 would pass as a
        // NodeType that has no name.
        if (!Enum.IsDefined((NodeType)type))
        {
            throw new ClipFormatException($"{what} has the unknown type {type}");
        }
        node.type = (NodeType)type;
        node.FullClassName = ClipJson.OptionalString(json, "class", what);
        // Checked apart from the read so that a missing key gets its own message; a "pos" that is
        // null goes on to ParsePair and is refused there.
        if (!json.ContainsKey("pos"))
        {
            throw new ClipFormatException($"{what} has no \"pos\"");
        }
        (node.xPos, node.yPos) = ClipJson.ParsePair(ClipJson.OptionalString(json, "pos", what), "pos", what);
        if (ClipJson.OptionalArray(json, "nodes", what) is { } nodes)
        {
            node.children = new List<NodeData>(nodes.Count);
            foreach (var child in nodes)
            {
                node.children.Add(Parse(ClipJson.Element(child, "nodes", what)));
            }
        }
        if (ClipJson.OptionalArray(json, "transitions", what) is { } transitions)
        {
            node.transitions = new List<TransitionData>(transitions.Count);
            foreach (var transition in transitions)
            {
                node.transitions.Add(TransitionData.Parse(ClipJson.Element(transition, "transitions", what)));
            }
        }
        node.state = ClipJson.OptionalString(json, "state", what);
        node.upPos = ClipJson.OptionalString(json, "up", what);
        if (node.upPos is not null)
        {
            // Called only for its exception. The text is kept as it was written, so saving gives
            // back the same characters.
            ClipJson.ParsePair(node.upPos, "up", what);
        }
        node.tags = ClipJson.OptionalString(json, "tags", what);
        if (ClipJson.OptionalArray(json, "except", what) is { } except)
        {
            node.except = new List<int>(except.Count);
            foreach (var entry in except)
            {
                // ToInt needs a real node, so a null element is refused before the call.
                node.except.Add(entry is null ? throw new ClipFormatException($"{what} \"except\" holds a null") : ClipJson.ToInt(entry, "except", what));
            }
        }
        if (ClipJson.OptionalArray(json, "params", what) is { } parameters)
        {
            node.paramsData = new List<NodeParamData>(parameters.Count);
            foreach (var entry in parameters)
            {
                var param = ClipJson.Element(entry, "params", what);
                node.paramsData.Add(new NodeParamData
                {
                    name = ClipJson.OptionalString(param, "name", what),
                    value = ClipJson.OptionalString(param, "value", what),
                });
            }
        }
        // Needs both lists filled. Running it before the children were read would leave every
        // transition end a placeholder.
        node.ResolveTransitions();
        return node;
    }

    /// <summary>
    /// Writes the form Parse reads, leaving out empty lists and empty optional texts, which read
    /// back as null. A null name is still written as a JSON null. The object in stateObject is not
    /// written; only the text in state is.
    /// </summary>
    public JsonObject ToJObject()
    {
        var json = new JsonObject
        {
            ["id"] = id,
            ["name"] = name,
        };
        if (FullClassName is not null)
        {
            json["class"] = FullClassName;
        }
        json["type"] = (int)type;
        json["pos"] = ClipJson.FormatPair(xPos, yPos);
        if (children is { Count: > 0 })
        {
            var list = new JsonArray();
            foreach (var child in children)
            {
                list.Add(child.ToJObject());
            }
            json["nodes"] = list;
        }
        if (transitions is { Count: > 0 })
        {
            var list = new JsonArray();
            foreach (var transition in transitions)
            {
                // A transition writes its ends as ids only, so links between siblings, even
                // circular ones, cannot make this recursion endless.
                list.Add(transition.ToJObject());
            }
            json["transitions"] = list;
        }
        if (except is { Count: > 0 })
        {
            var list = new JsonArray();
            foreach (var entry in except)
            {
                list.Add(entry);
            }
            json["except"] = list;
        }
        if (!string.IsNullOrEmpty(state))
        {
            json["state"] = state;
        }
        if (!string.IsNullOrEmpty(upPos))
        {
            json["up"] = upPos;
        }
        if (!string.IsNullOrEmpty(tags))
        {
            json["tags"] = tags;
        }
        if (paramsData is { Count: > 0 })
        {
            var list = new JsonArray();
            foreach (var param in paramsData)
            {
                list.Add(new JsonObject { ["name"] = param.name, ["value"] = param.value });
            }
            json["params"] = list;
        }
        return json;
    }

    /// <summary>Converts an authored node and its subtree; a node that is its own ancestor is refused.</summary>
    public static NodeData FromAsset(StateMachineNode asset) => FromAsset(asset, new HashSet<StateMachineNode>(ReferenceEqualityComparer.Instance));

    /// <summary>
    /// The path set holds the nodes from the root down to the current one, compared by reference,
    /// so two distinct nodes with equal contents are not confused.
    /// </summary>
    private static NodeData FromAsset(StateMachineNode asset, HashSet<StateMachineNode> path)
    {
        // Add returns false when the node is already among its own ancestors. Without this stop a
        // cycle would recurse until the stack overflowed.
        if (!path.Add(asset))
        {
            throw new ClipFormatException($"node {asset.id} ('{asset.name}') contains itself");
        }
        var what = $"node {asset.id}";
        if (!Enum.IsDefined(asset.type))
        {
            throw new ClipFormatException($"{what} has the unknown type {(int)asset.type}");
        }
        // Non-finite numbers would format to text that ParsePair later refuses. The up position is
        // checked only when it is in use, as its value is otherwise ignored.
        if (!float.IsFinite(asset.position.X) || !float.IsFinite(asset.position.Y)
            || (asset.hasUpPosition && (!float.IsFinite(asset.upPosition.X) || !float.IsFinite(asset.upPosition.Y))))
        {
            throw new ClipFormatException($"{what} has a position that is not a finite number");
        }
        // The except list is copied, so later edits to the authored list do not show here, but
        // stateObject is the authored object itself. The class name comes from that object's
        // run-time type and stays null when there is none.
        var node = new NodeData
        {
            id = asset.id,
            name = asset.name,
            type = asset.type,
            stateObject = asset.state,
            xPos = asset.position.X,
            yPos = asset.position.Y,
            FullClassName = asset.state?.GetType().FullName,
            tags = string.IsNullOrEmpty(asset.tags) ? null : asset.tags,
            except = asset.except.Count > 0 ? new List<int>(asset.except) : null,
            upPos = asset.hasUpPosition ? ClipJson.FormatPair(asset.upPosition.X, asset.upPosition.Y) : null,
        };
        if (asset.children.Count > 0)
        {
            node.children = new List<NodeData>(asset.children.Count);
            foreach (var child in asset.children)
            {
                // Empty slots in the authored list are skipped, so the result can hold fewer
                // children than the asset, or none.
                if (child is not null)
                {
                    node.children.Add(FromAsset(child, path));
                }
            }
        }
        if (asset.transitions.Count > 0)
        {
            node.transitions = new List<TransitionData>(asset.transitions.Count);
            foreach (var transition in asset.transitions)
            {
                // A missing transition, or one lacking either end, is dropped without an error,
                // since there is no id to record for it.
                if (transition?.from is null || transition.to is null)
                {
                    continue;
                }
                var record = new TransitionData
                {
                    id = transition.id,
                    name = transition.name,
                    isMute = transition.mute,
                    from = Placeholder(transition.from.id),
                    to = Placeholder(transition.to.id),
                };
                foreach (var condition in transition.conditions)
                {
                    if (condition is not null)
                    {
                        // Each record gets its own copy, so changing a condition on one side
                        // leaves the other as it was.
                        record.conditions.Add(condition.Copy());
                    }
                }
                node.transitions.Add(record);
            }
            // The children were converted above, so their ids can be matched now.
            node.ResolveTransitions();
        }
        // Leaving the node takes it off the path, so one node may appear in two separate branches
        // and is then converted twice. Only real cycles are refused.
        path.Remove(asset);
        return node;
    }

    /// <summary>Points each transition's ends at the children with their ids; ends that match no child keep their placeholders.</summary>
    private void ResolveTransitions()
    {
        if (transitions is null || children is null)
        {
            return;
        }
        foreach (var transition in transitions)
        {
            // With children 2 and 3, a transition from 2 to 9 gets child 2 as its source and keeps
            // the placeholder 9 as its target.
            transition.from = FirstChild(transition.from.id) ?? transition.from;
            transition.to = FirstChild(transition.to.id) ?? transition.to;
        }
    }

    /// <summary>
    /// Looks at direct children only, in list order, so the first wins when ids repeat. The caller
    /// has checked that children is not null.
    /// </summary>
    private NodeData? FirstChild(int childId)
    {
        foreach (var child in children!)
        {
            if (child.id == childId)
            {
                return child;
            }
        }
        return null;
    }

    /// <summary>This node and its descendants.</summary>
    public int CountNodes()
    {
        // Starts at one for the node itself, so a group with two leaves gives 3. Transition ends
        // are not followed and add nothing.
        var count = 1;
        if (children is not null)
        {
            foreach (var child in children)
            {
                count += child.CountNodes();
            }
        }
        return count;
    }
}
