using System;
using System.Collections.Generic;
using System.Numerics;
using BubbleBazaar.Engine;
using BubbleBazaar.Game;

namespace BubbleBazaar.Game.Tests;

/// <summary>What a soak run saw, for its summary line.</summary>
public sealed class SoakReport
{
    public int Seed;
    public long Frames;
    public int Clicks, Taps, Drags, ListDrags, Backs, Flushes, Restarts, Crashes, Grants, SceneLoads;
    public int Successes, Refusals, Abandoned, Purchases, MaxLevel, Objects;
    public readonly SortedDictionary<string, int> Screens = new();
    public string Failure;

    public override string ToString() =>
        $"seed {Seed}: {Frames} frames, clicks {Clicks}, taps {Taps}, drags {Drags} (from the list {ListDrags}), backs {Backs}, " +
        $"ad flushes {Flushes}, restarts {Restarts}, kills {Crashes}, grants {Grants}, scene loads {SceneLoads}; trades won {Successes}, " +
        $"refused {Refusals}, abandoned {Abandoned}; purchases {Purchases}; level {MaxLevel}; objects at the end {Objects}; screens seen (per 600 frames) {string.Join(", ", System.Linq.Enumerable.Select(Screens, kv => kv.Key + " " + kv.Value))}" +
        (Failure is null ? "" : "\nFAILED: " + Failure);
}

/// <summary>
/// Plays the real game (both scenes) headless with seeded random input: clicks on live buttons, taps and holds on
/// toys' colliders, drags from the trading list up onto the table, random presses and drags, the back key, advert
/// answers and now and then a restart on the same stored settings. After every frame the stored economy is
/// checked; the first exception or broken rule stops the run with its seed and frame.
/// </summary>
public sealed class SoakDriver : IDisposable
{
    public const float Dt = 1f / 60f;

    readonly int seed;
    readonly Random rng;
    MemorySettingsStore store = new();
    readonly SoakLedger ledger;
    readonly SoakReport report;
    World world;
    HeadlessApp app;
    ScriptedInput input;
    HouseAdNetwork ads;
    long frame;
    int seenLoads = -1;
    TurnBasedTrading trading;

    // The gesture under way: the pointer follows a path of frames, then releases.
    readonly Queue<(Vector2 pos, bool held)> gesture = new();

    // Press targets, gathered again every few frames (finding them costs more than a frame).
    readonly List<Vector2> uiTargets = new(), listTargets = new(), colliderTargets = new();
    long targetsFrame = -1000;

    readonly bool restarts;

    /// <param name="restarts">false keeps one world for the whole run (quits are ignored), to see long-run growth.</param>
    public SoakDriver(int seed, bool restarts = true)
    {
        this.seed = seed;
        this.restarts = restarts;
        rng = new Random(seed);
        report = new SoakReport { Seed = seed };
        ledger = new SoakLedger(store);
        Start();
    }

    public World World => world;
    public ISettingsStore Store => store;

    void Start()
    {
        app = new HeadlessApp();
        input = new ScriptedInput();
        ads = HouseAdNetwork.Manual(seed);
        var platform = new Platform
        {
            Settings = store,
            Audio = new RecordingAudioOutput(),
            App = app,
            Haptics = new RecordingHaptics(),
            Log = new MemoryLog(),
            Input = input,
            AdNetwork = ads,
        };
        world = new World(platform, seed) { RethrowErrors = true };
        if (report.Restarts + report.Crashes > 0) Resize();
        GameApp.Configure(world);
        if (world.Scenes.ActiveSceneIndex < 0) world.Scenes.LoadSceneNow(GameApp.ConsentScene);
        seenLoads = -1;
        trading = null;
        gesture.Clear();
        targetsFrame = -1000;
    }

    // A kill: the next run starts from what was committed at this moment; nothing the old world does on its
    // way out reaches the new run's settings.
    void Crash()
    {
        report.Crashes++;
        var committed = new MemorySettingsStore();
        foreach (var kv in store.Values) committed.SetInt(kv.Key, kv.Value);
        world.Dispose();
        store = committed;
        ledger.Use(store);
        var problem = ledger.Check(null);
        if (problem is not null) { Fail("after a kill: " + problem); return; }
        Start();
    }

    void Restart()
    {
        report.Restarts++;
        world.Dispose();
        // Closing mid-trade gives the toys on the table back; the ledger sees the trade as abandoned.
        var problem = ledger.Check(null);
        if (problem is not null) { Fail("closing: " + problem); return; }
        Start();
    }

