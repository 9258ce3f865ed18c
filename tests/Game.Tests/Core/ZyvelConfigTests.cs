/*
 * Checks where the service configuration takes its API key from: the environment wins over the
 * file, and with neither the key is empty. Each row writes a temporary file, sets the variable,
 * loads, and then puts both back.
 */
using Zyvel.Core;

namespace Game.Tests.Core;

public sealed class ZyvelConfigTests
{
    [Theory]
    // key in the configuration file, key in the environment, key in use
    [InlineData("from-file", null, "from-file")]
    [InlineData("from-file", "from-env", "from-env")]
    [InlineData(null, "from-env", "from-env")]
    [InlineData(null, null, "")]
    public void TheApiKeyComesFromTheFileOrTheEnvironmentAndIsNeverShown(
        string? fileKey, string? environmentKey, string expected)
    {
        var path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), $"zyvel-{Guid.NewGuid():N}.json");
        var old = Environment.GetEnvironmentVariable(ZyvelConfig.ApiKeyVariable);
        try
        {
            // Without a file key the member is left out entirely, not written as null.
            var keyMember = fileKey is null ? "" : $"\"ApiKey\":\"{fileKey}\",";
            File.WriteAllText(path, "{" + keyMember + "\"ServerAddress\":\"http://127.0.0.1:5000\",\"FallbackAddresses\":[\"http://127.0.0.1:5001\"]}");
            Environment.SetEnvironmentVariable(ZyvelConfig.ApiKeyVariable, environmentKey);

            var config = ZyvelConfig.FromFile(path);

            Assert.Equal(expected, config.ApiKey);
            Assert.Equal("http://127.0.0.1:5000", config.ServerAddress);
            Assert.Equal(["http://127.0.0.1:5001"], config.FallbackAddresses);
            // Both sample keys begin with "from-", so one search covers either source.
            Assert.DoesNotContain("from-", config.ToString());
        }
        finally
        {
            // The variable belongs to the whole process, so later tests would see it; a null old
            // value removes it again.
            Environment.SetEnvironmentVariable(ZyvelConfig.ApiKeyVariable, old);
            File.Delete(path);
        }
    }
}
