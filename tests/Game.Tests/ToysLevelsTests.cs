/*
 * Plays the game's toy levels in a headless world through simulated pointer input, and checks what
 * they pay and what they keep loaded. One test inspects the built list without playing it; the
 * other gives the list to the rig's level manager and loops until every level has been completed
 * twice. In each pass PlayPopits shows a level, PlayThrough works out which toy it holds and
 * presses it to completion, and the returned reward is compared with the log and the coin balance.
 * With levels built on demand, the loop also carries records of mesh and texture copies from one
 * pass to the next.
 */
using System.Collections.Generic;
using System.Linq;
using System.Numerics;
using BubbleBazaar.Engine;
using BubbleBazaar.Game;
using Xunit;

namespace BubbleBazaar.Game.Tests;

public class ToysLevelsTests
{
    /// <summary>Plays whatever toy the level holds until it completes; returns the reward it should pay.</summary>
    static int PlayThrough(ToysRig rig, GameObject level)
    {
        // Completions is parsed from the log on each read, so the count before play is what tells
        // a new completion from those of earlier levels.
        int before = rig.Completions.Count;
        bool Done() => rig.Completions.Count > before;
        int guard = 0;
        if (level.GetComponent<Popit2D>() is { } board)
        {
            foreach (var b in board.popits) rig.Tap(b.Transform.Position);
            return 2 * board.total;
        }
        if (level.GetComponentInChildren<TwoSidedBlendShapes>() is { } popit)
        {
            var cam = rig.Cam.Transform.Position;
            // Each pass presses what can be reached now, then waits a quarter of a second. A
            // two-sided toy needs several passes, because it must turn before its back faces the
            // camera. The guard gives up after 100 passes, about 25 s of waiting, and leaves the
            // caller's checks to report the missing completion.
            while (!Done() && guard++ < 100)
            {
                // A bubble's outward direction is its local -z, so a positive dot product with the
                // vector to the camera means it faces the viewer. An enabled collider alone is not
                // enough, since the back face becomes pressable while it is still turned away.
                var live = popit.Front.Concat(popit.Back)
                    .Where(b => b.GetComponent<Collider>().Enabled && Vector3.Dot(-b.Transform.Forward, cam - b.Transform.Position) > 0).ToList();
                // The list is a snapshot and each tap runs two frames, so the collider is checked
                // again right before its tap.
                foreach (var b in live) if (b.GetComponent<Collider>().Enabled) rig.Tap(Aim.Bubble(b));
                rig.Run(0.25f);
            }
            return 2 * popit.total;
        }
        if (level.GetComponent<ButtonPressManager>() is { } pad)
        {
            var keys = level.GetComponentsInChildren<Collider>().Where(c => c.CompareTag("Button")).ToList();
            // Keys are reused in turn when more ticks are needed than there are keys: with 4 keys
            // and 6 ticks the indices run 0, 1, 2, 3, 0, 1. At least one key must exist, or the
            // remainder divides by zero.
            for (int i = 0; i < pad.numberOfTickRequired; i++) rig.Tap(Aim.Collider(keys[i % keys.Count]), holdFrames: 4);
            return 2 * pad.numberOfTickRequired;
        }
        var toy = level.GetComponent<CompositeFidget>();
        Assert.NotNull(toy);
        // Each matching part is operated once; components that fit none of the cases are passed
        // over.
        foreach (var part in level.GetComponentsInChildren<StaqchaniBehaviour>())
        {
            switch (part)
            {
                case Button3D or FidgetLight:
                    rig.Tap(Aim.Collider(part.GetComponent<Collider>()), holdFrames: 4);
                    break;
                case SwitchButton sw:
                    // A switch whose Up collider is disabled is tapped on Down first and given 0.3
                    // s, so that Up can take the tap that follows.
                    if (!sw.Up.Enabled) { rig.Tap(Aim.Collider(sw.Down)); rig.Run(0.3f); }
                    rig.Tap(Aim.Collider(sw.Up));
                    rig.Run(0.3f);
                    break;
                case RotatableFidget spin:
                    // The threshold is used as a hold time in seconds; the extra 0.2 s adds about
                    // 12 frames of margin.
                    rig.Hold(Aim.Collider(spin.GetComponent<Collider>()), spin.angleRequiredToTick + 0.2f);
                    break;
            }
        }
        // Composite toys pay a flat amount, while the branches above pay twice a count held by the
        // toy.
        return toy is NutFidget ? 50 : 30;
    }

    [Fact]
    public void There_are_at_least_twelve_levels_covering_every_kind_of_toy_all_built_hidden_and_untimed()
    {
        using var rig = new ToysRig();
        var container = rig.W.Create("Levels");
        var levels = PopitLevels.Build(rig.W, container.Transform);
        Assert.True(levels.Count >= 12);
        Assert.All(levels, l => Assert.False(l.ActiveSelf));
        Assert.Contains(levels, l => l.GetComponent<Popit2D>() is not null);
        Assert.Contains(levels, l => l.GetComponent<ButtonPressManager>() is not null);
        Assert.Contains(levels, l => l.GetComponent<NutFidget>() is not null);
        Assert.Contains(levels, l => l.GetComponent<PencilFidget>() is not null);
        // The true argument brings in inactive objects, which is needed because the levels are
        // hidden at this point.
        var popits = levels.Select(l => l.GetComponentInChildren<TwoSidedBlendShapes>(true)).Where(t => t is not null).ToList();
        Assert.True(popits.Count >= 6);
        Assert.All(popits, p => Assert.True(p.isRotatable && !p.timeBased));
        // A level without a Popit2D gives null here, falls back to false and so counts as untimed.
        Assert.All(levels, l => Assert.False(l.GetComponent<Popit2D>()?.timeBased ?? false));
        Assert.Equal(levels.Count, levels.Select(l => l.Name).Distinct().Count());
    }

