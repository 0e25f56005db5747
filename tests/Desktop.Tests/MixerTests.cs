/*
 * Plays the mixer by calling Render and reading the samples it fills in, so nothing waits on a
 * clock. The first tests drive a Mixer alone through Start, Stop, Set and the voice handles. Those
 * after Speakers put the game's audio sources in front of it, and there a change to a source or
 * slider reaches the mixer when SourceVoices.Update is called, before the next Render. Tests that
 * destroy an object run one game frame ahead of that Update.
 */
using Kerbside.Desktop.Audio;
using Kerbside.Engine.Audio;
using Kerbside.Engine.Core;

namespace Kerbside.Desktop.Tests;

/// <summary>The mix the sound card plays: loops, fades, pitch, and the sliders, without a sound card.</summary>
public sealed class MixerTests
{
    const int Rise = 100; // past the 2 ms rise of a starting voice

    static short Sample(float value) => (short)MathF.Round(value * Mixer.FullScale);

    /// <summary>
    /// Every sample differs from its neighbours, from 1/n up to 1, so one skipped or played twice
    /// where the loop joins would show.
    /// </summary>
    static short[] Ramp(int n)
    {
        var clip = new short[n];
        for (int i = 0; i < n; i++) clip[i] = Sample((i + 1f) / n);
        return clip;
    }

    /// <summary>
    /// A level clip, so any change in what is heard comes from the mixer.
    /// </summary>
    static short[] Constant(int n, float value)
    {
        var clip = new short[n];
        Array.Fill(clip, Sample(value));
        return clip;
    }

    /// <summary>Renders in blocks of uneven size, as the card asks for them.</summary>
    static float[] Render(Mixer mixer, int samples, int block = 37)
    {
        var all = new float[samples];
        // The last block is cut to what is left: 1000 samples in blocks of 37 are 27 full blocks
        // and one of a single sample. Since 37 does not divide 100, a loop's end also falls inside
        // blocks.
        for (int at = 0; at < samples; at += block) mixer.Render(all.AsSpan(at, Math.Min(block, samples - at)));
        return all;
    }

    [Fact]
    public void A_loop_plays_on_across_its_end_sample_for_sample()
    {
        var mixer = new Mixer();
        var clip = Ramp(100);
        mixer.Start(clip, loop: true, gain: 1f, pitch: 1f);
        var heard = Render(mixer, 1000);
        // At pitch 1 output sample i is clip sample i modulo 100, so sample 250 must be clip[50].
        for (int i = Rise; i < heard.Length; i++) Assert.Equal(clip[i % clip.Length] / Mixer.FullScale, heard[i], 5);
    }

    [Fact]
    public void A_stopped_sound_fades_to_silence_in_a_few_ms_without_a_step()
    {
        var mixer = new Mixer();
        var voice = mixer.Start(Constant(64, 0.8f), loop: true, gain: 1f, pitch: 1f);
        // Takes the voice past its rise, so the fade starts from the full 0.8.
        Render(mixer, 500);
        mixer.Stop(voice);
        var tail = Render(mixer, 1000);
        // The cast drops the fraction, and the added 1 puts the index at or past the end of the
        // fade.
        int fade = (int)(Mixer.FadeSeconds * Mixer.SampleRate) + 1;
        Assert.InRange(tail[0], 0.7f, 0.8f);
        for (int i = 1; i < tail.Length; i++)
        {
            Assert.True(tail[i] <= tail[i - 1], $"louder again at {i}");
            // With each step under 0.01, falling from 0.8 to silence takes more than 80 samples.
            Assert.True(tail[i - 1] - tail[i] < 0.01f, $"a step at {i}");
        }
        Assert.Equal(0f, tail[fade]);
        Assert.False(mixer.IsSounding(voice));
        Assert.Equal(0, mixer.SoundingVoices);
    }

