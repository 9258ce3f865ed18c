using Engine;
using Engine.Core;
using Engine.Input;
using Game.Content.Shared;
using Game.Content.UiWindows;
using Game.Core;
using Game.Tests.Core;

namespace Game.Tests.Ui;

/// <summary>A headless host with the game's window layer built and the bus events it raised recorded.</summary>
internal sealed class WindowLayer : IDisposable
{
    public WindowLayer()
    {
        record = e => Events.Add(e.Name);
        Test = new TestHost();
        Test.Host.Input = Input;
        GameContent.Register(Test.Host.Content);
        Scene = GameWindowsScene.Build(withCamera: false);
        EventManager.Instance.Subscribe(record);
        Test.Step(0.02);
    }

    private readonly Action<GameEvent> record;

    public TestHost Test { get; }

    public HeadlessInput Input { get; } = new();

    public GameWindowsScene Scene { get; }

    public List<string> Events { get; } = new();

    public void Step(double seconds = 0.02) => Test.Step(seconds);

    /// <summary>Escape through the input device, as a player presses it.</summary>
    public void PressEscape()
    {
        Input.Press(KeyCode.Escape);
        Step();
        Input.Release(KeyCode.Escape);
        Step();
    }

    /// <summary>Stops recording the bus, which then has no listener of the test's.</summary>
    public void StopRecording() => EventManager.Instance.Unsubscribe(record);

    public void Dispose() => Test.Dispose();
}
