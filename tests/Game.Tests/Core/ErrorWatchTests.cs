using Engine.Diagnostics;

namespace Game.Tests.Core;

/// <summary>The test hosts fail a test that logged an error it did not declare.</summary>
public sealed class ErrorWatchTests
{
    [Theory]
    // error logged, text declared, whether the host fails the test
    [InlineData("[GameNetwork] listener failed", null, true)]
    [InlineData("[GameNetwork] listener failed", "listener failed", false)]
    [InlineData("[GameNetwork] listener failed", "something else", true)]
    public void AnUndeclaredErrorLineFailsTheTestWhenTheHostEnds(string logged, string? declared, bool fails)
    {
        var t = new TestHost();
        if (declared is not null)
        {
            t.Errors.Expect(declared);
        }
        Log.Warning("a warning is no error");
        Log.Error(logged);

        var thrown = Record.Exception(t.Dispose);

        Assert.Equal(fails, thrown is not null);
        Assert.Equal([logged], t.Errors.Errors);
    }
}
