using System.Globalization;
using System.Numerics;

namespace CrowdHarness.Tests;

/// <summary>A bot's script: each step once a cycle, in order, and only when the car's owner answered.</summary>
public sealed class BotScriptTests
{
    // A line of "seconds step" pairs, each a call of Next that must give that step; "bind" and "release" are the car
    // owner's answers arriving between two calls.
    [Theory]
    [InlineData(0, "0 None; 7.9 None; 8 AskSeat; 9 None; bind; 13.9 None; 14 AskLeave; 15 None; release; 16.4 None; 16.5 Aim; 16.9 None; 17 Throw; 19.9 None")]
    [InlineData(0, "8 AskSeat; bind; 14 AskLeave; release; 16.5 Aim; 17 Throw; 28 AskSeat; bind; 34 AskLeave; release; 36.5 Aim; 37 Throw")]
    // No answer to the seat request: it is not asked again in the same cycle, there is nothing to leave, and the throw still goes.
    [InlineData(0, "8 AskSeat; 10 None; 13 None; 14 None; 16.5 Aim; 17 Throw; 28 AskSeat")]
    // Still seated at the throw (the release is late): no aim from the car; once out, the aim and the throw follow.
    [InlineData(0, "8 AskSeat; bind; 14 AskLeave; 16.5 None; 17 None; release; 17.5 Aim; 17.6 Throw")]
    // A stalled frame that jumps past the car's part of the cycle: the steps still due come one a call, in order.
    [InlineData(0, "7 None; 18 Aim; 18 Throw; 18 None")]
    // Offset into its cycle: a bot 8 s in asks at once, and its steps come 8 s earlier.
    [InlineData(8, "0 AskSeat; bind; 5.9 None; 6 AskLeave; release; 8.5 Aim; 9 Throw")]
    public void StepsComeOnceACycleInOrder(double offset, string line)
    {
        var script = new BotScript(offset);
        foreach (var part in line.Split("; "))
        {
            switch (part)
            {
                case "bind":
                    script.Bound();
                    continue;
                case "release":
                    script.Released();
                    continue;
            }

            var (at, step) = (double.Parse(part.Split(' ')[0], CultureInfo.InvariantCulture), Enum.Parse<BotStep>(part.Split(' ')[1]));
            Assert.True(step == script.Next(at), $"at {part}");
        }
    }

    [Fact]
    public void BindingsAreCountedOnceEachAndThrowsAsSent()
    {
        var script = new BotScript(0);
        script.Next(8);
        script.Bound();
        script.Bound();
        Assert.True(script.Seated);
        script.Released();
        script.Released();
        Assert.False(script.Seated);
        script.Next(16.5);
        script.Next(17);
        Assert.Equal((1, 1), (script.Entered, script.Thrown));
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 7.3)]
    [InlineData(3, 1.9)]
    public void NeighboursStartTheirCyclesApart(int index, double offset) =>
        Assert.Equal(offset, BotScript.Offset(index), 6);

    [Theory]
    [InlineData(0)]
    [InlineData(3.3)]
    [InlineData(90)]
    public void TheCarDrivesACircleThatStartsWhereItIsParked(double seconds)
    {
        var parked = new Vector3(10, 1, -4);
        var at = BotScript.DriveAt(parked, seconds);
        Assert.Equal(6, Vector3.Distance(at, parked - new Vector3(6, 0, 0)), 3);
        Assert.Equal(parked.Y, at.Y);
        Assert.Equal(parked, BotScript.DriveAt(parked, 0));
    }
}