    /// <summary>Runs <paramref name="frames"/> frames; returns the report (its Failure is set on the first fault).</summary>
    public SoakReport Run(long frames)
    {
        for (long i = 0; i < frames && report.Failure is null; i++) Step();
        report.Frames = frame;
        report.Successes = ledger.Successes;
        report.Refusals = ledger.Refusals;
        report.Abandoned = ledger.Abandoned;
        report.Purchases = ledger.Purchases;
        report.Objects = CountObjects();
        return report;
    }

    int CountObjects()
    {
        int n = 0;
        void Walk(Transform t) { n++; for (int i = 0; i < t.ChildCount; i++) Walk(t.GetChild(i)); }
        foreach (var r in world.RootTransforms) Walk(r);
        return n;
    }

    void Step()
    {
        if (world.Scenes.LoadCount != seenLoads) OnSceneLoaded();
        if (gesture.Count == 0) Choose();
        if (report.Failure is not null) return;
        var (pos, held) = gesture.Dequeue();
        input.PointerPosition = pos;
        input.PointerHeld = held;
        Interrupt();
        StepFinger();

        try
        {
            world.Frame(FrameTime());
        }
        catch (Exception e)
        {
            Fail("exception: " + e);
            return;
        }
        frame++;
        if (world.Errors.Count > 0) { Fail("error: " + world.Errors[0]); return; }
        // The ad SDK keeps a listener's exception rather than crash; for the soak it is still a fault.
        lock (ads.ListenerErrors)
            if (ads.ListenerErrors.Count > 0) { Fail("ad listener: " + ads.ListenerErrors[0]); return; }

        var problem = ledger.Check(Alive(trading) ? trading : null);
        if (problem is not null) { Fail(problem); return; }
        report.MaxLevel = Math.Max(report.MaxLevel, store.GetInt(SavedKeys.Level, 0));

        if (frame % 600 == 0) Housekeeping();
        if (app.QuitRequested && restarts && report.Failure is null) Restart();
    }

    // Things that do not wait for a gesture to end: the back key, advert answers, a resized window.
    void Interrupt()
    {
        int roll = rng.Next(20_000);
        if (roll < 4) { input.Back(); report.Backs++; }
        else if (roll < 10) { ads.Flush(); report.Flushes++; }
        else if (roll < 11) Resize();
    }

    static readonly (int w, int h)[] Sizes = { (720, 1280), (540, 960), (1280, 720), (200, 200), (2560, 1440), (1080, 1920) };

    void Resize()
    {
        var (w, h) = Sizes[rng.Next(Sizes.Length)];
        world.Screen.Width = w;
        world.Screen.Height = h;
        targetsFrame = -1000;
    }

    // Mostly a steady 60 Hz, sometimes faster or slower frames and now and then a long stall.
    float FrameTime()
    {
        int roll = rng.Next(100);
        return roll < 70 ? Dt : roll < 85 ? 1f / 144f : roll < 97 ? 1f / 30f : roll < 99 ? 0.1f : 0.5f;
    }

    // A second finger on a toy now and then, held for a while.
    int fingerFrames;
    Vector2 fingerAt;

    void StepFinger()
    {
        input.Fingers.Clear();
        if (fingerFrames == 0 && colliderTargets.Count > 0 && rng.Next(400) == 0)
        {
            fingerFrames = rng.Next(1, 60);
            fingerAt = Pick(colliderTargets);
        }
        if (fingerFrames <= 0) return;
        fingerFrames--;
        input.Fingers.Add(new FingerSample { Id = 1, Position = fingerAt });
    }

    void Fail(string what) => report.Failure ??=
        $"seed {seed} frame {frame} (scene {world.Scenes.ActiveSceneName}, screens {string.Join(",", ScreensNow())}, " +
        $"{report.Restarts} restarts and {report.Crashes} kills before): {what}\nlast log lines:\n  " +
        string.Join("\n  ", LastLogLines(12));

    IEnumerable<string> LastLogLines(int n)
    {
        var lines = ((MemoryLog)world.Platform.Log).Lines;
        for (int i = Math.Max(0, lines.Count - n); i < lines.Count; i++) yield return lines[i];
    }

    static bool Alive(EngineObject o) => o is not null && o.IsAlive;

    void OnSceneLoaded()
    {
        seenLoads = world.Scenes.LoadCount;
        report.SceneLoads++;
        trading = world.FindObjectOfType<TurnBasedTrading>(true);
        ledger.KnowPrices(world.FindObjectOfType<Store>(true)?.items);
        targetsFrame = -1000;
    }

