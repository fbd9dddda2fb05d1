using System.Collections.Generic;
using BubbleBazaar.Engine;

namespace BubbleBazaar.Game;

/// <summary>
/// The game's sound effects, synthesized at start-up as 44.1 kHz mono float clips: soft, short and bright.
/// Every clip fades in and out over a few milliseconds (no clicks at its ends) and peaks near -6 dBFS or below.
/// </summary>
public static class SoundBank
{
    public const int SampleRate = 44100;

    /// <summary>Every clip name the game plays, in the order of the sound manager's list.</summary>
    public static readonly string[] Names =
    {
        "pop", "pop1", "pop2", "pop3", "pop4", "button", "switch", "win", "failed", "coin", "purchase",
        "throw", "thorw", "tradebutton",
    };

    static Dictionary<string, AudioClip> cache;
    static readonly object gate = new();

    /// <summary>All clips by name (made once, then shared: clips are read-only assets).</summary>
    public static IReadOnlyDictionary<string, AudioClip> All
    {
        get
        {
            lock (gate)
            {
                if (cache is null)
                {
                    var d = new Dictionary<string, AudioClip>(System.StringComparer.Ordinal);
                    foreach (var n in Names) d[n] = Make(n);
                    cache = d;
                }
                return cache;
            }
        }
    }

    public const float PopVariation = 0.04f;

    /// <summary>The sound manager's records, one per name.</summary>
    public static List<SoundManager.Clip> CreateClipList()
    {
        var all = All;
        var list = new List<SoundManager.Clip>(Names.Length);
        // Pops stray a few per cent each time, so a row popped in one stroke sounds like many bubbles.
        foreach (var n in Names) list.Add(new SoundManager.Clip(n, all[n], n.StartsWith("pop", StringComparison.Ordinal) ? PopVariation : 0f));
        return list;
    }

    /// <summary>Synthesizes one clip by name; null for a name the bank does not know.</summary>
    public static AudioClip Make(string name)
    {
        float[] s = name switch
        {
            "pop" => Pop(0f, 0.35f, 11),
            "pop1" => Pop(-2f, 0.20f, 21),
            "pop2" => Pop(2f, 0.50f, 31),
            "pop3" => Pop(4f, 0.30f, 41),
            "pop4" => Pop(-4f, 0.60f, 51),
            "button" => Button(),
            "switch" => Switch(),
            "win" => Win(),
            "failed" => Failed(),
            "coin" => Coin(),
            "purchase" => Purchase(),
            "throw" => Whoosh(0.20f, 500f, 2200f, 61),
            "thorw" => Whoosh(0.24f, 420f, 1800f, 71),
            "tradebutton" => WoodClick(),
            _ => null,
        };
        return s is null ? null : new AudioClip(name, s, 1, SampleRate);
    }

    // ------------------------------------------------------------------ voices

