/*
 * Turns engine clips into MonoGame sound effects and plays them either as one-shots or as voices
 * that can be controlled by source id. Both ways go through EffectFor, which converts a clip on
 * first use and returns null when there is nothing to play. An exception while creating or
 * starting a sound leads to Fail, which switches the whole output off for good, so callers need no
 * error handling of their own.
 */
using BubbleBazaar.Engine;
using Microsoft.Xna.Framework.Audio;

namespace BubbleBazaar.Desktop;

/// <summary>
/// Plays engine clips through MonoGame sound effects (16-bit PCM made once per clip and kept in the clip's
/// host handle). When the machine has no usable audio device, logs one line and stays silent.
/// </summary>
public sealed class MonoGameAudio : IAudioOutput, IDisposable
{
    readonly Action<string> log;
    /// <summary>
    /// Holds voices started by Play, at most one per source id; one-shots are not tracked and
    /// cannot be stopped here.
    /// </summary>
    readonly Dictionary<int, SoundEffectInstance> sources = new();
    bool failed;

    public MonoGameAudio(Action<string> log) { this.log = log ?? (_ => { }); }

    /// <summary>False once audio failed to start; everything after that is silent.</summary>
    public bool Available => !failed;

    /// <summary>Interleaved float samples to little-endian signed 16-bit PCM, clamped.</summary>
    public static byte[] ToPcm16(float[] samples)
    {
        var bytes = new byte[samples.Length * 2];
        for (int i = 0; i < samples.Length; i++)
        {
            float s = samples[i];
            // NaN becomes silence. Otherwise 0.5 scales to 16383.5, rounds to 16384 and is stored
            // as bytes 0x00, 0x40; 1.5 is clamped to 32767.
            if (float.IsNaN(s)) s = 0;
            short v = (short)Math.Clamp((int)MathF.Round(s * 32767f), -32768, 32767);
            bytes[2 * i] = (byte)v;
            bytes[2 * i + 1] = (byte)(v >> 8);
        }
        return bytes;
    }

    SoundEffect EffectFor(AudioClip clip)
    {
        if (failed || clip is null) return null;
        // A disposed effect is not reused; the clip is converted again and its handle replaced.
        if (clip.HostHandle is SoundEffect cached && !cached.IsDisposed) return cached;
        // An empty clip is skipped here without turning audio off.
        if (clip.FrameCount == 0) return null;
        try
        {
            var fx = new SoundEffect(ToPcm16(clip.Samples), 0, clip.FrameCount * clip.Channels * 2, clip.SampleRate,
                clip.Channels == 2 ? AudioChannels.Stereo : AudioChannels.Mono, 0, 0);
            clip.HostHandle = fx;
            return fx;
        }
        catch (Exception e)
        {
            Fail(e);
            return null;
        }
    }

    void Fail(Exception e)
    {
        // Only the first failure logs and clears the voices.
        if (failed) return;
        failed = true;
        string why = e is NoAudioHardwareException ? "no audio device" : $"{e.GetType().Name}: {e.Message}";
        log($"audio: {why}; sound is off");
        // Each disposal is guarded separately, so one that throws does not keep the rest from
        // being released.
        foreach (var s in sources.Values) { try { s.Dispose(); } catch (Exception) { } }
        sources.Clear();
    }

    public void PlayOneShot(AudioClip clip, float volume, float pitch)
    {
        var fx = EffectFor(clip);
        if (fx is null) return;
        // MonoGame takes pitch in octaves (-1 to 1).
        float octaves = pitch > 0 ? Math.Clamp(MathF.Log2(pitch), -1f, 1f) : 0f;
        try { fx.Play(Math.Clamp(volume, 0f, 1f), octaves, 0f); }
        catch (Exception e) { Fail(e); }
    }

    public void Play(int sourceId, AudioClip clip, bool loop, float volume)
    {
        var fx = EffectFor(clip);
        if (fx is null) return;
        try
        {
            // Replaces the voice already on this id. A null or empty clip has returned earlier,
            // leaving that voice playing.
            Stop(sourceId);
            var inst = fx.CreateInstance();
            inst.IsLooped = loop;
            inst.Volume = Math.Clamp(volume, 0f, 1f);
            inst.Play();
            sources[sourceId] = inst;
        }
        catch (Exception e) { Fail(e); }
    }

    public void Stop(int sourceId)
    {
        // The entry is removed first, so the id is free even if stopping throws; an unknown id
        // does nothing.
        if (!sources.Remove(sourceId, out var inst)) return;
        try { inst.Stop(); inst.Dispose(); } catch (Exception) { }
    }

    public void Pause(int sourceId)
    {
        if (sources.TryGetValue(sourceId, out var inst))
            try { inst.Pause(); } catch (Exception e) { Fail(e); }
    }

    public void Resume(int sourceId)
    {
        if (sources.TryGetValue(sourceId, out var inst))
            try { inst.Resume(); } catch (Exception e) { Fail(e); }
    }

    public void Dispose()
    {
        // Iterates over a copy of the ids because Stop removes entries from the dictionary.
        foreach (var id in sources.Keys.ToArray()) Stop(id);
    }
}
