using Engine;
using Engine.Core;
using Engine.Input;
using Engine.Ui;
using Game.Content.Shared;
using Game.Content.UiWindows;
using Game.Core;
using Game.Core.Shared;
using Game.Data;
using Game.Data.Economy;
using Game.Tests.Core;
using Game.Ui.Framework;
using Game.Ui.Screens.Store;

namespace Game.Tests.Ui;

public sealed class WindowsDemoSceneTests
{
    [Fact]
    public void TheDemoButtonsAskPayToastAndWaitAndBackLeavesTheHud()
    {
        using var test = new TestHost();
        test.Host.Input = new HeadlessInput();
        GameContent.Register(test.Host.Content);
        var scene = WindowsDemoScene.Build();
        test.Step(0.02);
        Button Find(string name) => GameObject.Find(name)!.GetComponent<Button>()!;
        Assert.True(scene.GameWindow.IsOpen);

        Find("Ask").Press();
        Assert.Same(scene.Confirm, scene.Manager.backStack[0]);
        scene.Confirm.OkClick();
        Assert.Equal(ShareResource.Localize("yes"), scene.Toast.toastText!.DisplayedText);

        Find("Pay " + WindowsDemoScene.DemoPrice).Press();
        var price = (UIPricePopupBase)scene.Manager.backStack[0];
        Assert.Equal(PlayerEconomy.Coins >= WindowsDemoScene.DemoPrice ? "Coin_popup" : "Gem_popup", price.GameObject.Name);
        scene.Manager.Back();
        Assert.Equal([scene.GameWindow], scene.Manager.backStack);

        Find("Toast").Press();
        Assert.Equal(ShareResource.Localize("popup_confirm_general_desc"), scene.Toast.toastText!.DisplayedText);

        Find("Wait").Press();
        Assert.True(scene.Waiting.Shown);
        for (var i = 0; i < 110; i++)
        {
            test.Step(0.02);
        }
        Assert.False(scene.Waiting.Shown);
    }
}
