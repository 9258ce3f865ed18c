/*
 * Looks for texts the player should not see: raw localization keys and Persian letters that were
 * not shaped. TextWalk.Shown collects the labels on show and TextWalk.Faults names the bad ones,
 * first on the live sign-in screen, then on the account screens built by ScreensHost. One test
 * feeds the walk a bad label to prove that it can fail, and the table test checks the key list
 * against the Persian and English texts without any screen.
 */
using Engine;
using Game.Core;
using Game.Core.Shared;
using Game.Tests.Net.Session;
using Game.Ui.Screens.SignIn;
using Game.Ui.Screens.Social;

namespace Game.Tests.Ui.SignIn;

[Collection(SessionServerCollection.Name)]
public sealed class ScreenTextTests
{
    [Fact]
    public async Task TheSignInScreenShowsNoKeyAndOnlyShapedPersianWhileConnecting()
    {
        await using var rig = await SignInRig.StartAsync();
        rig.ColdStart();
        var login = rig.Login!;
        // The first status line comes 0.3 s in; a quick server can pass the next two within one frame.
        Assert.True(await rig.Client.PumpUntil(() => login.StatusKey.Length > 0, 0.05));
        Assert.Equal("Login_findingServer", rig.Client.Run(() => login.StatusKey));

        var labels = rig.Client.Run(TextWalk.Shown);
        // Proves the walk reached the sign-in screen; with no labels the check for faults would
        // pass on nothing.
        Assert.Contains(labels, l => l == login.statusTxt);
        Assert.Empty(rig.Client.Run(() => TextWalk.Faults(labels)));
    }

    [Fact]
    public void EveryPageAndPopupOfTheAccountScreensShowsNoKeyAndOnlyShapedPersian()
    {
        using var host = new ScreensHost();
        var screens = host.Screens;
        var faults = new List<string>();
        var walked = 0;
        // Runs two frames so that a screen just opened can settle, then adds its faults with the
        // place in front. Labels that stay on show are counted again at each stop, so walked is a
        // sum over the stops and not a number of different labels.
        void Walk(string where)
        {
            host.Frames(2);
            var labels = TextWalk.Shown();
            walked += labels.Count;
            faults.AddRange(TextWalk.Faults(labels).Select(f => where + ": " + f));
        }

        Walk("HUD");
        screens.Settings.Open();
        foreach (var (key, tab) in screens.Tabs)
        {
            screens.Settings.Select(tab);
            Walk("settings " + key);
        }
        screens.Settings.Close();
        screens.Servers.Open();
        Walk("server list");
        screens.Servers.Close();
        screens.Phone.Open();
        Walk("phone link");
        screens.Phone.Close();
        UITerms_Conditions.Show("chat", "terms_chat_title", "terms_chat_desc", 1);
        Walk("terms");
        screens.Terms.Close();
        screens.Confirm.Show(ShareResource.Localize("title_change_server"), ShareResource.Localize("do_you_want_to_join_the_server"),
            ShareResource.Localize("ok"), null, ShareResource.Localize("NotNow"), null, showCloseButton: true, tag: "", mandatory: false);
        Walk("confirm");

        Assert.Empty(faults);
        // Keeps the test from passing because the screens came up empty.
        Assert.True(walked > 80, $"only {walked} labels were walked");
    }

    [Fact]
    public void TheWalkCatchesARawKey()
    {
        using var host = new ScreensHost();
        var root = host.Screens.Canvas!.RectTransform;
        var raw = ScreenKit.Label("Raw", root, new System.Numerics.Vector2(0.5f), System.Numerics.Vector2.Zero, new System.Numerics.Vector2(400, 60), "no_such_key_anywhere", 30);
        // With translate off the text is taken as it stands and not looked up as a key, so a
        // correct label must give no fault.
        var plain = ScreenKit.Label("Plain", root, new System.Numerics.Vector2(0.5f), System.Numerics.Vector2.Zero, new System.Numerics.Vector2(400, 60), "سلام دنیا", 30, translate: false);
        // A frame has to run before the glyphs of the layout are read below.
        host.Frames(1);
        Assert.Single(TextWalk.Faults([raw]));
        Assert.Empty(TextWalk.Faults([plain]));
        Assert.DoesNotContain(plain.Graphic.Layout.Glyphs.ToArray(), g => TextWalk.IsUnshapedLetter(g.CodePoint));
    }
}

public sealed class AccountTextTableTests
{
    /// <summary>
    /// Climbs from the test's output folder to the first folder that holds Game.slnx, so the path
    /// does not depend on the build configuration. Without one, dir ends as null above the root and
    /// the assertion fails.
    /// </summary>
    private static string RepoFile(params string[] parts)
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "Game.slnx")))
        {
            dir = dir.Parent;
        }
        Assert.NotNull(dir);
        return Path.Combine([dir!.FullName, .. parts]);
    }

    [Fact]
    public void EveryKeyTheAccountScreensUseHasAPersianAndAnEnglishText()
    {
        var keys = File.ReadAllLines(RepoFile("src", "Game.Content", "Localization", "account-screens.keys")).Where(k => k.Length > 0).ToArray();
        // Two keys known to be in use show that the list was really read; an empty one would have
        // nothing missing.
        Assert.Contains("DisError_Unknown", keys);
        Assert.Contains("Login_findingServer", keys);
        var set = Game.Content.Shared.GameContent.LoadLocalization();
        // A null or empty translation counts as missing and is listed with its language, such as
        // "fa: ok", so a failure names each gap.
        var missing = keys.SelectMany(k => new[] { "fa", "en" }.Where(l => string.IsNullOrEmpty(set.Translate(k, l))).Select(l => l + ": " + k)).ToArray();
        Assert.Empty(missing);
    }
}
