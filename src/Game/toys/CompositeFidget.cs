using BubbleBazaar.Engine;

namespace BubbleBazaar.Game;

/// <summary>
/// A toy built from parts (buttons, lights, switches, spinners); each part reports its first use through
/// <see cref="Clicked"/>, and the level completes when enough parts have reported.
/// </summary>
public abstract class CompositeFidget : StaqchaniBehaviour, ICountingToy
{
    public int numberOfClickedRequired = 3;
    public int count;

    /// <summary>The coins the level pays.</summary>
    protected abstract int Reward { get; }

    bool initialized;

    protected override void Start() => initialized = true;

    /// <summary>A level shown again starts unplayed: no reports counted (the parts untick themselves).</summary>
    protected override void OnEnable()
    {
        if (initialized) count = 0;
    }

    int ICountingToy.Done => count;
    int ICountingToy.Required => numberOfClickedRequired;

    public override void Clicked()
    {
        count++;
        if (count == numberOfClickedRequired) ToyCalls.LevelComplete(Reward, true);
        Log(count.ToString());
    }

    /// <summary>Lets every part report again; the count of reports keeps its value.</summary>
    public override void Reset()
    {
        foreach (var part in GetComponentsInChildren<StaqchaniBehaviour>())
            if (part != this && part.IsActiveAndEnabled) part.Reset();
    }
}
