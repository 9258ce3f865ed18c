using System.Numerics;
using Engine;
using Engine.Ui;
using Game.Core;
using Game.Core.Shared;
using Game.Ui.Framework;

namespace Game.Content.UiWindows;

/// <summary>
/// The game's window layer to try by hand: the HUD open, with a column of buttons that ask the yes/no question,
/// ask for a price of 300 coins (paid in coins, or the shortage offered in gems), raise a toast and cover the screen
/// with the waiting overlay for two seconds. The quick menu opens the two windows; Escape and the close buttons walk
/// back. Built on the main thread.
/// </summary>
public static class WindowsDemoScene
{
    public const int DemoPrice = 300;

    public static GameWindowsScene Build()
    {
        var scene = GameWindowsScene.Build();
        var kit = new WindowKit();
        var column = WindowKit.Box("DemoButtons", scene.GameWindow.Transform, new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(40, 0), new Vector2(300, 460), new Vector2(0, 0.5f));
        var actions = new (string Label, Action Run)[]
        {
            ("Ask", () => scene.Confirm.ShowGeneral(() => UIToast.ShowToast(ShareResource.Localize("yes")), () => UIToast.ShowToast(ShareResource.Localize("no")))),
            ("Pay " + DemoPrice, () => scene.Confirm.ConfirmCoinPayment(ShareResource.Localize("popup_confirm_general_title"),
                ShareResource.Localize("popup_confirm_general_desc"), DemoPrice,
                withGems => UIToast.ShowToast(ShareResource.Localize(withGems ? "gem" : "coin")), null, askOnlyOnShortage: false)),
            ("Toast", () => UIToast.ShowToast(ShareResource.Localize("popup_confirm_general_desc"))),
            ("Wait", () => scene.Waiting.ShowFor(2, "")),
        };
        for (var i = 0; i < actions.Length; i++)
        {
            var (label, run) = actions[i];
            var rect = WindowKit.Box(label, column.Transform, new Vector2(0, 1), new Vector2(0, 1), new Vector2(0, -i * 115), new Vector2(280, 96), new Vector2(0, 1));
            kit.Fill(rect, kit.Pill, WindowKit.TitleBarColor);
            WindowKit.Text("Label", rect.Transform, Vector2.Zero, Vector2.One, 40, WindowKit.LightText, Engine.Text.TextAlignment.Center, label);
            rect.GameObject.AddComponent<ButtonPro>().OnClick.AddListener(run);
        }
        scene.GameWindow.Open();
        return scene;
    }
}
