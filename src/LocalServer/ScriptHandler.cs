using System.Text.Json.Nodes;

namespace LocalServer;

/// <summary>A server script method: returns the reply's "result", or throws <see cref="ScriptException"/> for an error reply.</summary>
public delegate JsonNode? ScriptHandler(ScriptContext context);
