/*
 * Pins down the number formatting of the telemetry display and depth meter at the values where the
 * result changes. The functions are called directly, without a host, as each result depends only
 * on its arguments.
 */
using Game.Ui.Hud;
using Game.Ui.Hud.Meters;
using Game.Ui.Hud.Telemetry;

namespace Game.Tests.Ui.Hud;

public sealed class TelemetryFormatTests
{
    /// <summary>
    /// 1048575 / 1024 is just under 1024 and rounds up to it, so "1024 KB/s" is the last kilobyte
    /// text before the switch at 1048576.
    /// </summary>
    [Theory]
    [InlineData(0L, "0 KB/s")]
    [InlineData(512L, "0.5 KB/s")]
    [InlineData(1048575L, "1024 KB/s")]
    [InlineData(1048576L, "1 MB/s")]
    [InlineData(1572864L, "1.5 MB/s")]
    public void TrafficShowsKilobytesUpTo0xFFFFFAndMegabytesAbove(long bytes, string shown) =>
        Assert.Equal(shown, TelemetryFormat.Traffic(bytes));

    [Theory]
    [InlineData(1000f, false)]
    [InlineData(1001f, true)]
    [InlineData(0f, false)]
    public void APingAboveOneSecondIsLow(float ms, bool low) => Assert.Equal(low, TelemetryFormat.IsLow(ms));

    /// <summary>
    /// The product is cut, not rounded: 14 * 0.7 = 9.8 shows as 9.
    /// </summary>
    [Theory]
    [InlineData(100f, 70, "70ms")]
    [InlineData(14f, 9, "9ms")]
    public void ThePingShowsSevenTenthsOfTheMeasuredOne(float ms, int shown, string text)
    {
        Assert.Equal(shown, TelemetryFormat.ShownPing(ms));
        Assert.Equal(text, TelemetryFormat.Ping(shown));
    }

    /// <summary>
    /// 0.5 * 59 = 29.5 becomes 29, and 0.99 * 59 = 58.41 becomes 58. The minutes therefore never
    /// reach 60.
    /// </summary>
    [Theory]
    [InlineData(10.5f, "10h:29m")]
    [InlineData(0f, "0h:00m")]
    [InlineData(23.99f, "23h:58m")]
    public void TheClockCountsTheHoursFractionInFiftyNinths(float hours, string shown) => Assert.Equal(shown, TelemetryFormat.Clock(hours));

    /// <summary>
    /// Tenths are cut off, so 3.09 stays at 3.0 instead of rounding to 3.1.
    /// </summary>
    [Theory]
    [InlineData(3.04f, "3.0")]
    [InlineData(3.09f, "3.0")]
    [InlineData(3.1f, "3.1")]
    [InlineData(0f, "0.0")]
    public void TheDepthShowsWholeTenthsOfAMetre(float depth, string shown) =>
        Assert.Equal(shown, UIDepthMeter.Format(UIDepthMeter.Reduce(depth)));

    /// <summary>
    /// A target of 0 means unset and gives 60. Refresh rates of 0 and 1 do not cap; otherwise the
    /// last case would give 1.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 60)]
    [InlineData(144, 0, 144)]
    [InlineData(144, 60, 60)]
    [InlineData(30, 1, 30)]
    public void TheTargetFrameRateIsTheAppsElseSixtyCappedByTheScreen(int target, int refresh, int expected) =>
        Assert.Equal(expected, TelemetryFormat.TargetFrameRate(target, refresh));

    /// <summary>
    /// For a target of 60 the shade is 0 from 54 up and 1 from 20 down, and is clamped beyond both
    /// ends.
    /// </summary>
    [Theory]
    [InlineData(60f, 0f)]
    [InlineData(54f, 0f)]
    [InlineData(20f, 1f)]
    [InlineData(5f, 1f)]
    public void TheFrameRateShadeRunsFromNinetyPercentToAThird(float fps, float shade) =>
        Assert.Equal(shade, TelemetryFormat.FpsShade(fps, 60), 3);
}
