using BubbleBazaar.Engine;

namespace BubbleBazaar.Game;

/// <summary>The settings panel: sound and vibration switches, stored as 0 (on) or 1 (off).</summary>
public sealed class Setting : Behaviour
{
    public Toggle SoundToggle;
    public Toggle VibrationToggle;

    /// <summary>The sound row's speaker (optional): crossed out while sound is off.</summary>
    public Image SoundIcon;

    protected override void OnEnable()
    {
        // Show the stored state without writing it back: a stored value other than 0 or 1 stays as it is.
        SoundToggle?.SetIsOnWithoutNotify(Settings.GetInt(CONSTANTS.SOUND, 0) == 0);
        VibrationToggle?.SetIsOnWithoutNotify(Settings.GetInt(CONSTANTS.VIBRATION, 0) == 0);
        ShowSpeaker(Settings.GetInt(CONSTANTS.SOUND, 0) == 0);
    }

    public void OnToggleSound(bool on)
    {
        Settings.SetInt(CONSTANTS.SOUND, on ? 0 : 1);
        ShowSpeaker(on);
    }

    void ShowSpeaker(bool on)
    {
        if (SoundIcon is not null) SoundIcon.Sprite = UiIcons.Icon(on ? UiIcons.SpeakerOn : UiIcons.SpeakerOff);
    }

    public void OnToggleVibration(bool on) => Settings.SetInt(CONSTANTS.VIBRATION, on ? 0 : 1);
}
