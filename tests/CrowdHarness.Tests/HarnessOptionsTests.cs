/*
 * Pins down the harness's command line and the places it gives its bots. HarnessOptions.Parse
 * returns either options and a null error, or null and a message, and the two theories cover one
 * outcome each. The remaining tests parse a line and ask Home for positions, alone and with a
 * square shared between several harnesses.
 */
using System.Numerics;

namespace CrowdHarness.Tests;

/// <summary>The harness's command line: what it takes, what it refuses, and where it puts the bots.</summary>
public sealed class HarnessOptionsTests
{
    [Fact]
    public void NoArgumentsGiveTheDefaults()
    {
        // An empty argument list is valid; Server and ServerCores then stay null instead of
        // getting a default.
        var o = HarnessOptions.Parse([], out var error)!;
        Assert.Null(error);
        Assert.Equal((100, 10.0, 10.0, 20f, 150f, 3f, 3), (o.Bots, o.Rate, o.Seconds, o.Spread, o.ViewRadius, o.Walk, o.Warmup));
        Assert.Null(o.Server);
        Assert.Null(o.ServerCores);
    }

    /// <summary>
    /// A row checks just the keys it names. Two origin numbers are X and Z with Y at 0, three are
    /// X, Y and Z; the server address comes back as a URI, with a closing slash.
    /// </summary>
    [Theory]
    [InlineData("--bots 1000 --rate 5 --seconds 30 --spread 20", "bots=1000 rate=5 seconds=30 spread=20")]
    [InlineData("--spread 0 --walk 0 --view 40 --warmup 0", "spread=0 walk=0 view=40 warmup=0")]
    [InlineData("--origin 12.5,-40", "origin=12.5;0;-40")]
    [InlineData("--origin 12.5,1.15,-40", "origin=12.5;1.15;-40")]
    [InlineData("--server http://127.0.0.1:5000 --server-pid 4242", "server=http://127.0.0.1:5000/ pid=4242")]
    [InlineData("--server ws://127.0.0.1:5000", "server=ws://127.0.0.1:5000/")]
    [InlineData("--server-cores 0-3,8", "cores=0-3,8")]
    [InlineData("--bots 500 --first 500 --of 1000", "bots=500 first=500 of=1000")]
    [InlineData("--actions off", "actions=False")]
    [InlineData("--bots 5", "actions=True beats=True")]
    [InlineData("--beats together", "beats=False")]
    public void TheOptionsItTakes(string line, string expected)
    {
        var o = HarnessOptions.Parse(line.Split(' '), out var error);
        Assert.Null(error);
        var parts = expected.Split(' ').Select(p => p.Split('=', 2)).ToList();
        foreach (var p in parts)
        {
            // An unknown key throws, so a misspelt row fails instead of checking nothing.
            object? actual = p[0] switch
            {
                "bots" => o!.Bots,
                "rate" => o!.Rate,
                "seconds" => o!.Seconds,
                "spread" => o!.Spread,
                "walk" => o!.Walk,
                "view" => o!.ViewRadius,
                "origin" => FormattableString.Invariant($"{o!.Origin.X};{o.Origin.Y};{o.Origin.Z}"),
                "server" => o!.Server?.ToString(),
                "pid" => o!.ServerPid,
                "cores" => o!.ServerCores,
                "first" => o!.First,
                "warmup" => o!.Warmup,
                "of" => o!.Of,
                "actions" => o!.Actions,
                "beats" => o!.BeatsApart,
                _ => throw new ArgumentException(p[0]),
            };
            // Invariant formatting keeps 12.5 from becoming 12,5 under another culture, and turns
            // a bool into True or False, as the rows spell it.
            Assert.Equal(p[1], string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0}", actual));
        }
    }

    /// <summary>
    /// Several rows sit beside accepted ones: spread 0 and walk 0 are taken, but view 0 is not.
    /// Others are wrong only in combination: a process id needs a server, a server excludes cores,
    /// and 600 bots from place 500 would run to 1099 in a square of 1000.
    /// </summary>
    [Theory]
    [InlineData("--bots")]
    [InlineData("--bots 0")]
    [InlineData("--bots 2.5")]
    [InlineData("--bots 3001")]
    [InlineData("--rate 0.1")]
    [InlineData("--rate NaN")]
    [InlineData("--seconds 0")]
    [InlineData("--spread -1")]
    [InlineData("--view 0")]
    [InlineData("--walk 101")]
    [InlineData("--origin 1")]
    [InlineData("--origin 1,2,3,4")]
    [InlineData("--origin a,b")]
    [InlineData("--origin 1,Infinity")]
    [InlineData("--server 127.0.0.1:5000")]
    [InlineData("--server ftp://127.0.0.1:5000")]
    [InlineData("--server-cores 0-3;rm")]
    [InlineData("--server-cores -3")]
    [InlineData("--server http://127.0.0.1:5000 --server-cores 0-3")]
    [InlineData("--server-pid 42")]
    [InlineData("--bots 600 --first 500 --of 1000")]
    [InlineData("--warmup 1.5")]
    [InlineData("--colour red")]
    [InlineData("--actions yes")]
    [InlineData("--beats 3")]
    public void WhatItRefusesIsNamedInTheError(string line)
    {
        Assert.Null(HarnessOptions.Parse(line.Split(' '), out var error));
        Assert.False(string.IsNullOrWhiteSpace(error));
    }

    [Fact]
    public void BotsStandOnASquareAtTheSpreadFromTheOrigin()
    {
        // Nine bots fill a 3 by 3 square along X first: place 2 is two spreads along X, place 3
        // begins the next row at Z -50 + 10, and place 8 is the far corner.
        var o = HarnessOptions.Parse("--bots 9 --spread 10 --origin 100,2,-50".Split(' '), out _)!;
        Assert.Equal(new Vector3(100, 2, -50), o.Home(0));
        Assert.Equal(new Vector3(120, 2, -50), o.Home(2));
        Assert.Equal(new Vector3(100, 2, -40), o.Home(3));
        Assert.Equal(new Vector3(120, 2, -30), o.Home(8));
    }

    [Fact]
    public void HarnessesSharingASquareTakeItsPlacesBetweenThemOnceEach()
    {
        Vector3[] Homes(string line)
        {
            var o = HarnessOptions.Parse(line.Split(' '), out _)!;
            return Enumerable.Range(0, o.Bots).Select(o.Home).ToArray();
        }

        var whole = Homes("--bots 1000");
        // The first harness takes places 0 to 499 and the second 500 to 999; both pass the same
        // total, from which the shared square is laid out.
        var shared = Homes("--bots 500 --of 1000").Concat(Homes("--bots 500 --first 500 --of 1000")).ToArray();
        Assert.Equal(whole, shared);
        // Equality alone would also hold if both layouts put two bots on one spot.
        Assert.Equal(1000, whole.Distinct().Count());
    }
}
