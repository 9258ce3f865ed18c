using Engine;
using Engine.Core;
using Engine.Rendering;
using Engine.Ui;
using Game.Content.Shared;
using Game.Tests.Core;
using Game.Ui.Framework;
using Game.Ui.Screens.SignIn;

namespace Game.Tests.Ui.SignIn;

/// <summary>A headless host with the game's texts and the account screens built, signed out; a preference file of its own (pass one to play a restart).</summary>
internal sealed class ScreensHost : IDisposable
{
    public ScreensHost(string? prefsFile = null)
    {
        Test = new TestHost(prefsFile);
        Zyvel.Core.Util.Init();
        GameContent.Register(Test.Host.Content);
        // As the game's start-up does: the stored settings are read before any screen asks for them.
        Game.Core.SettingsManager.AutoInit();
        Test.Host.Renderer = new RecordingRenderer(1280, 720);
        RenderContext.For(Test.Host).SetScreenSize(1280, 720);
        new GameObject("EventSystem").AddComponent<EventSystem>();
        UIToast.AnyShown += Toasts.Add;
        Screens = AccountScreens.Build();
        Test.Step(1 / 60.0);
    }

    public TestHost Test { get; }

    public AccountScreens Screens { get; }

    /// <summary>Every toast text shown, oldest first.</summary>
    public List<string> Toasts { get; } = [];

    public void Frames(int count, double seconds = 1 / 60.0)
    {
        for (var i = 0; i < count; i++)
        {
            Test.Step(seconds);
        }
    }

    public void Dispose() => Test.Dispose();
}
