using System.Text.Json;
using System.Text.Json.Nodes;

namespace Morik.StateMachine.Core.Data;

/// <summary>
/// One parsed clip: its layers of nodes and its public parameters. Not changed once parsed, so every runtime built from
/// the same text shares it.
/// </summary>
public sealed class ClipData
{
    /// <summary>Carried into the runtime; nothing depends on it.</summary>
    public int version;

    /// <summary>The first layer.</summary>
    public NodeData? root;
    public List<NodeData> moreLayers = new();
    public List<PublicParamData> publicParamData = new();

    public static ClipData Parse(JsonObject json)
    {
        var clip = new ClipData { version = ClipJson.RequireInt(json, "version", "clip") };
        if (json.TryGetPropertyValue("root", out var root) && root is not null)
        {
            clip.root = NodeData.Parse(root as JsonObject ?? throw new ClipFormatException("clip \"root\" is not an object"));
        }
        if (ClipJson.OptionalArray(json, "layers", "clip") is { } layers)
        {
            foreach (var layer in layers)
            {
                clip.moreLayers.Add(NodeData.Parse(ClipJson.Element(layer, "layers", "clip")));
            }
        }
        if (ClipJson.OptionalArray(json, "publicParams", "clip") is { } parameters)
        {
            foreach (var param in parameters)
            {
                clip.publicParamData.Add(PublicParamData.Parse(ClipJson.Element(param, "publicParams", "clip")));
            }
        }
        return clip;
    }

    /// <summary>
    /// Reads clip JSON text and checks it (<see cref="Validate"/>). Empty text is an empty clip. Anything malformed
    /// throws <see cref="ClipFormatException"/>; no part of such a clip is returned.
    /// </summary>
    public static ClipData FromText(string? text)
    {
        if (string.IsNullOrEmpty(text))
        {
            return new ClipData();
        }
        JsonNode? json;
        try
        {
            json = JsonNode.Parse(text);
        }
        catch (JsonException e)
        {
            throw new ClipFormatException($"the text is not JSON ({e.Message})");
        }
        var clip = Parse(json as JsonObject ?? throw new ClipFormatException("the text is not a JSON object"));
        clip.Validate();
        return clip;
    }

    public JsonObject ToJObject()
    {
        var json = new JsonObject { ["version"] = version };
        if (root is not null)
        {
            json["root"] = root.ToJObject();
        }
        if (moreLayers.Count > 0)
        {
            var list = new JsonArray();
            foreach (var layer in moreLayers)
            {
                list.Add(layer.ToJObject());
            }
            json["layers"] = list;
        }
        var parameters = new JsonArray();
        foreach (var param in publicParamData)
        {
            parameters.Add(param.ToJObject());
        }
        json["publicParams"] = parameters;
        return json;
    }

    /// <summary>Converts an authored clip; its layers must be non-empty to mean anything.</summary>
    public static ClipData FromAssets(StateMachineClip asset)
    {
        var clip = new ClipData { version = 2 };
        foreach (var param in asset.parameters)
        {
            if (param is not null)
            {
                clip.publicParamData.Add(new PublicParamData { id = param.id, name = param.name, type = param.type, value = param.value });
            }
        }
        for (var i = 0; i < asset.layers.Count; i++)
        {
            if (asset.layers[i] is not { } layer)
            {
                continue;
            }
            var node = NodeData.FromAsset(layer);
            if (i == 0)
            {
                clip.root = node;
            }
            else
            {
                clip.moreLayers.Add(node);
            }
        }
        clip.Validate();
        return clip;
    }

    /// <summary>
    /// Checks what a runtime relies on across the layer: every transition leads to a node of its layer, parameter
    /// defaults of number parameters are finite numbers and no compare value is an infinite or undefined number.
    /// </summary>
    public void Validate()
    {
        foreach (var param in publicParamData)
        {
            if (param.type == ParamType.Float && !ClipJson.TryParseFinite(param.value, out _))
            {
                throw new ClipFormatException($"parameter '{param.name}' has the default '{ClipJson.Shorten(param.value)}', not a finite number");
            }
            if (param.type == ParamType.Int && !ClipJson.TryParseInt(param.value, out _))
            {
                throw new ClipFormatException($"parameter '{param.name}' has the default '{ClipJson.Shorten(param.value)}', not a whole number");
            }
        }
        var ids = new HashSet<int>();
        foreach (var layer in Layers())
        {
            ids.Clear();
            CollectIds(layer, ids);
            CheckTransitions(layer, ids);
        }
    }

    /// <summary>The root, then every further layer.</summary>
    public IEnumerable<NodeData> Layers()
    {
        if (root is not null)
        {
            yield return root;
        }
        foreach (var layer in moreLayers)
        {
            yield return layer;
        }
    }

    private static void CollectIds(NodeData node, HashSet<int> ids)
    {
        ids.Add(node.id);
        if (node.children is not null)
        {
            foreach (var child in node.children)
            {
                CollectIds(child, ids);
            }
        }
    }

    private static void CheckTransitions(NodeData node, HashSet<int> ids)
    {
        if (node.transitions is not null)
        {
            foreach (var transition in node.transitions)
            {
                if (!ids.Contains(transition.to.id))
                {
                    throw new ClipFormatException($"transition {transition.id} ('{transition.name}') leads to node {transition.to.id}, which the layer does not hold");
                }
                foreach (var condition in transition.conditions)
                {
                    if (ClipJson.TryParseFloat(condition.Value, out var value) && !float.IsFinite(value))
                    {
                        throw new ClipFormatException($"transition {transition.id} ('{transition.name}') compares with '{condition.Value}', not a finite number");
                    }
                }
            }
        }
        if (node.children is not null)
        {
            foreach (var child in node.children)
            {
                CheckTransitions(child, ids);
            }
        }
    }
}
