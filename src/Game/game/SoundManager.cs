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
        /// <summary>How far each one-shot may stray in pitch (either way) and volume (down), as a share: 0.04 is 4%.</summary>
        public float variation;

        public Clip() { }
        public Clip(string name, AudioClip clip, float variation = 0f) { this.name = name; this.clip = clip; this.variation = variation; }
    }

    public static SoundManager Instance;

    public AudioSource aSource;

    /// <summary>Looked up from the front: the first record of a name wins.</summary>
    public List<Clip> clips = new();

    // Its own stream, so varying the sounds never shifts the game's seeded draws.
    readonly System.Random jitter = new(20201);

    protected override void Awake()
    {
        GameStatics.Enter(World);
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
        OneShot(rec, 1f);
    }

    /// <summary>Plays the named clip once at <paramref name="volume"/> (0 to 1).</summary>
    public void PlayOneShot(string name, float volume)
    {
        if (Muted) return;
        var rec = Find(name);
        if (rec?.clip is null || aSource is null) return;
        aSource.Clip = rec.clip;
        OneShot(rec, volume);
    }

    /// <summary>A one-shot of the record, nudged in pitch and volume by its variation so repeats never sound identical.</summary>
    void OneShot(Clip rec, float volume)
    {
        float v = Math.Clamp(rec.variation, 0f, 0.5f);
        if (v <= 0f) { aSource.PlayOneShot(rec.clip, volume); return; }
        float pitch = 1f + v * (float)(jitter.NextDouble() * 2 - 1);
        float gain = 1f - v * (float)jitter.NextDouble();
        aSource.PlayOneShot(rec.clip, volume * gain, pitch);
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