    [Theory]
    // pitch, samples a 1000-sample clip lasts
    [InlineData(1f, 1000)]
    [InlineData(2f, 500)]
    [InlineData(0.5f, 2000)]
    public void A_clip_that_does_not_loop_ends_after_its_length_at_its_pitch(float pitch, int lasts)
    {
        var mixer = new Mixer();
        var voice = mixer.Start(Constant(1000, 0.5f), loop: false, gain: 1f, pitch: pitch);
        // Pitch is the speed of reading, so 1000 samples last 500 at pitch 2. This stops ten
        // samples short of the end, and the 20 rendered next cross it.
        var heard = Render(mixer, lasts - 10, block: 10);
        Assert.True(mixer.IsSounding(voice));
        Assert.Equal(0.5f, heard[^1], 4);
        heard = Render(mixer, 20, block: 20);
        Assert.False(mixer.IsSounding(voice));
        Assert.Equal(0f, heard[^1]);
    }

    [Fact]
    public void An_old_handle_cannot_touch_the_voice_that_took_over_its_slot()
    {
        // With a single voice the second Start has to reuse the slot of the first, whose 10
        // samples have run out by then.
        var mixer = new Mixer(voices: 1);
        var first = mixer.Start(Constant(10, 0.5f), loop: false, gain: 1f, pitch: 1f);
        Render(mixer, 20);
        var second = mixer.Start(Constant(10, 0.5f), loop: true, gain: 1f, pitch: 1f);
        Assert.Equal(first.Slot, second.Slot);
        // Both handles name the same slot, so the mixer must tell them apart by more than the slot
        // and ignore the old one.
        mixer.Stop(first);
        mixer.Set(first, 0f, 1f, loop: false);
        Assert.True(mixer.IsSounding(second));
        // The loop still holds the only slot, so a further Start gets None and does not push it
        // out.
        Assert.Equal(VoiceHandle.None, mixer.Start(Constant(10, 1f), loop: false, gain: 1f, pitch: 1f));
    }

    // The host's side: the game's audio sources heard through the player's sliders.

    static (Runtime Runtime, Mixer Mixer, SourceVoices Voices, AudioMix Mix) Speakers()
    {
        var host = new Engine.Hosting.HeadlessHost();
        var mixer = new Mixer();
        // Both clips are a constant 1, so a rendered sample shows the gain itself. The lookup
        // below gives null for any other name.
        var clips = new Dictionary<string, short[]> { ["tune"] = Constant(4410, 1f), ["blip"] = Constant(441, 1f) };
        var voices = new SourceVoices(mixer, name => clips.GetValueOrDefault(name));
        return (host.Runtime, mixer, voices, host.Runtime.Service<AudioMix>());
    }

    static AudioSource Source(Runtime runtime, string clip, AudioChannel channel, bool loop, float volume = 1f)
    {
        var source = runtime.CreateObject(clip).AddComponent<AudioSource>();
        source.Clip = clip;
        source.Channel = channel;
        source.Loop = loop;
        source.Volume = volume;
        return source;
    }

    /// <summary>
    /// Worked rows: music at 1 × 0.5 × 0.4 is heard at 0.2, and an effect at 0.8 × 0.5 × 0.5 is
    /// also 0.2, with the music slider at 0 having no say in it.
    /// </summary>
    [Theory]
    // channel, master, music, effects, the source's volume, what is heard
    [InlineData(AudioChannel.Music, 1f, 1f, 1f, 1f, 1f)]
    [InlineData(AudioChannel.Music, 0.5f, 0.4f, 1f, 1f, 0.2f)]
    [InlineData(AudioChannel.Music, 1f, 0f, 1f, 1f, 0f)]
    [InlineData(AudioChannel.Effects, 0.5f, 0f, 0.5f, 0.8f, 0.2f)]
    [InlineData(AudioChannel.Effects, 0f, 1f, 1f, 1f, 0f)]
    public void A_source_is_heard_at_its_volume_times_master_and_its_channel(AudioChannel channel, float master, float music, float effects, float volume, float heard)
    {
        var (runtime, mixer, voices, mix) = Speakers();
        var source = Source(runtime, "tune", channel, loop: true, volume);
        source.Play();
        mix.Master = master;
        mix.Music = music;
        mix.Effects = effects;
        voices.Update(runtime);
        // Just the last of 1000 samples is read, well after the voice's rise.
        Assert.Equal(heard, Render(mixer, 1000)[^1], 3);

        // A slider moved while it plays is heard at once.
        mix.Master = master / 2f;
        voices.Update(runtime);
        Assert.Equal(heard / 2f, Render(mixer, 1000)[^1], 3);
    }

