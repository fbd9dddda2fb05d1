using System.Collections.Generic;
using System.Linq;
using BubbleBazaar.Engine;
using BubbleBazaar.Game;
using Xunit;

namespace BubbleBazaar.Game.Tests;

/// <summary>The fidget levels answer the player: progress dots fill, a lit light glows, a thrown switch lights its lamp.</summary>
public class ToysFeedbackTests
{
    static (ToysRig rig, GameObject level) Level(string name)
    {
        List<GameObject> levels = null;
        var rig = new ToysRig(build: r => levels = PopitLevels.Build(r.W, r.W.Create("Levels").Transform));
        var level = levels.Single(l => l.Name == name);
        level.SetActive(true);
        rig.Frame(2);
        return (rig, level);
    }

    static int Lit(GameObject level)
    {
        var dots = level.GetComponentInChildren<ProgressDots>();
        return dots.Dots.Count(d => d.SharedMaterial == dots.Lit);
    }

    [Theory]
    [InlineData("Keypad")]
    [InlineData("Big Keypad")]
    public void A_keypads_dots_fill_one_per_press_and_empty_when_it_is_shown_again(string name)
    {
        var (rig, level) = Level(name);
        using var _ = rig;
        var pad = level.GetComponent<ButtonPressManager>();
        var keys = level.GetComponentsInChildren<Collider>().Where(c => c.CompareTag("Button")).ToList();
        Assert.Equal(pad.numberOfTickRequired, level.GetComponentInChildren<ProgressDots>().Dots.Length);
        Assert.Equal(0, Lit(level));
        for (int i = 1; i <= 3; i++)
        {
            rig.Tap(Aim.Collider(keys[i]), holdFrames: 4);
            rig.Frame();
            Assert.Equal(i, Lit(level));
        }
        level.SetActive(false);
        level.SetActive(true);
        rig.Frame();
        Assert.Equal(0, Lit(level));
    }

    [Fact]
    public void The_nuts_light_glows_with_a_halo_only_while_on_and_its_switch_lamp_lights_when_thrown()
    {
        var (rig, level) = Level("Nut Fidget");
        using var _ = rig;
        var light = level.GetComponentInChildren<FidgetLight>();
        var halo = light.GetComponent<LightHalo>().Halo;
        var sw = level.GetComponentInChildren<SwitchButton>();
        var lamp = level.GetComponentInChildren<SwitchLamp>();
        Assert.False(halo.ActiveSelf);
        Assert.Same(lamp.Off, lamp.Lamp.SharedMaterial);

        rig.Tap(Aim.Collider(light.GetComponent<Collider>()), holdFrames: 2);
        rig.Frame();
        Assert.True(halo.ActiveSelf);
        Assert.Equal(1, Lit(level));
        rig.Tap(Aim.Collider(light.GetComponent<Collider>()), holdFrames: 2);
        rig.Frame();
        Assert.False(halo.ActiveSelf);
        Assert.Equal(1, Lit(level));

        rig.Tap(Aim.Collider(sw.Up));
        rig.Run(0.3f);
        Assert.Same(lamp.On, lamp.Lamp.SharedMaterial);
        Assert.Equal(2, Lit(level));
        Assert.Contains("switch", rig.Clips);
        rig.Tap(Aim.Collider(sw.Down));
        rig.Run(0.3f);
        Assert.Same(lamp.Off, lamp.Lamp.SharedMaterial);
    }
}
