/*
 * Writes a fixed 44-byte header, then the samples; the path overload opens the file and delegates
 * to the stream overload, which leaves its stream open.
 */
using System.IO;
using BubbleBazaar.Engine;

namespace BubbleBazaar.Game;

/// <summary>Writes a clip as a 16-bit PCM WAV file, to listen to and look at the synthesized sounds.</summary>
public static class WavFile
{
    public static void Write(AudioClip clip, string path)
    {
        using var f = File.Create(path);
        Write(clip, f);
    }

    public static void Write(AudioClip clip, Stream stream)
    {
        using var w = new BinaryWriter(stream, System.Text.Encoding.ASCII, leaveOpen: true);
        int bytes = clip.Samples.Length * 2;
        // The RIFF size omits the first 8 header bytes: 44 - 8 = 36, plus the samples.
        w.Write("RIFF"u8); w.Write(36 + bytes); w.Write("WAVE"u8);
        w.Write("fmt "u8); w.Write(16); w.Write((short)1); w.Write((short)clip.Channels);
        w.Write(clip.SampleRate); w.Write(clip.SampleRate * clip.Channels * 2);
        w.Write((short)(clip.Channels * 2)); w.Write((short)16);
        w.Write("data"u8); w.Write(bytes);
        // Clamping keeps loud samples from overflowing the short: 1.5 gives 32767, -1 gives
        // -32767.
        foreach (var v in clip.Samples)
            w.Write((short)System.Math.Round(System.Math.Clamp(v, -1f, 1f) * short.MaxValue));
    }
}
