/*
 * Checks that GetDate yields the same UTC moment whatever the local zone, by switching the process
 * to Tehran time. The zone is process-wide, so the class sits in a collection, whose tests do not
 * run in parallel with each other.
 */
using Game.Core;

namespace Game.Tests.Core;

/// <summary>Dates of the data tree read the same on a device in any time zone.</summary>
[Collection(LocalZoneCollection.Name)]
public sealed class DataNodeDateZoneTests
{
    [Theory]
    [InlineData("2026-03-20T20:30:00Z")]
    [InlineData("2026-03-20T20:30:00+00:00")]
    [InlineData("2026-03-21T00:00:00+03:30")]
    [InlineData("2026-03-20T16:30:00-04:00")]
    [InlineData("2026-03-20T20:30:00")]
    [InlineData("2026-03-20T20:30:00.0000000")]
    public void ADateReadsAsTheSameUtcMomentUnderATehranZoneAndOneWithoutAZoneIsUtc(string text)
    {
        var before = Environment.GetEnvironmentVariable("TZ");
        try
        {
            Environment.SetEnvironmentVariable("TZ", "Asia/Tehran");
            TimeZoneInfo.ClearCachedData();
            // Guards the set-up: if the zone had not taken effect, the checks below would prove
            // nothing.
            Assert.Equal(TimeSpan.FromHours(3.5), TimeZoneInfo.Local.GetUtcOffset(new DateTime(2026, 3, 1, 0, 0, 0, DateTimeKind.Utc)));
            var node = DataNode.FromJson("{\"reset\":\"" + text + "\"}").Child("reset");

            var date = node.GetDate();

            Assert.Equal(DateTimeKind.Utc, date.Kind);
            Assert.Equal(new DateTime(2026, 3, 20, 20, 30, 0, DateTimeKind.Utc), date);
            Assert.Equal(date, node.GetDate(DateTime.MinValue));
        }
        finally
        {
            // Clearing the cache again makes later tests see the restored zone.
            Environment.SetEnvironmentVariable("TZ", before);
            TimeZoneInfo.ClearCachedData();
        }
    }
}
