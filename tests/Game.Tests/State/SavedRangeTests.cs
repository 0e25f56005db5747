/*
 * Puts impossible values into a store, starts the level or menu that reads them, and checks both
 * the value the game ends up with and the single log message about it. Reports and log sinks
 * outlive a test, so each one clears the reports first and removes its sink in a finally block.
 */
using Kerbside.Engine.Core;
using Kerbside.Game.Tests.LevelPlay;
using Kerbside.Game.Tests.Menus;

namespace Kerbside.Game.Tests.State;

/// <summary>A save holding values the game never writes: each is read within its range, with one warning.</summary>
public class SavedRangeTests
{
    [Theory]
    [InlineData("Player_hearts", -5, 0)]
    [InlineData("Player_hearts", 99, 5)]
    [InlineData("StarLevel1", 99, 3)]
    [InlineData("StarLevel1", -2, 0)]
    public void A_count_out_of_range_is_read_within_it(string key, int stored, int read)
    {
        SavedRange.ForgetReports();
        var sink = new MemoryLogSink();
        Log.AddSink(sink);
        try
        {
            int seen;
            // Hearts are read as a level starts and land in the static Lifes; stars are read by
            // the level selection, where level 1 has index 0.
            if (key == Keys.PlayerHearts)
            {
                var level = LevelFixture.Start(2, s => s.SetInt(key, stored));
                seen = HealthScript.Lifes;
                // The value is limited on reading only: the store still holds -5 or 99.
                Assert.Equal(stored, level.Store.GetInt(key));
            }
            else
            {
                using var menu = new MenuFixture(new RecordingStore().With(key, stored)).Open(1);
                seen = menu.The<LevelSelection>().levelStars[0];
            }
            Assert.Equal(read, seen);
            Assert.Single(sink.Messages, m => m.StartsWith($"Saved value {key} = {stored} is outside", StringComparison.Ordinal));
        }
        finally
        {
            Log.RemoveSink(sink);
        }
    }

    [Theory]
    [InlineData(float.NaN)]
    [InlineData(-1f)]
    [InlineData(float.PositiveInfinity)]
    [InlineData(float.NegativeInfinity)]
    public void An_impossible_best_time_counts_as_none_and_the_next_finish_replaces_it(float stored)
    {
        SavedRange.ForgetReports();
        var sink = new MemoryLogSink();
        Log.AddSink(sink);
        try
        {
            var level = LevelFixture.Start(2, s => s.SetFloat(Keys.BestTime(2), stored));
            ScoreCounter.minutes = 0;
            ScoreCounter.seconds = 12f;
            ScoreCounter.saveScore();
            // Twelve seconds are stored as 0.12. Taken at face value, a stored -1 would be lower
            // than this and could not be beaten.
            Assert.Equal(0.12f, level.Store.GetFloat(Keys.BestTime(2)));
            Assert.Single(sink.Messages, m => m.StartsWith("Saved best time Level 2 = ", StringComparison.Ordinal));
        }
        finally
        {
            Log.RemoveSink(sink);
        }
    }
}
