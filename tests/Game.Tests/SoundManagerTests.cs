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
        if (stored is int v) store.SetInt("SOUND", v);
        sm.PlayAudio("pop", false);
        sm.PlayOneShot("coin", 0.5f);
        sm.PlayRandomAudio();
        Assert.Equal(expected, Played.Count);
    }

    [Fact]
    public void PlayAudio_overlaps_one_shots_at_full_volume_and_PlayOneShot_keeps_its_volume()
    {
        sm.PlayAudio("pop", false);
        sm.PlayAudio("pop", false);
        sm.PlayOneShot("win", 0.4f);
        Assert.Equal(new[] { ("pop", 1f, true), ("pop", 1f, true), ("win", 0.4f, true) },
            Played.ConvertAll(p => (p.Clip, p.Volume, p.OneShot)));
        Assert.Equal("win", sm.aSource.Clip.Name);
    }

    [Theory]
    [InlineData("nope")]
    [InlineData("Pop")]
    public void Unknown_names_play_nothing_and_log_nothing(string name)
    {
        var log = (MemoryLog)w.Platform.Log;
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
        Assert.All(Played, p => Assert.False(p.OneShot));
    }
}