    // Built all at once (as previews and tests build them) or each as it shows (as the game scene does).
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Every_level_completes_comes_round_again_and_completes_again(bool onDemand)
    {
        // Both locals are filled inside the build callback, which the rig's constructor runs
        // before it returns, so they are ready below. When everything is built at once, toys stays
        // null.
        List<GameObject> levels = null;
        LevelToys toys = null;
        using var rig = new ToysRig(build: r => levels = onDemand
            ? PopitLevels.BuildOnDemand(r.W, r.W.Create("Levels").Transform, out toys)
            : PopitLevels.Build(r.W, r.W.Create("Levels").Transform));
        rig.LM.Levels = levels.ToArray();
        rig.LM.LevelToys = toys;
        // Start on the last entry, so the list wraps to its first entry before the level number
        // reaches a multiple of the count and reshuffles it.
        rig.LM.currentLevel = levels.Count - 1;
        rig.LM.level = 3;
        var completed = levels.ToDictionary(l => l, _ => 0);
        var hostCopies = new List<(Mesh mesh, FakeHostCopy copy)>();
        var textureCopies = new List<(Texture2D texture, FakeHostCopy copy)>();
        // Body textures seen disposed in any earlier pass. This set grows over the whole test,
        // while the two copy lists are refilled in each pass.
        var releasedTextures = new HashSet<Texture2D>();
        var shownOrder = new List<GameObject>();
        int plays = 0;
        while (completed.Values.Any(c => c < 2))
        {
            // The cap turns an endless rotation into a failure: 12 levels allow 60 plays, where 24
            // is the least that can finish.
            Assert.True(++plays <= levels.Count * 5, "the rotation never brought every level round twice");
            rig.LM.PlayPopits();
            rig.Frame();
            var shown = rig.LM.CurrentLevelGO;
            shownOrder.Add(shown);
            Assert.Single(levels, l => l.ActiveSelf);
            if (onDemand)
            {
                // The level left behind gave its GPU copies back at once; the one shown keeps its own.
                var drawnNow = shown.GetComponentsInChildren<Renderer>(true).Select(x => x.DrawMesh).Where(m => m is not null).ToHashSet();
                // These records come from the previous pass. A mesh may keep its copy only if the
                // level now shown draws the same mesh.
                foreach (var (mesh, copy) in hostCopies)
                    Assert.True(copy.Disposed || drawnNow.Contains(mesh), $"{mesh.Name}: the GPU copy of a dropped level was kept");
                hostCopies.Clear();
                foreach (var dm in drawnNow)
                    if (dm.HostHandle is null) hostCopies.Add((dm, (FakeHostCopy)(dm.HostHandle = new FakeHostCopy())));
                // So did its painted body: no texture of a level left behind stays uploaded or cached.
                var texturesNow = shown.GetComponentsInChildren<Renderer>(true).Select(x => x.SharedMaterial?.MainTexture).Where(t => t is not null).ToHashSet();
                foreach (var (texture, copy) in textureCopies)
                {
                    Assert.True(copy.Disposed || texturesNow.Contains(texture), $"{texture.Name}: the GPU copy of a dropped level's texture was kept");
                    // A painted body is painted afresh when its level shows again; shared art (a halo) is only uploaded again.
                    if (copy.Disposed && texture.Name.EndsWith(" body")) releasedTextures.Add(texture);
                }
                Assert.All(texturesNow, t => Assert.DoesNotContain(t, releasedTextures));
                textureCopies.Clear();
                foreach (var t in texturesNow)
                    if (t.HostHandle is null) textureCopies.Add((t, (FakeHostCopy)(t.HostHandle = new FakeHostCopy())));
                // Only the level on screen holds a toy, and a toy built again is one toy, not one on top of the last.
                Assert.All(levels.Where(l => l != shown), l => Assert.Equal(0, l.Transform.ChildCount + l.Components.Count - 1));
                Assert.True(shown.Transform.ChildCount > 0);
                Assert.True(shown.GetComponents<Popit2D>().Length <= 1 && shown.GetComponents<ButtonPressManager>().Length <= 1);
                Assert.True(shown.GetComponentsInChildren<TwoSidedBlendShapes>().Length <= 1);
            }
            int coins = rig.Coins;
            int reward = PlayThrough(rig, shown);
            // A pop-it reports completion half a second after its last press, so the log is read
            // only after 0.6 s.
            rig.Run(0.6f);
            Assert.Equal(reward, rig.Completions.Last());
            Assert.Equal(coins + reward, rig.Coins);
            completed[shown]++;
            // The completion sequence moves the level on after a second.
            rig.Run(1.2f);
        }
        // Each play must log exactly one completion; a toy that paid twice would make the two
        // counts differ.
        Assert.Equal(plays, rig.Completions.Count);
        Assert.Same(levels[^1], shownOrder[0]);
        Assert.Same(levels[0], shownOrder[1]);
        Assert.Empty(rig.W.Errors);
    }

    /// <summary>
    /// Placed in a HostHandle so the test can see whether it was released. Disposed never returns
    /// to false, so each new upload needs a new instance.
    /// </summary>
    sealed class FakeHostCopy : System.IDisposable
    {
        public bool Disposed;
        public void Dispose() => Disposed = true;
    }
}
