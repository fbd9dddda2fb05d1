using System.Collections.Generic;
using System.Linq;
using System.Numerics;
using BubbleBazaar.Engine;
using Xunit;

namespace BubbleBazaar.Game.Tests;

/// <summary>The ways a player can press something: the mouse, keys, the pad's D-pad focus, the pad's cursor.</summary>
public enum Via { Pointer, Keys, PadFocus, PadCursor }

/// <summary>
/// The real game scene headless, pressed through one input kind. Every press goes through the engine's
/// input layer (the scripted host sample), so keys and pad take the same path a player's would.
/// </summary>
sealed class NoMouseRig : System.IDisposable
{
    public const float Dt = 1f / 60f;
    public readonly MemorySettingsStore Store;
    public readonly World W;
    public readonly Via Via;
    readonly List<FocusTarget> targets = new();

    public NoMouseRig(Via via, MemorySettingsStore store = null, bool consent = false)
    {
        Via = via;
        Store = store ?? new MemorySettingsStore();
        W = new World(Platform.Headless(Store), seed: 3);
        W.Screen.Width = 540;
        W.Screen.Height = 960;
        W.RethrowErrors = true;
        GameApp.Configure(W);
        if (!consent) W.Scenes.LoadSceneNow(GameApp.GameScene);
        if (via is Via.PadFocus or Via.PadCursor) In.Pad.Connected = true;
        Frames(3);
    }

    public ScriptedInput In => (ScriptedInput)W.Platform.Input;
    public FocusNavigator Focus => W.Input.Focus;
    public GameScene.Refs R => GameScene.Of(W);
    public int Coins => Store.GetInt("COINS", 0);

    public void Frames(int n) { for (int i = 0; i < n; i++) W.Frame(Dt); }

    public void Run(float seconds) => Frames((int)System.MathF.Ceiling(seconds / Dt));

    public List<FocusTarget> Targets()
    {
        Frames(1);
        Focus.Targets.Gather(targets);
        return targets.ToList();
    }

    /// <summary>The target for a control or collider, which must be reachable now.</summary>
    public FocusTarget Target(Component c)
    {
        var t = Targets().FirstOrDefault(x => x.Control == c);
        Assert.True(t.Control is not null, $"{c.GameObject.Name} cannot be reached");
        return t;
    }

    public void Press(Component c, float hold = 0) => Press(Target(c), hold);

    /// <summary>Presses a target, holding it for <paramref name="hold"/> seconds (at least one frame), and lets go.</summary>
    public void Press(FocusTarget t, float hold = 0)
    {
        int frames = System.Math.Max(1, (int)System.MathF.Round(hold / Dt));
        switch (Via)
        {
            case Via.Pointer:
                In.Press(t.Point);
                Frames(frames);
                In.Release();
                Frames(1);
                break;
            case Via.Keys:
                if (!FocusWithTab(t.Control)) return;
                In.KeyDown(NavKeys.Submit);
                Frames(frames);
                In.KeyUp(NavKeys.Submit);
                Frames(1);
                break;
            case Via.PadFocus:
                if (!FocusWithDPad(t.Control)) return;
                HoldA(frames);
                break;
            case Via.PadCursor:
                CursorTo(t.Point);
                HoldA(frames);
                break;
        }
    }

    /// <summary>Presses at a target and moves the press by <paramref name="by"/> screen pixels before letting go.</summary>
    public void Drag(FocusTarget t, Vector2 by, int frames = 40)
    {
        switch (Via)
        {
            case Via.Pointer:
                In.Press(t.Point);
                Frames(1);
                for (int i = 1; i <= frames; i++) { In.MoveTo(t.Point + by * (i / (float)frames)); Frames(1); }
                In.Release();
                Frames(1);
                break;
            case Via.Keys:
            case Via.PadFocus:
                Assert.True(Via == Via.Keys ? FocusWithTab(t.Control) : FocusWithDPad(t.Control), $"{t.Control.GameObject.Name} went away");
                var hold = Via == Via.Keys ? NavKeys.Submit : NavKeys.None;
                // Arrows held during the press move it (up here) at the navigator's drag speed.
                int n = (int)System.MathF.Ceiling(System.MathF.Abs(by.Y) / (Focus.DragSpeed * W.Screen.Height * Dt));
                if (Via == Via.Keys) { In.KeyDown(NavKeys.Submit); Frames(1); In.KeyDown(by.Y > 0 ? NavKeys.Up : NavKeys.Down); }
                else { In.Pad.Held = PadButtons.A; Frames(1); In.Pad.Held = PadButtons.A | (by.Y > 0 ? PadButtons.DPadUp : PadButtons.DPadDown); }
                Frames(n);
                In.KeyUp(NavKeys.Arrows);
                In.KeyUp(NavKeys.Submit);
                In.Pad.Held = PadButtons.None;
                Frames(1);
                break;
            case Via.PadCursor:
                CursorTo(t.Point);
                In.Pad.Held = PadButtons.A;
                Frames(1);
                var target = t.Point + by;
                StickTo(target);
                In.Pad.Held = PadButtons.None;
                Frames(1);
                break;
        }
    }

