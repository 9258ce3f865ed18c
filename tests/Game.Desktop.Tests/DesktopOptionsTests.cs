/*
 * Covers the command line of the desktop game, from parsing to whole runs. Parse returns either
 * options and a null error, or null and a message, and most tests call it directly. Others call
 * Program.Main inside the test process to check exit codes and, in one headless run, the log
 * written to the data directory. That run starts a real local server and uses a temporary
 * directory that is deleted afterwards.
 */
using Game.Desktop;

namespace Game.Desktop.Tests;

public class DesktopOptionsTests
{
    [Fact]
    public void EveryOptionIsRead()
    {
        // Mixes both spellings, "--frames=300" and a value as the next argument. --headless is
        // left out because it is refused together with --screenshot.
        var options = DesktopOptions.Parse(
            ["--server", "https://example.test:8443", "--data-dir", "data", "--frames=300", "--screenshot", "out.png", "--width", "800", "--height", "600", "--scene", "test", "--stats", "--link", "zelvar://redirect?t=shop"],
            out var error);
        Assert.Null(error);
        Assert.NotNull(options);
        Assert.Equal(new Uri("https://example.test:8443"), options.Server);
        // Relative paths come back absolute, resolved against the current directory.
        Assert.Equal(Path.GetFullPath("data"), options.DataDir);
        Assert.Equal(300, options.Frames);
        Assert.Equal(Path.GetFullPath("out.png"), options.ScreenshotPath);
        Assert.Equal((800, 600), (options.Width, options.Height));
        Assert.False(options.Headless);
        Assert.Equal("test", options.Scene);
        Assert.True(options.Stats);
        Assert.Equal("zelvar://redirect?t=shop", options.Link);
    }

    [Fact]
    public void UsageListsEveryScene()
    {
        var usage = DesktopOptions.UsageWithScenes();
        Assert.Contains("--scene NAME", usage);
        foreach (var (name, _) in Game.Content.DemoScenes.List())
        {
            // The spaces on both sides keep a scene from passing merely because its name is part
            // of a longer one.
            Assert.Contains("  " + name + " ", usage);
        }
    }

    [Fact]
    public void DefaultsWithoutOptions()
    {
        // Null means not given for the server and the frame count, whereas scene and size fall
        // back to real defaults.
        var options = DesktopOptions.Parse([], out _)!;
        Assert.Null(options.Server);
        Assert.Null(options.Frames);
        Assert.False(options.Stats);
        Assert.Equal(Game.Content.DemoScenes.Default, options.Scene);
        Assert.Equal((DesktopOptions.DefaultWidth, DesktopOptions.DefaultHeight), (options.Width, options.Height));
    }

    /// <summary>
    /// Each row holds a piece of the expected message, then the arguments that cause it. An option
    /// never serves as the value of the one before it: "--data-dir --headless" is a missing value.
    /// "--width=" does have a value, an empty one, so it fails the size check instead. 601 is the
    /// first whole number past the upper limit of 600.
    /// </summary>
    [Theory]
    [InlineData("unknown option", "--fast")]
    [InlineData("needs a value", "--frames")]
    [InlineData("at least 1", "--frames", "0")]
    [InlineData("at least 1", "--frames", "-3")]
    [InlineData("at least 1", "--frames", "ten")]
    [InlineData("pixels", "--width", "10")]
    [InlineData("pixels", "--height", "99999")]
    [InlineData("http, https, ws or wss", "--server", "ftp://host")]
    [InlineData("http, https, ws or wss", "--server", "not a url")]
    [InlineData("does not end in .png", "--screenshot", "out.jpg")]
    [InlineData("cannot be used with --headless", "--headless", "--screenshot", "out.png")]
    [InlineData("needs a directory", "--data-dir", " ")]
    [InlineData("--data-dir needs a value", "--data-dir", "--headless")]
    [InlineData("--screenshot needs a value", "--screenshot", "--frames", "3")]
    [InlineData("unknown option", "--frames", "3", "extra")]
    [InlineData("pixels", "--width=")]
    [InlineData("there is no scene 'nowhere'", "--scene", "nowhere")]
    [InlineData("--link needs a whole link", "--link", "shop")]
    [InlineData("seconds from 0 to 600", "--phone-links-after", "601")]
    [InlineData("seconds from 0 to 600", "--phone-links-after", "soon")]
    [InlineData("cannot be used with --server", "--phone-links-after", "5", "--server", "http://127.0.0.1:5000")]
    public void BadOptionsAreNamed(string message, params string[] args)
    {
        // The null result and the message belong together: a caller that gets no options can rely
        // on having a text to print.
        Assert.Null(DesktopOptions.Parse(args, out var error));
        Assert.Contains(message, error);
    }

    [Fact]
    public void ThePhoneLinkTryOutIsOffUnlessAsked()
    {
        // Null means off, which keeps it distinct from 0, a value the allowed range of 0 to 600
        // includes.
        Assert.Null(DesktopOptions.Parse([], out _)!.PhoneLinksAfter);
        Assert.Equal(5, DesktopOptions.Parse(["--phone-links-after", "5"], out _)!.PhoneLinksAfter);
        Assert.Contains("--phone-links-after", DesktopOptions.Usage);
    }

    [Fact]
    public async Task HelpAndBadOptionsGiveTheirExitCodes()
    {
        // Help counts as success with 0 and a bad option gives 2. Main has to return these codes,
        // since ending the process would end the test run.
        Assert.Equal(0, await Program.Main(["--help"]));
        Assert.Equal(2, await Program.Main(["--frames", "none"]));
    }

    [Fact]
    public async Task AHeadlessRunStartsTheLocalServerRunsItsFramesAndLogsToTheDataDirectory()
    {
        // The random name keeps runs apart, so the single log file expected below can only be from
        // this one.
        var root = Path.Combine(Path.GetTempPath(), "desktop-run-" + Guid.NewGuid().ToString("N"));
        try
        {
            // The frame limit ends the run by itself. The timeout turns a hang into a failure,
            // though it only stops the waiting and not the run.
            var code = await Program.Main(["--headless", "--frames", "5", "--data-dir", root, "--link", "zelvar://redirect?t=shop"]).WaitAsync(TimeSpan.FromSeconds(60));
            Assert.Equal(0, code);
            var log = Assert.Single(Directory.GetFiles(Path.Combine(root, "data", "logs")));
            var text = await File.ReadAllTextAsync(log);
            // The text stops before the port, so the check holds whichever port the server listens
            // on.
            Assert.Contains("[Desktop] local server listening on http://127.0.0.1:", text);
            Assert.Contains("[Desktop] stopped after 5 frames", text);
            Assert.Contains("[DeepLink] zelvar://redirect?t=shop", text);
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }

    [Fact]
    public void TheVersionOptionAsksForTheVersionAndTheUsageNamesIt()
    {
        Assert.True(DesktopOptions.Parse(["--version"], out _)!.Version);
        Assert.False(DesktopOptions.Parse([], out _)!.Version);
        Assert.Contains("--version", DesktopOptions.Usage, StringComparison.Ordinal);
    }
}