    // Logs and recordings grow with every frame; a soak keeps only the recent ones.
    void Housekeeping()
    {
        ((MemoryLog)world.Platform.Log).Clear();
        ((RecordingAudioOutput)world.Audio).Log.Clear();
        ((RecordingAudioOutput)world.Audio).Stops.Clear();
        ((RecordingHaptics)world.Haptics).Pulses.Clear();
        NoteScreen();
    }

    void NoteScreen()
    {
        foreach (var s in ScreensNow()) report.Screens[s] = report.Screens.GetValueOrDefault(s) + 1;
    }

    IEnumerable<string> ScreensNow()
    {
        if (MobileAds.For(world).Overlay.IsShowing) yield return "advert";
        if (world.Scenes.ActiveSceneIndex == GameApp.ConsentScene) { yield return "consent"; yield break; }
        var r = GameScene.Of(world);
        if (r is null) yield break;
        var sc = r.Screens;
        if (Shown(sc?.MainMenu)) yield return "menu";
        if (Shown(sc?.StoreScreen)) yield return "store";
        if (Shown(sc?.SettingsPanel)) yield return "settings";
        if (Shown(sc?.ExitScreen)) yield return "exit";
        if (Shown(sc?.Rating)) yield return "rating";
        if (Shown(sc?.TableStore)) yield return "tables";
        if (Shown(sc?.InternetChecker)) yield return "no-connection";
        if (Shown(sc?.AdTimer) || Shown(sc?.AdTimmer)) yield return "advert-wait";
        if (Shown(r.CompletionPanel)) yield return "completion";
        if (Alive(trading) && trading.GameObject.ActiveInHierarchy) yield return "trading";
        var lm = LevelManager.Instance;
        if (lm is not null && Shown(lm.CurrentLevelGO) && lm.CurrentLevelGO != trading?.GameObject) yield return "level";
    }

    static bool Shown(GameObject g) => g is not null && g.IsAlive && g.ActiveInHierarchy;

    // ---------------------------------------------------------------- choosing what to do next

    void Choose()
    {
        if (frame - targetsFrame >= 15) GatherTargets();
        MaybeGrant();

        int roll = rng.Next(1000);
        var here = input.PointerPosition;
        // Kills mid-trade are the ones that can lose a toy: make sure they happen.
        if (restarts && Alive(trading) && trading.PlayerSaledItems.Count > 0 && rng.Next(150) == 0) { Crash(); Idle(1); return; }
        // While a toy or the table is on screen, mostly play it; elsewhere, mostly press buttons.
        bool playing = inPlay;
        int clickUntil = playing ? 150 : 500;
        if (roll < 6) { input.Back(); report.Backs++; Idle(rng.Next(1, 20)); }
        else if (roll < 13) { ads.Flush(); report.Flushes++; Idle(1); }
        else if (roll < 14) { ToggleNetwork(); Idle(1); }
        else if (roll < 15 && restarts) { int r = rng.Next(20); if (r == 0) Restart(); else if (r == 1) Crash(); Idle(1); }
        else if (roll < clickUntil && uiTargets.Count > 0) { Click(Pick(uiTargets)); report.Clicks++; }
        else if (roll < clickUntil + 20 && uiTargets.Count > 0) Burst(Pick(uiTargets));
        else if (roll < clickUntil + 150 && listTargets.Count > 0) { ListDrag(Pick(listTargets)); report.ListDrags++; report.Drags++; }
        else if (roll < 880 && colliderTargets.Count > 0) { Tap(Pick(colliderTargets)); report.Taps++; }
        else if (roll < 930) { RandomDrag(); report.Drags++; }
        else if (roll < 970) { Tap(RandomPoint()); report.Taps++; }
        else Idle(rng.Next(1, 90));
        if (gesture.Count == 0) gesture.Enqueue((here, false));
    }

    Vector2 Pick(List<Vector2> list) => list[rng.Next(list.Count)] + new Vector2(rng.Next(-6, 7), rng.Next(-6, 7));

    Vector2 RandomPoint() => new(rng.Next(world.Screen.Width), rng.Next(world.Screen.Height));

    void Idle(int frames)
    {
        var at = input.PointerPosition;
        for (int i = 0; i < frames; i++) gesture.Enqueue((at, false));
    }

    void Click(Vector2 at)
    {
        int hold = rng.Next(1, 4);
        for (int i = 0; i < hold; i++) gesture.Enqueue((at, true));
        gesture.Enqueue((at, false));
        Idle(rng.Next(0, 30));
    }

    // The same button pressed again and again, as an impatient player does.
    void Burst(Vector2 at)
    {
        int n = rng.Next(2, 6);
        for (int k = 0; k < n; k++)
        {
            gesture.Enqueue((at, true));
            gesture.Enqueue((at, false));
            if (rng.Next(2) == 0) gesture.Enqueue((at, false));
            report.Clicks++;
        }
    }

