/*
 * Checks the static state and key names that scenes share: ScoreCounter's clock, and the strings
 * Keys builds for the store. The key texts are compared literally, since a changed character would
 * lose the progress already saved under the old name.
 */
using Kerbside.Engine.Hosting;
using Kerbside.Engine.Storage;

namespace Kerbside.Game.Tests.State;

public class SharedStateTests
{
    [Fact]
    public void Reset_time_at_game_time_12_5_starts_the_clock_there()
    {
        // 100 frames of 0.125 seconds make 12.5, and 0.125 is exact in binary, so no rounding
        // piles up.
        var host = new HeadlessHost { FrameDelta = 0.125f };
        host.Frames(100);
        Assert.Equal(12.5f, host.Runtime.Time.Now, 4);
        // Set to other values first, so that the zeros below must come from resetTime.
        ScoreCounter.seconds = 42;
        ScoreCounter.minutes = 3;
        ScoreCounter.resetTime();
        Assert.Equal(12.5f, ScoreCounter.startTime, 4);
        Assert.Equal(0f, ScoreCounter.seconds);
        Assert.Equal(0, ScoreCounter.minutes);
    }

    [Theory]
    [InlineData(7, "StarLevel7", "Level7")]
    [InlineData(12, "StarLevel12", "Level12")]
    public void Level_keys_are_built_character_for_character(int level, string star, string open)
    {
        Assert.Equal(star, Keys.StarLevel(level));
        Assert.Equal(open, Keys.LevelOpen(level));
        Assert.Equal("control3", Keys.Control(3));
        Assert.Equal("AppID_-3_Android", Keys.AppId(-3, "Android"));
        Assert.Equal("AdProvider_7_admob", Keys.AdProvider(7, "admob"));
    }

    [Fact]
    public void The_best_time_of_scene_2_and_the_unlock_flag_of_level_2_are_different_keys()
    {
        IKeyValueStore store = new MemoryKeyValueStore();
        store.SetFloat(Keys.BestTime(2), 1.05f);
        store.SetInt(Keys.LevelOpen(2), 1);
        // One space is all that separates the two keys.
        Assert.Equal("Level 2", Keys.BestTime(2));
        Assert.Equal(1.05f, store.GetFloat("Level 2"));
        Assert.Equal(1, store.GetInt("Level2"));
        // Reading a key as the wrong kind gives the default, never the other family's value.
        Assert.Equal(0, store.GetInt("Level 2"));
        Assert.Equal(0f, store.GetFloat("Level2"));
    }
}
