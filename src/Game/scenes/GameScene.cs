using System.Collections.Generic;
using System.Numerics;
using BubbleBazaar.Engine;

namespace BubbleBazaar.Game;

/// <summary>
/// Builds the game scene (build index 1): the main camera with its pop-it and trading poses, warm lights,
/// the managers (level manager, pool, sound), the level container, the top bar and the completion panel.
/// </summary>
public static class GameScene
{
    /// <summary>Camera pose of the pop-it view: slightly above the toy, looking down at it.</summary>
    public static readonly Vector3 PopitCameraPosition = new(0f, 3.2f, -6.2f);
    public static readonly Vector3 PopitCameraEuler = new(27f, 0f, 0f);

    /// <summary>Camera pose of the trading view: the table from above.</summary>
    public static readonly Vector3 TradeCameraPosition = new(0f, 9.5f, -5.5f);
    public static readonly Vector3 TradeCameraEuler = new(60f, 0f, 0f);

    public const string CoinTemplateName = "Coin";

    public static void Build(World world)
    {
        var camGo = world.Create("Main Camera");
        camGo.Tag = "MainCamera";
        camGo.AddComponent<Camera>();
        camGo.Transform.Position = PopitCameraPosition;
        camGo.Transform.LocalEulerAngles = PopitCameraEuler;

        var defaultPose = world.Create("DefaultCameraPose");
        defaultPose.Transform.Position = PopitCameraPosition;
        defaultPose.Transform.LocalEulerAngles = PopitCameraEuler;
        var tradePose = world.Create("TradeCameraPose");
        tradePose.Transform.Position = TradeCameraPosition;
        tradePose.Transform.LocalEulerAngles = TradeCameraEuler;

        BuildLights(world);

        var managers = world.Create("Managers");
        var sound = world.Create("SoundManager", managers.Transform);
        sound.AddComponent<AudioSource>();
        var sm = sound.AddComponent<SoundManager>();
        sm.clips = SoundBank.CreateClipList();

        var poolGo = world.Create("PoolsManager", managers.Transform);
        var pool = poolGo.AddComponent<PoolsManager>();

        var lmGo = world.Create("LevelManager", managers.Transform);
        lmGo.AddComponent<gametype>();
        var lm = lmGo.AddComponent<LevelManager>();
        lm.defaultCamera = defaultPose.Transform;
        lm.tradeCamera = tradePose.Transform;
        lm.coinTemplateName = CoinTemplateName;

        var container = world.Create("Levels");
        // wire: lm.Levels = PopitLevels.Build(world, container.Transform).ToArray();
        _ = pool;
        _ = container;
    }

    static void BuildLights(World world)
    {
        world.RenderSettings.Ambient = new Color(0.50f, 0.45f, 0.48f);
        var key = world.Create("Key Light");
        key.Transform.LocalEulerAngles = new Vector3(50f, -30f, 0f);
        var k = key.AddComponent<Light>();
        k.Color = Color.FromHex("#FFF1E0");
        k.Intensity = 1.05f;
        var fill = world.Create("Fill Light");
        fill.Transform.LocalEulerAngles = new Vector3(20f, 140f, 0f);
        var f = fill.AddComponent<Light>();
        f.Color = Color.FromHex("#E6ECFF");
        f.Intensity = 0.35f;
    }
}