    /// <summary>A sine burst whose pitch falls fast, with a short noise click on top.</summary>
    static float[] Pop(float semitones, float harmonic, int seed)
    {
        float k = System.MathF.Pow(2f, semitones / 12f);
        float f0 = 900f * k, f1 = 300f * k;
        var s = New(0.095f);
        var rng = new System.Random(seed);
        double phase = 0;
        var lp = new OnePole(3500f);
        var lp2 = new OnePole(3500f);
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)SampleRate;
            // Exponential glide over the first 40 ms, then it holds.
            float g = System.MathF.Min(t / 0.040f, 1f);
            float f = f0 * System.MathF.Pow(f1 / f0, g);
            phase += 2 * System.Math.PI * f / SampleRate;
            float body = (float)(System.Math.Sin(phase) + harmonic * System.Math.Sin(2 * phase + 0.4));
            float env = System.MathF.Exp(-t / 0.022f);
            float click = lp2.Next(lp.Next((float)(rng.NextDouble() * 2 - 1))) * System.MathF.Exp(-t / 0.0025f);
            s[i] = body * env + 2.2f * click;
        }
        return Finish(s, 0.50f, 0.0015f, 0.012f);
    }

    /// <summary>A low soft thud with a small click.</summary>
    static float[] Button()
    {
        var s = New(0.085f);
        var rng = new System.Random(81);
        var bp = new Biquad();
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)SampleRate;
            float f = 180f * (1f + 0.5f * System.MathF.Exp(-t / 0.008f));
            float thud = System.MathF.Sin(2 * System.MathF.PI * f * t) * System.MathF.Exp(-t / 0.030f);
            bp.SetBandPass(3200f, 1.2f);
            float click = bp.Next((float)(rng.NextDouble() * 2 - 1)) * System.MathF.Exp(-t / 0.003f);
            s[i] = thud + 0.9f * click;
        }
        return Finish(s, 0.38f, 0.001f, 0.010f);
    }

    /// <summary>Two clicks of band-passed noise 15 ms apart.</summary>
    static float[] Switch()
    {
        var s = New(0.070f);
        var rng = new System.Random(91);
        var bp = new Biquad();
        bp.SetBandPass(2400f, 2.5f);
        var bp2 = new Biquad();
        bp2.SetBandPass(1700f, 2.5f);
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)SampleRate;
            float n = (float)(rng.NextDouble() * 2 - 1);
            float e1 = System.MathF.Exp(-t / 0.004f);
            float t2 = t - 0.015f;
            float e2 = t2 < 0 ? 0 : 0.8f * System.MathF.Exp(-t2 / 0.005f);
            s[i] = bp.Next(n * e1) + bp2.Next(n * e2);
        }
        return Finish(s, 0.42f, 0.001f, 0.010f);
    }

    /// <summary>A short woody knock: a damped mid tone with a little filtered noise.</summary>
    static float[] WoodClick()
    {
        var s = New(0.080f);
        var rng = new System.Random(101);
        var bp = new Biquad();
        bp.SetBandPass(1300f, 3f);
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)SampleRate;
            float tone = System.MathF.Sin(2 * System.MathF.PI * 620f * t) * System.MathF.Exp(-t / 0.018f)
                       + 0.4f * System.MathF.Sin(2 * System.MathF.PI * 1580f * t) * System.MathF.Exp(-t / 0.008f);
            float knock = bp.Next((float)(rng.NextDouble() * 2 - 1)) * System.MathF.Exp(-t / 0.006f);
            s[i] = tone + 1.5f * knock;
        }
        return Finish(s, 0.40f, 0.001f, 0.012f);
    }

    /// <summary>Two bell partials, the second a moment after the first.</summary>
    static float[] Coin()
    {
        var s = New(0.42f);
        Bell(s, 0f, 1318.5f, 0.25f, 1f);
        Bell(s, 0.055f, 1760f, 0.25f, 0.9f);
        return Finish(s, 0.45f, 0.002f, 0.030f);
    }

    /// <summary>The coin ding followed by a short rising sparkle.</summary>
    static float[] Purchase()
    {
        var s = New(0.65f);
        Bell(s, 0f, 1318.5f, 0.25f, 1f);
        Bell(s, 0.055f, 1760f, 0.25f, 0.9f);
        float[] sparkle = { 2093f, 2637f, 3136f, 4186f };
        for (int k = 0; k < sparkle.Length; k++) Bell(s, 0.16f + 0.05f * k, sparkle[k], 0.09f, 0.35f);
        return Finish(s, 0.48f, 0.002f, 0.040f);
    }

    /// <summary>A rising four-note arpeggio on a soft triangle wave, the last note held.</summary>
    static float[] Win()
    {
        var s = New(1.05f);
        float[] notes = { 523.25f, 659.25f, 783.99f, 1046.5f };
        for (int k = 0; k < notes.Length; k++)
        {
            bool last = k == notes.Length - 1;
            Triangle(s, 0.11f * k, notes[k], last ? 0.55f : 0.16f, last ? 0.32f : 0.10f, 1f);
        }
        return Finish(s, 0.48f, 0.003f, 0.060f);
    }

    /// <summary>Two gentle falling tones.</summary>
    static float[] Failed()
    {
        var s = New(0.85f);
        Triangle(s, 0f, 392f, 0.30f, 0.16f, 1f, glide: 0.97f);
        Triangle(s, 0.26f, 311.13f, 0.55f, 0.26f, 1f, glide: 0.93f);
        return Finish(s, 0.38f, 0.004f, 0.080f);
    }

    /// <summary>Noise through a band-pass whose centre rises then falls, under a smooth swell.</summary>
    static float[] Whoosh(float seconds, float low, float high, int seed)
    {
        var s = New(seconds);
        var rng = new System.Random(seed);
        var bp = new Biquad();
        for (int i = 0; i < s.Length; i++)
        {
            float u = i / (float)(s.Length - 1);
            float swell = System.MathF.Sin(System.MathF.PI * u);
            float centre = low * System.MathF.Pow(high / low, swell);
            bp.SetBandPass(centre, 1.4f);
            s[i] = bp.Next((float)(rng.NextDouble() * 2 - 1)) * swell * swell;
        }
        return Finish(s, 0.40f, 0.004f, 0.015f);
    }

    // ------------------------------------------------------------------ building blocks

    static float[] New(float seconds) => new float[(int)(seconds * SampleRate)];

    /// <summary>Adds a bell-like tone (fundamental plus a faint inharmonic partial) at <paramref name="start"/> seconds.</summary>
    static void Bell(float[] s, float start, float freq, float decay, float gain)
    {
        int from = (int)(start * SampleRate);
        for (int i = from; i < s.Length; i++)
        {
            float t = (i - from) / (float)SampleRate;
            float a = System.MathF.Min(t / 0.002f, 1f) * System.MathF.Exp(-t / decay) * gain;
            s[i] += a * (System.MathF.Sin(2 * System.MathF.PI * freq * t) + 0.18f * System.MathF.Sin(2 * System.MathF.PI * freq * 2.76f * t) * System.MathF.Exp(-t / 0.05f));
        }
    }

    /// <summary>Adds a band-limited triangle-like note with a soft attack and an exponential tail.</summary>
    static void Triangle(float[] s, float start, float freq, float length, float decay, float gain, float glide = 1f)
    {
        int from = (int)(start * SampleRate);
        int to = System.Math.Min(s.Length, from + (int)(length * SampleRate));
        double phase = 0;
        for (int i = from; i < to; i++)
        {
            float t = (i - from) / (float)SampleRate;
            float u = (i - from) / (float)System.Math.Max(1, to - from - 1);
            float f = freq * System.MathF.Pow(glide, u);
            phase += 2 * System.Math.PI * f / SampleRate;
            // The first three odd harmonics of a triangle: its softness without aliasing.
            float tri = (float)(System.Math.Sin(phase) - System.Math.Sin(3 * phase) / 9 + System.Math.Sin(5 * phase) / 25);
            float att = System.MathF.Min(t / 0.008f, 1f);
            float rel = System.MathF.Min((to - i) / (0.06f * SampleRate), 1f);
            s[i] += tri * att * rel * System.MathF.Exp(-t / decay) * gain;
        }
    }

    /// <summary>Scales to <paramref name="peak"/> and fades both ends so the clip starts and stops at silence.</summary>
    static float[] Finish(float[] s, float peak, float fadeIn, float fadeOut)
    {
        int fi = System.Math.Max(1, (int)(fadeIn * SampleRate));
        int fo = System.Math.Max(1, (int)(fadeOut * SampleRate));
        float max = 0;
        for (int i = 0; i < s.Length; i++)
        {
            float e = 1f;
            if (i < fi) e *= i / (float)fi;
            int left = s.Length - 1 - i;
            if (left < fo) e *= left / (float)fo;
            s[i] *= e;
            max = System.MathF.Max(max, System.MathF.Abs(s[i]));
        }
        float g = max > 0 ? peak / max : 0;
        for (int i = 0; i < s.Length; i++) s[i] *= g;
        return s;
    }

    /// <summary>One-pole low-pass.</summary>
    sealed class OnePole
    {
        readonly float a;
        float y;
        public OnePole(float cutoff) { a = 1f - System.MathF.Exp(-2f * System.MathF.PI * cutoff / SampleRate); }
        public float Next(float x) => y += a * (x - y);
    }

    /// <summary>Band-pass biquad (constant peak gain), coefficients settable per sample.</summary>
    sealed class Biquad
    {
        float b0, b1, b2, a1, a2, x1, x2, y1, y2;

        public void SetBandPass(float centre, float q)
        {
            float w = 2f * System.MathF.PI * centre / SampleRate;
            float alpha = System.MathF.Sin(w) / (2f * q);
            float a0 = 1f + alpha;
            b0 = alpha / a0; b1 = 0; b2 = -alpha / a0;
            a1 = -2f * System.MathF.Cos(w) / a0; a2 = (1f - alpha) / a0;
        }

        public float Next(float x)
        {
            float y = b0 * x + b1 * x1 + b2 * x2 - a1 * y1 - a2 * y2;
            x2 = x1; x1 = x; y2 = y1; y1 = y;
            return y;
        }
    }
}
