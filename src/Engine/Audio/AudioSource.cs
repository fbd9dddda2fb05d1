namespace BubbleBazaar.Engine;

/// <summary>
/// Plays clips on the world's audio output: <see cref="PlayOneShot"/> starts an overlapping one-shot
/// (the loop flag does not apply); <see cref="Play"/> starts the source's own playback of <see cref="Clip"/>
/// with <see cref="Loop"/>, replacing any earlier own playback.
/// </summary>
public sealed class AudioSource : Component
{
    static int nextId;
    int id = System.Threading.Interlocked.Increment(ref nextId);

    public AudioClip? Clip;
    public bool Loop;
    public float Volume = 1f;
    public bool IsPlaying { get; private set; }
    public bool IsPaused { get; private set; }

    public int SourceId => id;

    /// <summary>Plays <paramref name="clip"/> once; <paramref name="pitch"/> is a speed ratio, kept within half to double.</summary>
    public void PlayOneShot(AudioClip clip, float volumeScale = 1f, float pitch = 1f)
    {
        if (clip is null) return;
        if (!(pitch > 0)) pitch = 1f;
        World.Audio?.PlayOneShot(clip, Math.Clamp(volumeScale * Volume, 0f, 1f), Math.Clamp(pitch, 0.5f, 2f));
    }

    public void Play()
    {
        if (Clip is null) return;
        World.Audio?.Play(id, Clip, Loop, Math.Clamp(Volume, 0f, 1f));
        IsPlaying = true;
        IsPaused = false;
    }

    public void Stop()
    {
        World.Audio?.Stop(id);
        IsPlaying = false;
        IsPaused = false;
    }

    public void Pause()
    {
        if (!IsPlaying) return;
        World.Audio?.Pause(id);
        IsPaused = true;
    }

    public void UnPause()
    {
        if (!IsPaused) return;
        World.Audio?.Resume(id);
        IsPaused = false;
    }

    protected internal override void OnCloned(Component original)
    {
        id = System.Threading.Interlocked.Increment(ref nextId);
        IsPlaying = IsPaused = false;
    }

    protected internal override void OnDestroy() { if (IsPlaying) Stop(); }
}
