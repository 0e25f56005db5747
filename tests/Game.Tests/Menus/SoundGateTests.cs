/*
 * Brings an AudioSource into a playing or silent state, lets SoundGate.Apply act on the stored
 * "SOUND" value and compares the source before and after. PlayCount tells a source that was
 * started from one that simply went on playing.
 */
using Kerbside.Engine.Audio;
using Kerbside.Engine.Core;
using Kerbside.Engine.Storage;

namespace Kerbside.Game.Tests.Menus;

public class SoundGateTests
{
    [Theory]
    // stored "SOUND" (null: absent), playing before, playing after, started again
    [InlineData(1, false, true, true)]
    [InlineData(1, true, true, false)]
    [InlineData(0, true, false, false)]
    [InlineData(null, true, false, false)]
    [InlineData(2, true, true, false)]
    [InlineData(2, false, false, false)]
    [InlineData(-1, true, true, false)]
    public void Starts_a_silent_source_at_1_stops_it_at_0_and_leaves_it_otherwise(int? sound, bool before, bool after, bool started)
    {
        var runtime = new Runtime();
        var source = runtime.CreateObject("Speaker").AddComponent<AudioSource>();
        if (before) source.Play();
        // Counted after the setup's own Play, so that a rise comes from Apply.
        int plays = source.PlayCount;
        var store = new MemoryKeyValueStore();
        if (sound is int value) store.SetInt(Keys.SOUND, value);

        SoundGate.Apply(source, store);

        Assert.Equal(after, source.IsPlaying);
        Assert.Equal(started, source.PlayCount > plays);
        // An absent key stops the source as 0 does, but must not be written.
        Assert.Equal(sound.HasValue, store.HasKey(Keys.SOUND));
    }

    [Fact]
    public void A_missing_source_is_left_alone() => SoundGate.Apply(null, 1);
}
