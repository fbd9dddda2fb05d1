using System.Collections.Generic;

namespace BubbleBazaar.Engine;

/// <summary>
/// What the host's sound device does for the engine. One-shots overlap freely; each audio source also
/// has one playback of its own (play replaces it, stop ends it, pause holds it). A host with no audio
/// device does nothing.
/// </summary>
public interface IAudioOutput
{
    /// <summary>Plays a clip once over whatever is playing; <paramref name="pitch"/> is a speed ratio (1: as recorded).</summary>
    void PlayOneShot(AudioClip clip, float volume, float pitch);
    void Play(int sourceId, AudioClip clip, bool loop, float volume);
    void Stop(int sourceId);
    void Pause(int sourceId);
    void Resume(int sourceId);
}

/// <summary>Silent output that records every request (tests, and hosts without a sound device).</summary>
public sealed class RecordingAudioOutput : IAudioOutput
{
    public readonly record struct Played(string Clip, float Volume, bool OneShot, int SourceId, bool Loop, int Frame, float Pitch = 1f);

    public List<Played> Log { get; } = new();
    public List<string> Stops { get; } = new();
    public int Frame { get; set; }

    public void PlayOneShot(AudioClip clip, float volume, float pitch) => Log.Add(new Played(clip.Name, volume, true, -1, false, Frame, pitch));
    public void Play(int sourceId, AudioClip clip, bool loop, float volume) => Log.Add(new Played(clip.Name, volume, false, sourceId, loop, Frame));
    public void Stop(int sourceId) => Stops.Add($"stop {sourceId}");
    public void Pause(int sourceId) => Stops.Add($"pause {sourceId}");
    public void Resume(int sourceId) => Stops.Add($"resume {sourceId}");

    public IEnumerable<string> ClipNames { get { foreach (var p in Log) yield return p.Clip; } }
}
