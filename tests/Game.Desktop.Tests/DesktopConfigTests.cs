/*
 * Checks how the desktop game loads its connection configuration: defaults when the file is
 * missing or broken, file values when it is readable, and an environment key that overrides the
 * one in the file. Each test gets a fresh temporary directory and starts with the key variable
 * cleared. The variable belongs to the whole process, so its earlier value is put back on dispose.
 */
using Game.Desktop;
using Zyvel.Core;

namespace Game.Desktop.Tests;

/// <summary>The connection configuration the executable reads beside itself. Only these tests touch the key variable in this assembly.</summary>
public sealed class DesktopConfigTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("desktop-config").FullName;
    private readonly string? savedKey = Environment.GetEnvironmentVariable(ZyvelConfig.ApiKeyVariable);

    /// <summary>
    /// xUnit creates a new instance per test, so a key set on the machine or by an earlier test
    /// cannot reach the next one.
    /// </summary>
    public DesktopConfigTests() => Environment.SetEnvironmentVariable(ZyvelConfig.ApiKeyVariable, null);

    public void Dispose()
    {
        Environment.SetEnvironmentVariable(ZyvelConfig.ApiKeyVariable, savedKey);
        Directory.Delete(dir, recursive: true);
    }

    [Theory]
    [InlineData(null)]
    [InlineData("{ not json")]
    [InlineData("[1, 2]")]
    [InlineData("null")]
    public void AMissingOrBrokenFileGivesTheDefaultsWithAVersionAndBuild(string? text)
    {
        var path = Path.Combine(dir, ZyvelConfig.FileName);
        // A null text writes nothing and stands for the missing file.
        if (text is not null)
        {
            File.WriteAllText(path, text);
        }

        using var log = new LogCapture();
        var config = DesktopGame.LoadConfig(path);

        Assert.False(config.HasApiKey);
        Assert.Equal("desktop", config.BuildName);
        Assert.Matches(@"^\d+\.\d+\.\d+", config.Version);
        // A missing file is silent, while a broken one logs one line. The text "null" is valid
        // JSON but counts as broken.
        Assert.Equal(text is null ? 0 : 1, log.Containing("[Desktop] the configuration " + path).Count);
    }

    [Fact]
    public void TheFileIsReadAndTheEnvironmentKeyWins()
    {
        var path = Path.Combine(dir, ZyvelConfig.FileName);
        File.WriteAllText(path, """{ "BuildName": "b", "Version": "2.3.4", "ApiKey": "from-file", "FallbackAddresses": ["http://a:1"] }""");

        // The same file is loaded twice and only the variable changes in between, so the differing
        // key must come from it.
        var fromFile = DesktopGame.LoadConfig(path);
        Environment.SetEnvironmentVariable(ZyvelConfig.ApiKeyVariable, "from-env");
        var fromEnv = DesktopGame.LoadConfig(path);

        Assert.Equal(("b", "2.3.4", "from-file"), (fromFile.BuildName, fromFile.Version, fromFile.ApiKey));
        Assert.Equal(["http://a:1"], fromFile.FallbackAddresses);
        Assert.Equal("from-env", fromEnv.ApiKey);
    }

    [Fact]
    public void TheShippedFileCarriesNoKey()
    {
        var shipped = DesktopGame.LoadConfig(Path.Combine(AppContext.BaseDirectory, ZyvelConfig.FileName));
        // The constructor cleared the variable, so a key found here could only come from the file.
        Assert.False(shipped.HasApiKey);
        Assert.Equal("desktop", shipped.BuildName);
    }
}
