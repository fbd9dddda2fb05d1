/*
 * Checks which clips SoundManager sends to the audio output, and with what pitch, volume and
 * one-shot flag. Each test case gets a new headless world with an in-memory settings store and one
 * object carrying an audio source and the manager. A test calls the manager, then reads the plays
 * back in order from the output's log. Some tests first swap in a short clip list to check how
 * names and missing clips are handled.
 */
using System.Collections.Generic;
using BubbleBazaar.Engine;
using BubbleBazaar.Game;
using Xunit;

namespace BubbleBazaar.Game.Tests;

public sealed class SoundManagerTests : System.IDisposable
{
    readonly MemorySettingsStore store = new();
    readonly World w;
    readonly SoundManager sm;

    public SoundManagerTests()
    {
        // Random clip picks and pop variation are asserted by their spread, so the seed is fixed
        // to keep each run the same.
        w = new World(Platform.Headless(store), seed: 3);
        var go = w.Create("Sound");
        go.AddComponent<AudioSource>();
        sm = go.AddComponent<SoundManager>();
        sm.clips = SoundBank.CreateClipList();
    }

    public void Dispose() => w.Dispose();

    List<RecordingAudioOutput.Played> Played => ((RecordingAudioOutput)w.Audio).Log;

    [Theory]
    [InlineData(null, 3)]
    [InlineData(0, 3)]
    [InlineData(1, 0)]
    [InlineData(2, 0)]
    public void The_sound_switch_silences_every_way_of_playing(int? stored, int expected)
    {
        // Written after the constructor has built the manager, so the rows with 1 and 2 pass only
        // if the switch is read when a sound is asked for.
        if (stored is int v) store.SetInt("SOUND", v);
        sm.PlayAudio("pop", false);
        sm.PlayOneShot("coin", 0.5f);
        sm.PlayRandomAudio();
        Assert.Equal(expected, Played.Count);
    }

    [Fact]
    public void PlayAudio_overlaps_one_shots_at_full_volume_and_PlayOneShot_keeps_its_volume()
    {
        sm.PlayAudio("coin", false);
        sm.PlayAudio("coin", false);
        sm.PlayOneShot("win", 0.4f);
        Assert.Equal(new[] { ("coin", 1f, true, 1f), ("coin", 1f, true, 1f), ("win", 0.4f, true, 1f) },
            Played.ConvertAll(p => (p.Clip, p.Volume, p.OneShot, p.Pitch)));
        // One-shots still leave their clip on the source, so it names the last one played.
        Assert.Equal("win", sm.aSource.Clip.Name);
    }

    [Theory]
    [InlineData("pop", 1f)]
    [InlineData("pop3", 1f)]
    [InlineData("pop", 0.5f)]
    public void Every_pop_strays_a_little_in_pitch_and_volume_so_no_two_in_a_row_match(string name, float volume)
    {
        // Only PlayOneShot takes a volume, so the "pop" rows go through it; "pop3" covers the same
        // variation through PlayAudio.
        for (int i = 0; i < 40; i++)
            if (name == "pop") sm.PlayOneShot(name, volume); else sm.PlayAudio(name, false);
        float v = SoundBank.PopVariation;
        Assert.All(Played, p =>
        {
            Assert.InRange(p.Pitch, 1f - v, 1f + v);
            // Pitch strays both ways but volume only downwards: at 0.5 it lies between 0.5 * (1 -
            // v) and 0.5.
            Assert.InRange(p.Volume, volume * (1f - v), volume);
        });
        for (int i = 1; i < Played.Count; i++) Assert.NotEqual(Played[i - 1].Pitch, Played[i].Pitch);
        // Both ways round, and spread over most of the allowed range.
        Assert.Contains(Played, p => p.Pitch < 1f - v / 2);
        Assert.Contains(Played, p => p.Pitch > 1f + v / 2);
    }

    [Theory]
    [InlineData("nope")]
    [InlineData("Pop")]
    public void Unknown_names_play_nothing_and_log_nothing(string name)
    {
        var log = (MemoryLog)w.Platform.Log;
        // Drops lines logged during setup, so the check below sees only these two calls.
        log.Clear();
        sm.PlayAudio(name, false);
        sm.PlayOneShot(name, 1f);
        Assert.Empty(Played);
        Assert.Empty(log.Lines);
    }

    [Fact]
    public void First_record_of_a_name_wins_and_a_record_without_clip_is_silent()
    {
        var other = new AudioClip("other", new float[10]);
        sm.clips = new() { new("a", null), new("b", other), new("b", SoundBank.All["coin"]) };
        sm.PlayAudio("a", false);
        sm.PlayAudio("b", false);
        Assert.Equal(new[] { "other" }, Played.ConvertAll(p => p.Clip));
    }

    [Fact]
    public void PlayRandomAudio_stays_silent_whenever_it_draws_a_record_without_clip()
    {
        sm.clips = new() { new("x", new AudioClip("x", new float[4])), new("y", null), new("z", new AudioClip("z", new float[4])) };
        for (int i = 0; i < 60; i++) sm.PlayRandomAudio();
        var names = Played.ConvertAll(p => p.Clip);
        Assert.DoesNotContain("y", names);
        Assert.Contains("x", names);
        Assert.Contains("z", names);
        Assert.InRange(names.Count, 1, 59); // some draws hit the empty record and played nothing
        // Unlike PlayAudio with false, a random clip is not played as a one-shot.
        Assert.All(Played, p => Assert.False(p.OneShot));
    }
}
