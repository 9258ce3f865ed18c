/*
 * Puts a StateMachineDirector with a given clip on a headless TestHost and steps it for the tests.
 * The constructor already runs one short frame, in which the runtime is built and the first nodes
 * are entered, so a test's own steps count from there. Nodes are then looked up by name in the
 * live runtime, and disposing the kit disposes the host.
 */
using Engine;
using Engine.Core;
using Game.Tests.Core;
using Morik.StateMachine;
using Morik.StateMachine.Core.Data;
using Morik.StateMachine.Core.Runtime;

namespace Game.Tests.Character.StateMachine;

/// <summary>A director with a clip on a headless host, stepped a frame (0.25 s unless told) at a time.</summary>
internal sealed class MachineKit : IDisposable
{
    public MachineKit(string json, string name = "test clip")
    {
        ClipText.Touch();
        Test = new TestHost();
        Director = new GameObject("character").AddComponent<StateMachineDirector>();
        // The clip must be in place before the step below, which starts the machine from it.
        Director.clip = new StateMachineClip { name = name, data = json };
        Test.Step(0.02);
    }

    public TestHost Test { get; }

    public StateMachineDirector Director { get; }

    public StateMachineRuntime Runtime => Director.runtime ?? throw new InvalidOperationException("no runtime");

    public List<string> Journal => StateMachine.Journal.Of(Runtime);

    public void Step(double seconds = TestHost.FrameSeconds) => Test.Step(seconds);

    public void Steps(int frames)
    {
        for (var i = 0; i < frames; i++)
        {
            Step();
        }
    }

    public NodeRuntime Node(string name) => Find(Runtime.layers, name) ?? throw new InvalidOperationException($"no node {name}");

    public ProbeState Probe(string name) => (ProbeState)Node(name).nodeStateCode!;

    public string[] ActiveNames() => Runtime.update.Select(n => n.Name ?? "?").ToArray();

    /// <summary>
    /// Depth first, a node before its children and the base layer before the others, so the first
    /// of two equal names wins.
    /// </summary>
    private static NodeRuntime? Find(IEnumerable<NodeRuntime> nodes, string name)
    {
        foreach (var node in nodes)
        {
            if (node.Name == name)
            {
                return node;
            }
            if (Find(node.children, name) is { } found)
            {
                return found;
            }
        }
        return null;
    }

    public void Dispose() => Test.Dispose();
}
