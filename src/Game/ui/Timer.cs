using System.Globalization;
using BubbleBazaar.Engine;

namespace BubbleBazaar.Game;

/// <summary>A radial countdown: the fill grows as time runs out, the label shows the seconds left.</summary>
public sealed class Timer : Behaviour
{
    public Image timer;
    public Action OnTimerCompleteCallback;
    public bool timerStarted;
    /// <summary>The end moment on the game clock (start + duration).</summary>
    public double totalTime;
    /// <summary>Seconds remaining.</summary>
    public float currentTime;
    public Text text;

    public const float DefaultSeconds = 10f;

    // The countdown's own length, so the fill runs from empty to full over it.
    float duration = DefaultSeconds;

    protected override void Start()
    {
        timerStarted = true;
        duration = DefaultSeconds;
        totalTime = Time.TimeAsDouble + DefaultSeconds;
    }

    public void Tick(Action callback, float time)
    {
        OnTimerCompleteCallback = callback;
        timerStarted = true;
        duration = time;
        totalTime = Time.TimeAsDouble + time;
    }

    protected override void Update()
    {
        if (!timerStarted) return;
        currentTime = (float)(totalTime - Time.TimeAsDouble);
        if (text is not null) text.Value = MathF.Max(0f, currentTime).ToString("00", CultureInfo.InvariantCulture);
        if (timer is not null) timer.FillAmount = duration > 0 ? 1f - currentTime / duration : 1f;
        if (currentTime <= 0f)
        {
            timerStarted = false;
            OnTimerCompleteCallback?.Invoke();
        }
    }
}