    [Fact]
    public void A_one_shot_reports_its_end_and_a_stopped_or_removed_source_fades()
    {
        var (runtime, mixer, voices, _) = Speakers();
        var blip = Source(runtime, "blip", AudioChannel.Effects, loop: false);
        var tune = Source(runtime, "tune", AudioChannel.Music, loop: true);
        blip.Play();
        tune.Play();
        voices.Update(runtime);
        Render(mixer, 1000);
        // The blip's 441 samples ended inside the render above; this Update carries that end back
        // to the source, so IsPlaying turns false.
        voices.Update(runtime);
        Assert.False(blip.IsPlaying);
        Assert.True(tune.IsPlaying);
        Assert.Equal(1, mixer.SoundingVoices);

        // Played again, the one-shot starts from its top.
        blip.Play();
        voices.Update(runtime);
        Assert.Equal(2, mixer.SoundingVoices);

        tune.Stop();
        blip.GameObject.Destroy();
        runtime.RunFrame(1f / 60f);
        voices.Update(runtime);
        // Nothing was rendered since the blip restarted, so all its 441 samples are still to come;
        // 1000 cover them and the tune's fade.
        var tail = Render(mixer, 1000);
        Assert.True(tail[0] > 0.5f, "cut off instead of faded");
        Assert.Equal(0f, tail[^1]);
        Assert.Equal(0, mixer.SoundingVoices);
    }

    [Fact]
    public void Music_plays_on_without_a_hole_however_long_the_game_takes_over_a_frame()
    {
        var (runtime, mixer, voices, _) = Speakers();
        Source(runtime, "tune", AudioChannel.Music, loop: true).Play();
        voices.Update(runtime);
        // Three seconds of the card asking for more, and not one game frame in between.
        var heard = Render(mixer, 3 * Mixer.SampleRate, block: 441);
        // Compared by hand so that a failure can give the place of the hole in milliseconds.
        for (int i = Rise; i < heard.Length; i++)
            if (heard[i] != 1f) Assert.Fail($"a hole at {i * 1000 / Mixer.SampleRate} ms");
    }

    [Fact]
    public void A_one_shot_whose_object_goes_plays_to_its_end_and_a_loop_fades()
    {
        var (runtime, mixer, voices, _) = Speakers();
        var blip = Source(runtime, "blip", AudioChannel.Effects, loop: false);
        var tune = Source(runtime, "tune", AudioChannel.Music, loop: true, volume: 0.5f);
        blip.Play();
        tune.Play();
        voices.Update(runtime);
        // Uses up 100 of the blip's 441 samples and leaves 341 for the tail.
        Render(mixer, 100);

        blip.GameObject.Destroy();
        tune.GameObject.Destroy();
        runtime.RunFrame(1f / 60f);
        voices.Update(runtime);
        var tail = Render(mixer, 441);
        // Until the fade is over the tune still adds to the click, so the check for a level of 1
        // starts after it.
        int fade = (int)(Mixer.FadeSeconds * Mixer.SampleRate) + 1;
        // The click's last 340 samples at full strength; the music gone within the fade.
        for (int i = fade; i < 340; i++) Assert.Equal(1f, tail[i], 3);
        // The 441 samples above went past the click's end, so these ten must be silent and both
        // voices free.
        Assert.Equal(0f, Render(mixer, 10)[^1]);
        Assert.Equal(0, mixer.SoundingVoices);
    }
}
