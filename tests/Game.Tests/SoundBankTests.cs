/*
 * Checks the sound bank's clips as raw samples, without playing them. One theory runs over the
 * bank's own names, so a clip added there is tested too, while the other tests use fixed names for
 * the sound manager's list, the pop variants and the WAV writer.
 */
using System.IO;
using BubbleBazaar.Engine;
using BubbleBazaar.Game;
using Xunit;

namespace BubbleBazaar.Game.Tests;

public sealed class SoundBankTests
{
    public static TheoryData<string> Names()
    {
        var d = new TheoryData<string>();
        foreach (var n in SoundBank.Names) d.Add(n);
        return d;
    }

    [Theory]
    [MemberData(nameof(Names))]
    public void Every_clip_is_short_unclipped_and_starts_and_ends_in_silence(string name)
    {
        var clip = SoundBank.All[name];
        Assert.Equal(name, clip.Name);
        Assert.Equal(44100, clip.SampleRate);
        Assert.Equal(1, clip.Channels);
        Assert.InRange(clip.Length, 0.05f, 1.2f);

        float peak = 0;
        // The NaN check comes first so that a bad sample fails by itself instead of spoiling the
        // peak.
        foreach (var v in clip.Samples) { Assert.False(float.IsNaN(v)); peak = System.MathF.Max(peak, System.MathF.Abs(v)); }
        Assert.InRange(peak, 0.2f, 0.51f); // audible, and at most about -6 dBFS

        var s = clip.Samples;
        // A jump from silence to a loud first or last sample would be heard as a click. An empty
        // clip has already failed on its peak of 0.
        Assert.True(System.MathF.Abs(s[0]) < 1e-3f && System.MathF.Abs(s[^1]) < 1e-3f, "no click at either end");
    }

    [Fact]
    public void The_sound_manager_list_holds_every_name_the_game_plays()
    {
        var list = SoundBank.CreateClipList();
        // Kept by hand, so a newly played name must be added here. Names are matched exactly, and
        // "throw" and "thorw" are separate entries.
        string[] used = { "pop", "pop1", "pop2", "pop3", "pop4", "button", "switch", "win", "failed", "coin", "purchase", "throw", "thorw", "tradebutton" };
        foreach (var n in used) Assert.Contains(list, c => c.name == n && c.clip is not null);
    }

    [Fact]
    public void The_pop_variants_all_sound_different()
    {
        string[] pops = { "pop", "pop1", "pop2", "pop3", "pop4" };
        // Starting j after i compares each pair once, ten for five names. The arrays are compared
        // by content, so a copied clip fails.
        for (int i = 0; i < pops.Length; i++)
            for (int j = i + 1; j < pops.Length; j++)
                Assert.NotEqual(SoundBank.All[pops[i]].Samples, SoundBank.All[pops[j]].Samples);
    }

    [Fact]
    public void A_clip_written_as_wav_reads_back_as_16_bit_pcm()
    {
        var clip = SoundBank.All["coin"];
        using var ms = new MemoryStream();
        WavFile.Write(clip, ms);
        var b = ms.ToArray();
        Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(b, 0, 4));
        // The RIFF size leaves out its own first 8 bytes. The offsets below assume a plain 44-byte
        // header with the data straight after it.
        Assert.Equal(b.Length - 8, System.BitConverter.ToInt32(b, 4));
        Assert.Equal(44100, System.BitConverter.ToInt32(b, 24));
        Assert.Equal(16, System.BitConverter.ToInt16(b, 34));
        Assert.Equal(clip.Samples.Length * 2, System.BitConverter.ToInt32(b, 40));
        // A sample a third of the way in avoids the near-silent ends, where a wrong offset could
        // still match.
        int mid = clip.Samples.Length / 3;
        Assert.Equal(clip.Samples[mid], System.BitConverter.ToInt16(b, 44 + mid * 2) / 32767f, 3);
    }
}
