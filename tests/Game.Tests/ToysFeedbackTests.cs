/*
 * Checks the visible answers of the real fidget levels, built by PopitLevels and not from test
 * parts. Level builds the whole set, shows the one asked for and hands back its rig, which the
 * test must dispose. The tests then tap colliders and follow the result through materials, halos
 * and the number of lit progress dots. AssertGlows judges whether a lit material would look lit to
 * a player.
 */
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
        // Single throws when the name is missing or used twice, so a renamed level fails here and
        // not in a later check.
        var level = levels.Single(l => l.Name == name);
        level.SetActive(true);
        rig.Frame(2);
        return (rig, level);
    }

    /// <summary>
    /// A dot counts as lit when it uses the strip's own Lit material, so the dots need no separate
    /// state to be read.
    /// </summary>
    static int Lit(GameObject level)
    {
        var dots = level.GetComponentInChildren<ProgressDots>();
        return dots.Dots.Count(d => d.SharedMaterial == dots.Lit);
    }

    /// <summary>
    /// Whether a material reads as a glowing colour under full light: bright, and still clearly coloured rather
    /// than washed out to white (a pale glow on a pastel toy looks unlit).
    /// </summary>
    static void AssertGlows(Material m, string what)
    {
        var e = m.EffectiveEmission;
        Assert.True(e.R + e.G + e.B > 0.6f, $"{what} has no glow");
        // Adds the glow to the base colour and cuts each channel off at 1, as a screen would. A
        // colour of (0.2, 0.3, 0.1) with a glow of (0.3, 0.8, 0.2) gives (0.5, 1, 0.3): bright
        // enough, with a spread of 0.7. A result of (1, 1, 0.7) is just as bright but fails below
        // with a spread of 0.3.
        float r = MathF.Min(1, m.Color.R + e.R), g = MathF.Min(1, m.Color.G + e.G), b = MathF.Min(1, m.Color.B + e.B);
        float max = MathF.Max(r, MathF.Max(g, b)), min = MathF.Min(r, MathF.Min(g, b));
        Assert.True(max >= 0.9f, $"{what} is dim ({r:0.00}, {g:0.00}, {b:0.00})");
        // The check above has already ensured that max is at least 0.9, so the division can't meet
        // zero.
        Assert.True((max - min) / max >= 0.45f, $"{what} washes out to white ({r:0.00}, {g:0.00}, {b:0.00})");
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
        // One dot per required press; with fewer dots the last presses would have nothing to fill.
        Assert.Equal(pad.numberOfTickRequired, level.GetComponentInChildren<ProgressDots>().Dots.Length);
        Assert.Equal(0, Lit(level));
        for (int i = 1; i <= 3; i++)
        {
            rig.Tap(Aim.Collider(keys[i]), holdFrames: 4);
            rig.Frame();
            Assert.Equal(i, Lit(level));
        }
        AssertGlows(level.GetComponentInChildren<ProgressDots>().Lit, "a lit progress dot");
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
        Assert.False(lamp.Glow.ActiveSelf);

        rig.Tap(Aim.Collider(light.GetComponent<Collider>()), holdFrames: 2);
        rig.Frame();
        Assert.True(halo.ActiveSelf);
        AssertGlows(light.rendere.Material, "the lit light");
        Assert.Equal(1, Lit(level));
        rig.Tap(Aim.Collider(light.GetComponent<Collider>()), holdFrames: 2);
        rig.Frame();
        Assert.False(halo.ActiveSelf);
        // Switching the light off takes the halo away but keeps its dot, because the dots show
        // which parts have been used and not which are on.
        Assert.Equal(1, Lit(level));

        rig.Tap(Aim.Collider(sw.Up));
        // Gives the lever time to swing before the lamp is read.
        rig.Run(0.3f);
        Assert.Same(lamp.On, lamp.Lamp.SharedMaterial);
        Assert.True(lamp.Glow.ActiveSelf);
        AssertGlows(lamp.On, "the lit switch lamp");
        // The switch is the second part used, after the light.
        Assert.Equal(2, Lit(level));
        Assert.Contains("switch", rig.Clips);
        rig.Tap(Aim.Collider(sw.Down));
        rig.Run(0.3f);
        Assert.Same(lamp.Off, lamp.Lamp.SharedMaterial);
        Assert.False(lamp.Glow.ActiveSelf);
    }
}
