using System.Collections.Generic;
using System.Linq;
using System.Numerics;
using BubbleBazaar.Engine;
using BubbleBazaar.Game;

namespace BubbleBazaar.Game.Tests;

/// <summary>
/// A headless world for toys: the pop-it camera pose, optionally a level manager (completions show up in
/// "COINS" and the "Val..." log line) and a sound manager with every clip, and pointer helpers that aim
/// at world points through the main camera.
/// </summary>
public sealed class ToysRig : System.IDisposable
{
    public readonly MemorySettingsStore Store = new();
    public readonly World W;
    public readonly ScriptedInput In;
    public Camera Cam;
    public LevelManager LM;
    public SoundManager Sound;
    public const float Dt = 1f / 60f;

    public ToysRig(bool levelManager = true, bool sound = true, System.Action<ToysRig> build = null)
    {
        // A returning player: no first-run grant muddles the balance.
        Store.SetInt("FirstTime", 0);
        W = new World(Platform.Headless(Store), seed: 1) { RethrowErrors = true };
        In = (ScriptedInput)W.Platform.Input;
        W.Build(() =>
        {
            var cam = W.Create("Main Camera");
            cam.Tag = "MainCamera";
            Cam = cam.AddComponent<Camera>();
            cam.Transform.Position = GameScene.PopitCameraPosition;
            cam.Transform.LocalEulerAngles = GameScene.PopitCameraEuler;
            if (sound)
            {
                var s = W.Create("Sound");
                s.AddComponent<AudioSource>();
                Sound = s.AddComponent<SoundManager>();
                Sound.clips = SoundBank.CreateClipList();
            }
            if (levelManager)
            {
                var pose = W.Create("PopPose");
                pose.Transform.Position = GameScene.PopitCameraPosition;
                pose.Transform.LocalEulerAngles = GameScene.PopitCameraEuler;
                var lm = W.Create("LevelManager");
                LM = lm.AddComponent<LevelManager>();
                LM.defaultCamera = pose.Transform;
            }
            build?.Invoke(this);
        });
        W.Frame(Dt);
    }

    public RecordingAudioOutput Audio => (RecordingAudioOutput)W.Audio;
    public RecordingHaptics Haptics => (RecordingHaptics)W.Haptics;
    public MemoryLog Log => (MemoryLog)W.Platform.Log;
    public int Coins => Store.GetInt("COINS", 0);
    public IEnumerable<string> Clips => Audio.ClipNames;

    /// <summary>Every "Val{reward}..." completion line so far, as rewards.</summary>
    public List<int> Completions => Log.Lines.Where(l => l.StartsWith("Val")).Select(l => int.Parse(l[3..l.IndexOf('.')])).ToList();

    public void Frame(int n = 1) { for (int i = 0; i < n; i++) W.Frame(Dt); }

    /// <summary>Runs frames until <paramref name="seconds"/> of game time have passed.</summary>
    public void Run(float seconds)
    {
        float end = W.Time.Time + seconds - 1e-4f;
        while (W.Time.Time < end) W.Frame(Dt);
    }

    public Vector2 ScreenOf(Vector3 world)
    {
        var s = Cam.WorldToScreenPoint(world);
        return new Vector2(s.X, s.Y);
    }

    /// <summary>Holds the pointer at a world point for one frame, then releases it for one frame.</summary>
    public void Tap(Vector3 world, int holdFrames = 1)
    {
        In.Press(ScreenOf(world));
        Frame(holdFrames);
        In.Release();
        Frame();
    }

    public void Hold(Vector3 world, float seconds)
    {
        In.Press(ScreenOf(world));
        Run(seconds);
        In.Release();
        Frame();
    }

    public void Dispose() => W.Dispose();
}

/// <summary>Where to aim at toy parts.</summary>
public static class Aim
{
    /// <summary>The top of a bubble's dome (bubbles face their local -z).</summary>
    public static Vector3 Bubble(Component bubble) => bubble.Transform.TransformPoint(new Vector3(0, 0, -0.05f));

    /// <summary>The centre of a collider's box or sphere in world space.</summary>
    public static Vector3 Collider(Collider c) => c switch
    {
        BoxCollider b => c.Transform.TransformPoint(b.Center),
        SphereCollider s => c.Transform.TransformPoint(s.Center),
        _ => c.Transform.Position,
    };
}
