using System.Linq;
using BubbleBazaar.Engine;
using BubbleBazaar.Game;
using Xunit;

namespace BubbleBazaar.Game.Tests;

/// <summary>A press acts in the very frame that samples it: no frame of delay between the pointer and the toy.</summary>
public sealed class InputLatencyTests
{
    [Theory]
    [InlineData("Rainbow Circle")]
    [InlineData("Pink Heart")]
    public void A_bubble_pressed_turns_its_collider_off_and_starts_its_sound_in_the_sampling_frame(string levelName)
    {
        var store = new MemorySettingsStore();
        store.SetInt("Level", 3);
        using var w = new World(Platform.Headless(store, new HeadlessApp()), seed: 5);
        w.Screen.Width = 540;
        w.Screen.Height = 960;
        GameApp.Configure(w);
        w.Scenes.LoadSceneNow(GameApp.GameScene);
        var r = GameScene.Of(w);
        var input = (ScriptedInput)w.Platform.Input;
        w.Frame(1 / 60f);
        r.LevelManager.currentLevel = System.Array.FindIndex(r.LevelManager.Levels, l => l.Name == levelName);
        input.Click(((RectTransform)r.Screens.PopitButton.Transform).WorldRect.Center);
        for (int i = 0; i < 90; i++) w.Frame(1 / 60f);   // the level shows and settles

        var toy = r.LevelManager.CurrentLevelGO.GetComponentInChildren<TwoSidedBlendShapes>();
        Assert.Equal(levelName, r.LevelManager.CurrentLevelGO.Name);
        var bubble = toy.Front[toy.Front.Length / 2];
        var collider = bubble.GetComponent<Collider>();
        Assert.True(collider.Enabled);
        // The click on POP IT ended over the toy as it appeared: it pops nothing.
        Assert.Equal(0, toy.count);
        var audio = (RecordingAudioOutput)w.Audio;
        int sounds = audio.Log.Count;

        var s = w.MainCamera.WorldToScreenPoint(Aim.Bubble(bubble));
        input.Press(s.X, s.Y);
        w.Frame(1 / 60f);

        Assert.False(collider.Enabled);
        Assert.True(audio.Log.Count > sounds, "no sound started in the frame of the press");
        Assert.Equal(1, toy.count);
    }
}
