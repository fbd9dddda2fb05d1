using System.Collections.Generic;
using BubbleBazaar.Engine;

namespace BubbleBazaar.Game;

/// <summary>
/// Plays the game's short sound effects by name from one audio source, unless "SOUND" is switched off.
/// A name without a record, or whose record has no clip, plays nothing.
/// </summary>
public sealed class SoundManager : Behaviour
{
    /// <summary>One named clip; the clip may be unset.</summary>
    public sealed class Clip
    {
        public string name;
        public AudioClip clip;

        public Clip() { }
        public Clip(string name, AudioClip clip) { this.name = name; this.clip = clip; }
    }

    public static SoundManager Instance;

    public AudioSource aSource;

    /// <summary>Looked up from the front: the first record of a name wins.</summary>
    public List<Clip> clips = new();

    protected override void Awake()
    {
        aSource = GetComponent<AudioSource>();
        if (Alive(Instance) && Instance != this)
        {
            Destroy(GameObject);
            return;
        }
        Instance = this;
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    bool Muted => Settings.GetInt(CONSTANTS.SOUND, 0) != 0;

    Clip Find(string name)
    {
        if (clips is null) return null;
        foreach (var c in clips)
            if (c is not null && string.Equals(c.name, name, System.StringComparison.Ordinal)) return c;
        return null;
    }

    /// <summary>Plays the named clip once at full volume (a one-shot: <paramref name="loop"/> only sets the source's flag).</summary>
    public void PlayAudio(string name, bool loop)
    {
        if (Muted) return;
        var rec = Find(name);
        if (rec?.clip is null || aSource is null) return;
        aSource.Clip = rec.clip;
        aSource.Loop = loop;
        aSource.PlayOneShot(rec.clip, 1f);
    }

    /// <summary>Plays the named clip once at <paramref name="volume"/> (0 to 1).</summary>
    public void PlayOneShot(string name, float volume)
    {
        if (Muted) return;
        var rec = Find(name);
        if (rec?.clip is null || aSource is null) return;
        aSource.Clip = rec.clip;
        aSource.PlayOneShot(rec.clip, volume);
    }

    /// <summary>Plays one record drawn at random on the source's own playback; a record without a clip stays silent.</summary>
    public void PlayRandomAudio()
    {
        if (Muted || clips is null || clips.Count == 0) return;
        var rec = clips[Random.Range(0, clips.Count)];
        if (rec?.clip is null || aSource is null) return;
        aSource.Clip = rec.clip;
        aSource.Play();
    }

    public void StopAudio() => aSource?.Stop();

    public void PauseAudio() => aSource?.Pause();
}
