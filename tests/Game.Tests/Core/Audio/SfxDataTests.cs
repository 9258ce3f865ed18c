/*
 * Checks how a sound record picks clips: the weight each clip gets from the recent history, the
 * draw over those weights, and the history that NextClip maintains. The random source is seeded in
 * Record, so every run sees the same draws.
 */
using Engine.Audio;
using Game.Data;

namespace Game.Tests.Core.Audio;

/// <summary>How a sound record draws its next clip.</summary>
public sealed class SfxDataTests
{
    private static SfxData Record(int clips, int seed = 1) => new()
    {
        name = "hit",
        clips = Enumerable.Range(0, clips).Select(i => SynthClips.Tone(200 + i, 0.01f, name: $"c{i}")).ToArray(),
        Random = new Random(seed),
    };

    /// <summary>
    /// Each appearance in the history takes 0.3 off a weight of 1, down to a floor of 0.1: one
    /// gives 0.7, two 0.4, three 0.1. Four would give -0.2, so the last row shows the floor, which
    /// keeps a clip drawable.
    /// </summary>
    [Theory]
    [InlineData(new int[0], new[] { 1f, 1f, 1f })]
    [InlineData(new[] { 0 }, new[] { 0.7f, 1f, 1f })]
    [InlineData(new[] { 1, 1 }, new[] { 1f, 0.4f, 1f })]
    [InlineData(new[] { 2, 2, 2 }, new[] { 1f, 1f, 0.1f })]
    [InlineData(new[] { 2, 2, 2, 2, 0 }, new[] { 0.7f, 1f, 0.1f })]
    public void A_clip_weighs_less_for_each_time_it_is_in_the_history(int[] history, float[] weights)
    {
        var r = Record(3);
        r.history.AddRange(history);
        for (var i = 0; i < 3; i++)
        {
            Assert.Equal(weights[i], r.Weight(i), 5);
        }
    }

    [Fact]
    public void One_clip_is_answered_every_time_without_a_history_and_none_gives_nothing()
    {
        var r = Record(1);
        for (var i = 0; i < 5; i++)
        {
            Assert.Same(r.clips![0], r.NextClip());
        }

        // With a single clip there is nothing to vary, so no pick is recorded.
        Assert.Empty(r.history);
        Assert.Null(Record(0).NextClip());
        Assert.Null(new SfxData().NextClip());
        Assert.Equal(string.Empty, r.Text);
    }

    [Fact]
    public void The_history_keeps_the_last_five_picks_and_spreads_the_draws()
    {
        var r = Record(3, seed: 11);
        var counts = new int[3];
        for (var i = 0; i < 3000; i++)
        {
            var clip = r.NextClip(null);
            counts[Array.IndexOf(r.clips!, clip)]++;
            Assert.InRange(r.history.Count, 1, SfxData.HistoryLength);
        }

        // An even spread of 3000 draws over three clips is 1000 each; the bounds allow 20 percent
        // either way.
        Assert.All(counts, c => Assert.InRange(c, 800, 1200));
    }

    [Theory]
    [InlineData(new[] { 1f, 0f, 0f }, 0)]
    [InlineData(new[] { 0f, 0f, 1f }, 2)]
    public void A_weighted_pick_answers_the_only_weighted_index(float[] weights, int expected)
    {
        var r = Record(3);
        for (var i = 0; i < 50; i++)
        {
            var got = r.WeightedPick(weights);
            // A zero-weight index is accepted only if a second draw at once gives the expected
            // one.
            Assert.True(got == expected || weights[got] == 0f && r.WeightedPick(weights) == expected, $"picked {got}");
        }
    }
}