    void HoldA(int frames)
    {
        In.Pad.Held = PadButtons.A;
        Frames(frames);
        In.Pad.Held = PadButtons.None;
        Frames(1);
    }

    // False when the target went away on its own meanwhile (a toy turning over): the caller picks again.
    bool FocusWithTab(Component c)
    {
        for (int i = 0; i < 200; i++)
        {
            if (Focus.RingVisible && Focus.Focused.Control == c) return true;
            if (i % 10 == 9 && !Targets().Any(x => x.Control == c)) return false;
            In.Tap(NavKeys.Tab);
            Frames(1);
        }
        Assert.Fail($"Tab never reached {c.GameObject.Name}");
        return false;
    }

    static readonly (PadButtons button, Vector2 dir)[] DPad =
    {
        (PadButtons.DPadUp, Vector2.UnitY), (PadButtons.DPadDown, -Vector2.UnitY),
        (PadButtons.DPadLeft, -Vector2.UnitX), (PadButtons.DPadRight, Vector2.UnitX),
    };

    // Steer the focus with the D-pad along the shortest way the navigator's own moves allow, so a target
    // that no D-pad path reaches fails here.
    bool FocusWithDPad(Component c)
    {
        var trail = new List<string>();
        for (int i = 0; i < 100; i++)
        {
            if (Focus.RingVisible && Focus.Focused.Control == c) return true;
            if (!Focus.RingVisible) { TapDPad(PadButtons.DPadDown); continue; }
            var all = Targets();
            int from = all.FindIndex(t => t.Control == Focus.Focused.Control), goal = all.FindIndex(t => t.Control == c);
            if (goal < 0) return false;
            var first = FirstMove(all, from, goal);
            Assert.True(first != PadButtons.None, $"no D-pad path from {Focus.Focused.Control?.GameObject.Name} to {c.GameObject.Name}");
            trail.Add(Focus.Focused.Control?.GameObject.Name);
            TapDPad(first);
        }
        Assert.Fail($"The D-pad never reached {c.GameObject.Name}: {string.Join(" > ", trail.Take(12))}");
        return false;
    }

    static PadButtons FirstMove(List<FocusTarget> all, int from, int goal)
    {
        if (from < 0) return PadButtons.None;
        var firstStep = new PadButtons[all.Count];
        var seen = new bool[all.Count];
        var queue = new Queue<int>();
        seen[from] = true;
        queue.Enqueue(from);
        while (queue.Count > 0)
        {
            int at = queue.Dequeue();
            if (at == goal) return firstStep[at];
            foreach (var (button, dir) in DPad)
            {
                int next = FocusTargets.InDirection(all, all[at], dir);
                if (next < 0 || seen[next]) continue;
                seen[next] = true;
                firstStep[next] = at == from ? button : firstStep[at];
                queue.Enqueue(next);
            }
        }
        return PadButtons.None;
    }

    void TapDPad(PadButtons b)
    {
        In.Pad.Held = b;
        Frames(1);
        In.Pad.Held = PadButtons.None;
        Frames(1);
    }

    void CursorTo(Vector2 p)
    {
        // Any tilt shows the cursor first.
        if (!Focus.Cursor.Visible) { In.Pad.LeftStick = new Vector2(0.3f, 0); Frames(1); }
        StickTo(p);
    }

    // Tilt the stick towards a point, less as it nears, until the cursor is on it.
    void StickTo(Vector2 p)
    {
        float maxStep = Focus.Cursor.Speed * W.Screen.Height * Dt;
        for (int i = 0; i < 600; i++)
        {
            var d = p - Focus.Cursor.Position;
            float dist = d.Length();
            if (dist < 1.5f) { In.Pad.LeftStick = Vector2.Zero; return; }
            float k = System.MathF.Sqrt(System.MathF.Min(1f, dist / maxStep));
            In.Pad.LeftStick = d / dist * (PadCursor.DeadZone + (1 - PadCursor.DeadZone) * k);
            Frames(1);
        }
        Assert.Fail("The cursor never reached its point");
    }

    public void Dispose() => W.Dispose();
}
