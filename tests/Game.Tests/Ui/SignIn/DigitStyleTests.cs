using Engine;
using Game.Core;
using Game.Core.Localization;
using Game.Core.Shared;
using Game.Ui.Screens.SignIn;

namespace Game.Tests.Ui.SignIn;

/// <summary>Numbers on the sign-in screen and on the settings pages, in each language.</summary>
[Trait("Group", "settings")]
public sealed class DigitStyleTests
{
    private static bool HasLatinDigit(string text) => text.Any(c => c is >= '0' and <= '9');

    private static bool HasPersianDigit(string text) => text.Any(c => c is >= '\u06F0' and <= '\u06F9');

    /// <summary>The characters as the text's layout draws them.</summary>
    private static string Drawn(LUIText label)
    {
        var glyphs = label.Graphic.Layout.Glyphs;
        var drawn = new System.Text.StringBuilder();
        foreach (var glyph in glyphs)
        {
            drawn.Append(char.ConvertFromUtf32(glyph.CodePoint));
        }
        return drawn.ToString();
    }

    [Theory]
    [InlineData("fa", true)]
    [InlineData("en", false)]
    public void TheSignInPercentageAndTheSettingsPagesShowTheSameDigits(string language, bool persian)
    {
        using var host = new ScreensHost();
        ShareResource.SetLanguage(language);
        // The screen's sign-in starts with no server set: its failure is not what is looked at here.
        host.Test.Errors.Expect("[Disconnect]");
        var login = LoginScene.Build();
        host.Frames(30);
        host.Screens.Settings.Open();
        host.Screens.Settings.Select(host.Screens.Tabs["gameplay"]);
        var fov = host.Screens.Pages["gameplay"].GetComponent<UIGamePlaySettings>()!.fovValueTxt!;
        host.Frames(2);

        var percent = login.progressTxt!;
        Assert.False(string.IsNullOrEmpty(percent.DisplayedText));
        foreach (var (what, shown) in new[] { ("sign-in percentage", Drawn(percent)), ("field of view", Drawn(fov)) })
        {
            Assert.True(persian ? HasPersianDigit(shown) && !HasLatinDigit(shown) : HasLatinDigit(shown) && !HasPersianDigit(shown), $"{language} {what}: {shown}");
        }
    }

    [Fact]
    public void TheSignInBarHasNoKnobToDrag()
    {
        using var host = new ScreensHost();
        // The screen's sign-in starts with no server set: its failure is not what is looked at here.
        host.Test.Errors.Expect("[Disconnect]");
        var login = LoginScene.Build();
        host.Frames(5);

        var bar = login.loginSlider!;
        Assert.Null(bar.HandleRect);
        Assert.DoesNotContain(bar.GameObject.GetComponentsInChildren<Engine.Ui.Image>(), i => i.GameObject.Name == "Handle");
        Assert.False(bar.Interactable);
    }
}
