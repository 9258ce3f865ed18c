using System.Text.Json.Nodes;

namespace LocalServer;

/// <summary>Merges changed paths into client data: objects merge member by member, other values replace, null removes.</summary>
internal static class ClientDataMerge
{
    public static void Merge(JsonObject target, JsonObject changes)
    {
        foreach (var (key, value) in changes)
        {
            if (value is null)
            {
                target.Remove(key);
            }
            else if (value is JsonObject inner && target[key] is JsonObject existing)
            {
                Merge(existing, inner);
            }
            else
            {
                target[key] = value.DeepClone();
            }
        }
    }
}