    void Tap(Vector2 at)
    {
        // Mostly short presses; sometimes a long hold (timers, held buttons, spinners).
        int hold = rng.Next(4) == 0 ? rng.Next(10, 120) : rng.Next(1, 8);
        for (int i = 0; i < hold; i++) gesture.Enqueue((at, true));
        gesture.Enqueue((at, false));
        Idle(rng.Next(0, 10));
    }

    void ListDrag(Vector2 from)
    {
        // Up from the list onto the table, at a pace the toy can follow, with a little sideways wander.
        int steps = rng.Next(10, 60);
        float dy = rng.Next(4, 30), dx = rng.Next(-6, 7);
        var p = from;
        gesture.Enqueue((p, true));
        for (int i = 0; i < steps; i++)
        {
            p += new Vector2(dx + rng.Next(-3, 4), dy);
            gesture.Enqueue((p, true));
        }
        int settle = rng.Next(0, 10);
        for (int i = 0; i < settle; i++) gesture.Enqueue((p, true));
        gesture.Enqueue((p, false));
        Idle(rng.Next(0, 40));
    }

    void RandomDrag()
    {
        var p = RandomPoint();
        int steps = rng.Next(2, 80);
        var v = new Vector2(rng.Next(-40, 41), rng.Next(-40, 41));
        for (int i = 0; i < steps; i++)
        {
            gesture.Enqueue((p, true));
            p += v;
        }
        gesture.Enqueue((p, false));
    }

    void ToggleNetwork()
    {
        bool off = app.InternetReachability != NetworkReachability.NotReachable;
        app.InternetReachability = off ? NetworkReachability.NotReachable : NetworkReachability.ReachableViaLocalAreaNetwork;
        ads.Offline = off;
    }

    // Coins and toys so that the store, the trading table and the tables' locks are all reached.
    void MaybeGrant()
    {
        if (rng.Next(200) != 0) return;
        int coins = store.GetInt(CONSTANTS.COINS, 0);
        if (coins < 3000) store.SetInt(CONSTANTS.COINS, coins + 2000);
        var names = ToyCatalogue.Names;
        int total = 0;
        foreach (var n in names) total += store.GetInt(n, 0);
        if (total < 12)
            for (int k = 0; k < 4; k++)
            {
                var n = names[rng.Next(names.Count)];
                store.SetInt(n, store.GetInt(n, 0) + 1);
            }
        report.Grants++;
        ledger.Rebase(Alive(trading) ? trading : null);
    }

    bool inPlay;

    void GatherTargets()
    {
        targetsFrame = frame;
        var lm = LevelManager.Instance;
        inPlay = lm is not null && Shown(lm.CurrentLevelGO) && !Shown(GameScene.Of(world)?.CompletionPanel);
        uiTargets.Clear();
        listTargets.Clear();
        colliderTargets.Clear();
        foreach (var s in world.FindObjectsOfType<Selectable>())
            if (s.IsActiveAndEnabled && s.IsInteractable() && s.Transform is RectTransform rt && Hittable(rt, out var c))
                uiTargets.Add(c);
        foreach (var e in world.FindObjectsOfType<TradeListEntry>())
            if (e.IsActiveAndEnabled && e.Transform is RectTransform rt && Hittable(rt, out var c))
                listTargets.Add(c);
        var cam = world.MainCamera;
        if (cam is null) return;
        foreach (var col in world.FindObjectsOfType<Collider>())
        {
            if (!col.IsActiveAndEnabled) continue;
            var p = cam.WorldToScreenPoint(col.Bounds.Center);
            if (p.Z <= 0 || p.X < 0 || p.Y < 0 || p.X >= world.Screen.Width || p.Y >= world.Screen.Height) continue;
            var at = new Vector2(p.X, p.Y);
            if (world.UI.IsOverUI(at)) continue;
            colliderTargets.Add(at);
        }
    }

    // A press at the rectangle's centre reaches this object (nothing drawn above it takes the pointer).
    bool Hittable(RectTransform rt, out Vector2 centre)
    {
        var r = rt.WorldRect;
        centre = r.Center;
        if (r.Width <= 0 || r.Height <= 0) return false;
        if (centre.X < 0 || centre.Y < 0 || centre.X >= world.Screen.Width || centre.Y >= world.Screen.Height) return false;
        var g = world.UI.RaycastGraphic(centre);
        for (var t = g?.Transform; t is not null; t = t.Parent)
            if (t == rt) return true;
        return false;
    }

    public void Dispose() => world?.Dispose();
}
