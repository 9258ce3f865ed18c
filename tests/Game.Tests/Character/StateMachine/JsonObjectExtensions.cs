using System.Text.Json.Nodes;

namespace Game.Tests.Character.StateMachine;

internal static class JsonObjectExtensions
{
    /// <summary>Changes the object in place and hands it on, for building fixtures in one expression.</summary>
    public static JsonObject Also(this JsonObject json, Action<JsonObject> change)
    {
        change(json);
        return json;
    }
}
