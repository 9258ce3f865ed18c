using Protocol.Hosting;

namespace Protocol.Tests.Hosting;

public sealed class ProgramInfoTests
{
    [Theory]
    [InlineData(new[] { "--server", "https://user:pass@game.example:8443/x", "--frames", "5" }, "--server https://***@game.example:8443/x --frames 5")]
    [InlineData(new[] { "--server=https://me@game.example/" }, "--server=https://***@game.example/")]
    [InlineData(new[] { "--api-key", "s3cret", "--port", "0" }, "--api-key *** --port 0")]
    [InlineData(new[] { "--token=abc", "--data-dir", "/tmp/d" }, "--token=*** --data-dir /tmp/d")]
    [InlineData(new[] { "--link", "zelvar://redirect?t=shop" }, "--link zelvar://redirect?t=shop")]
    public void ALogShowsTheArgumentsWithoutTheirSecrets(string[] args, string shown)
    {
        Assert.Equal(shown, string.Join(' ', ProgramInfo.Redacted(args)));
    }

    [Fact]
    public void TheHeaderNamesVersionRuntimeSystemCoresAndArguments()
    {
        var line = ProgramInfo.HeaderLine("probe", typeof(ProgramInfo).Assembly, ["--password", "hunter2"]);
        Assert.StartsWith("probe 0.1.0 (.NET ", line, StringComparison.Ordinal);
        Assert.Contains($", {Environment.ProcessorCount} cores, arguments: --password ***", line, StringComparison.Ordinal);
        Assert.DoesNotContain("hunter2", line, StringComparison.Ordinal);
        Assert.EndsWith("arguments: (none)", ProgramInfo.HeaderLine("probe", typeof(ProgramInfo).Assembly, []), StringComparison.Ordinal);
    }
}
