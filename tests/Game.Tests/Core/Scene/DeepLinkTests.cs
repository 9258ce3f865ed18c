/*
 * Checks how a link is parsed into a target and parameters, and how it travels from Install or
 * OnLink to listeners. A link that arrives while nobody listens is held, HasPending turns true,
 * and the first real listener takes it. Later links go to each current listener. The log is
 * captured to see which links are written and in what form.
 */
using Tests.Shared.Diagnostics;
using Game.Core;
using Game.Tests.Core;

namespace Game.Tests.Core.Scene;

public sealed class DeepLinkTests
{
    /// <summary>
    /// The rows fix the order of decoding: "+" becomes a space before percent codes are resolved,
    /// so "a+b" reads "a b" while "%41%2B" reads "A+". Empty pieces between "&amp;" are skipped, a
    /// repeated key keeps its last value, and a link without "t" has an empty target, not null.
    /// </summary>
    public static TheoryData<string?, string?, string> ParseCases => new()
    {
        // url, expected target (null: not a link of ours), expected parameters "k=v;k=v" in key order
        { "ZELVAR://REDIRECT?t=shop", "shop", "t=shop" },
        { "zelvar://redirect", "", "" },
        { "zelvar://redirect?", "", "" },
        { "zelvar://redirect?t=a+b&x=%41%2B&flag", "a b", "flag=;t=a b;x=A+" },
        { "zelvar://redirect?t=1&&t=2", "2", "t=2" },
        { "zelvar://redirect?q=%D8%B4%D9%87%D8%B1", "", "q=شهر" },
        { "zelvar://other?t=x", null, "" },
        { "https://redirect?t=x", null, "" },
        { "not a link", null, "" },
        { "", null, "" },
        { null, null, "" },
    };

    [Theory]
    [MemberData(nameof(ParseCases))]
    public void OnlyZelvarRedirectLinksAreReadWithTheirQueryUnescaped(string? url, string? target, string parameters)
    {
        var data = DeepLink.Parse(url);
        if (target is null)
        {
            Assert.Null(data);
            return;
        }
        Assert.NotNull(data);
        Assert.Equal(url, data.url);
        Assert.Equal(target, data.target);
        // Sorted by ordinal key, so the comparison does not depend on the order in which the
        // parameters are stored.
        Assert.Equal(parameters, string.Join(";", data.@params.OrderBy(p => p.Key, StringComparer.Ordinal).Select(p => p.Key + "=" + p.Value)));
        Assert.Equal("", data.Get("absent"));
    }

    [Fact]
    public void ALinkBeforeAnyListenerGoesToTheFirstListenerOnly()
    {
        using var host = new TestHost();
        using var log = LogCapture.ForThisTest();
        DeepLink.Install("zelvar://redirect?t=early");
        // Not a redirect link, so it must neither replace the waiting one nor be logged.
        DeepLink.OnLink("zelvar://elsewhere?t=ignored");
        Assert.True(DeepLink.HasPending);

        var first = new List<string>();
        var second = new List<string>();
        // A null listener must not use up the waiting link, or the next one would never hear
        // "early".
        DeepLink.Listen(null);
        DeepLink.Listen(d => first.Add(d.target));
        DeepLink.Listen(d => second.Add(d.target));
        Assert.Equal(["early"], first);
        Assert.Empty(second);
        Assert.False(DeepLink.HasPending);

        DeepLink.OnLink("zelvar://redirect?t=later");
        Assert.Equal(["early", "later"], first);
        Assert.Equal(["later"], second);
        // One line for each accepted link, not for each listener: "later" reached two listeners
        // but is logged once.
        Assert.Equal(2, log.Containing("[DeepLink] zelvar://redirect?t=").Count);
        Assert.Empty(log.Containing("elsewhere"));
    }

    [Fact]
    public void ARemovedListenerHearsNothingAndTheNextLinkWaitsAgain()
    {
        using var host = new TestHost();
        var heard = 0;
        Action<DeepLinkData> listener = _ => heard++;
        DeepLink.Listen(listener);
        DeepLink.Unlisten(listener);
        // With its only listener removed, the link is held again instead of being lost.
        DeepLink.OnLink("zelvar://redirect?t=x");
        Assert.Equal(0, heard);
        Assert.True(DeepLink.HasPending);
    }

    [Fact]
    public void ControlCharactersOfALinkNeverReachTheLog()
    {
        using var host = new TestHost();
        using var log = LogCapture.ForThisTest();
        DeepLink.OnLink("zelvar://redirect?t=a\u0007b");
        var line = Assert.Single(log.Containing("[DeepLink] "));
        Assert.DoesNotContain('\u0007', line);
        // The control character is replaced by "?", so the line still shows where it stood.
        Assert.EndsWith("t=a?b", line);
    }
}
