namespace BubbleBazaar.Window.Tests;

/// <summary>Sound through OpenAL Soft's wave writer: the demo's chime has to reach the mix.</summary>
[Collection("x")]
public sealed class AudioOutputTests
{
    readonly XServer x;
    public AudioOutputTests(XServer x) { this.x = x; }

    [Fact]
    public void Demo_chime_is_heard_in_the_mix()
    {
        using var tmp = new TempDir();
        var wav = tmp["out.wav"];
        var conf = tmp["alsoft.conf"];
        File.WriteAllText(conf, $"[general]\ndrivers=wave\n\n[wave]\nfile={wav}\n");
        using var host = new HostProcess(x.Display, new[] { "--demo", "--data-dir", tmp["data"], "--quit-after", "2.5" },
            new Dictionary<string, string> { ["ALSOFT_CONF"] = conf });
        host.AssertQuitCleanly();
        Assert.DoesNotContain("audio:", host.Stdout);
        Assert.True(File.Exists(wav), $"OpenAL wrote no wave file.\n{host.Stdout}\n{host.Stderr}");

        var (samples, rate, channels) = Wave.Read(wav);
        Assert.True(samples.Length > rate * channels, "less than a second of audio was written");
        // Loudest 10 ms window: the chime peaks near 0.6 of full scale at 0.9 volume.
        int win = rate * channels / 100;
        double best = 0;
        int bestStart = 0;
        for (int start = 0; start + win <= samples.Length; start += win)
        {
            double sum = 0;
            for (int i = start; i < start + win; i++) sum += samples[i] * samples[i];
            double rms = Math.Sqrt(sum / win);
            if (rms > best) { best = rms; bestStart = start; }
        }
        Assert.True(best > 0.05, $"the mix stayed silent (loudest 10 ms RMS {best:0.0000})");

        // It is the chime, not noise or a mangled buffer: 880 Hz with a quieter 1320 Hz overtone crosses zero
        // about 1,760 times a second (swapped bytes or a wrong rate would not).
        int frames = Math.Min(rate / 20, (samples.Length - bestStart) / channels);
        int crossings = 0;
        for (int f = 1; f < frames; f++)
            if (Math.Sign(samples[bestStart + f * channels]) != Math.Sign(samples[bestStart + (f - 1) * channels])) crossings++;
        double perSecond = crossings * (double)rate / frames;
        Assert.InRange(perSecond, 1400, 3000);
    }
}

/// <summary>Reads a RIFF wave file (16/32-bit integer or 32-bit float PCM) into samples in -1..1.</summary>
static class Wave
{
    public static (float[] samples, int rate, int channels) Read(string path)
    {
        var b = File.ReadAllBytes(path);
        if (b.Length < 12 || System.Text.Encoding.ASCII.GetString(b, 0, 4) != "RIFF" || System.Text.Encoding.ASCII.GetString(b, 8, 4) != "WAVE")
            throw new InvalidDataException("not a wave file");
        int fmt = 0, channels = 0, rate = 0, bits = 0, pos = 12;
        while (pos + 8 <= b.Length)
        {
            var id = System.Text.Encoding.ASCII.GetString(b, pos, 4);
            int size = BitConverter.ToInt32(b, pos + 4);
            int body = pos + 8;
            if (id == "fmt ")
            {
                fmt = BitConverter.ToUInt16(b, body);
                channels = BitConverter.ToUInt16(b, body + 2);
                rate = BitConverter.ToInt32(b, body + 4);
                bits = BitConverter.ToUInt16(b, body + 14);
                if (fmt == 0xFFFE) fmt = BitConverter.ToUInt16(b, body + 24);
            }
            else if (id == "data")
            {
                // A writer killed before it finished leaves the size unset: take what is there.
                int len = size <= 0 || body + size > b.Length ? b.Length - body : size;
                int bytesPer = bits / 8;
                var s = new float[len / bytesPer];
                for (int i = 0; i < s.Length; i++)
                {
                    int o = body + i * bytesPer;
                    s[i] = (fmt, bits) switch
                    {
                        (3, 32) => BitConverter.ToSingle(b, o),
                        (1, 16) => BitConverter.ToInt16(b, o) / 32768f,
                        (1, 32) => BitConverter.ToInt32(b, o) / 2147483648f,
                        (1, 8) => (b[o] - 128) / 128f,
                        _ => throw new InvalidDataException($"unsupported wave format {fmt}/{bits}"),
                    };
                }
                return (s, rate, channels);
            }
            pos = body + size + (size & 1);
        }
        throw new InvalidDataException("no data chunk");
    }
}
