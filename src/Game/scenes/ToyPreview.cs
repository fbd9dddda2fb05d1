/*
 * Sets up a scene with a camera, three lights, one toy and its icon, then poses the toy so that a
 * chosen stage of play can be looked at without playing. TryParse turns a text argument into the
 * index and stage that Build takes. Build creates the scene and hands the toy and stage name to a
 * PreviewStage, which waits a few frames and then writes the pose directly into the toy's
 * components, once.
 */
using System.Numerics;
using BubbleBazaar.Engine;

namespace BubbleBazaar.Game;

/// <summary>
/// A development scene that shows one pop-it level on its own under the pop-it camera, in one of three
/// stages: as built ("before"), part-pressed ("press") or turned over / fully used ("turned"). Used to
/// look at the toys in a real window.
/// </summary>
public static class ToyPreview
{
    public static readonly string[] Stages = { "before", "press", "turned" };

    /// <summary>Reads "INDEX" or "INDEX:STAGE" (a level number, -1 for the dimple toy, and one of <see cref="Stages"/>).</summary>
    public static bool TryParse(string text, out int index, out string stage)
    {
        // Null counts as empty text and fails the number parse. "5" gives level 5 in stage
        // "before", "-1:turned" the dimple toy turned, while "5:" is refused because its stage is
        // empty.
        var parts = (text ?? "").Split(':');
        stage = parts.Length > 1 ? parts[1] : "before";
        if (parts.Length > 2 || !int.TryParse(parts[0], System.Globalization.NumberStyles.AllowLeadingSign, System.Globalization.CultureInfo.InvariantCulture, out index))
        {
            // With more than two parts the number parse is skipped, so the out parameter still
            // needs a value here.
            index = 0;
            return false;
        }
        // An index out of range returns false but keeps its parsed value, so callers must check
        // the result first.
        return index >= -1 && index < ToyDesigns.Levels.Count && Array.IndexOf(Stages, stage) >= 0;
    }

    static void AddLight(World world, string name, Vector3 euler, string hex, float intensity)
    {
        var go = world.Create(name);
        go.Transform.LocalEulerAngles = euler;
        var l = go.AddComponent<Light>();
        l.Color = Color.FromHex(hex);
        l.Intensity = intensity;
    }

    public static void Build(World world, int index, string stage)
    {
        var cam = world.Create("Main Camera");
        cam.Tag = "MainCamera";
        cam.AddComponent<Camera>();
        cam.Transform.Position = GameScene.PopitCameraPosition;
        cam.Transform.LocalEulerAngles = GameScene.PopitCameraEuler;
        // The game scene's lights, so the toys look here as they do in play.
        world.RenderSettings.Ambient = new Color(0.52f, 0.47f, 0.50f);
        world.RenderSettings.BackgroundTop = Theme.BackgroundTop;
        world.RenderSettings.BackgroundBottom = Theme.BackgroundBottom;
        AddLight(world, "Key Light", new Vector3(48f, 28f, 0f), "#FFF0DE", 1.0f);
        AddLight(world, "Fill Light", new Vector3(18f, -52f, 0f), "#E3E9FF", 0.38f);
        AddLight(world, "Rim Light", new Vector3(30f, 180f, 0f), "#FFE3F1", 0.25f);

        var levels = PopitLevels.Build(world, world.Create("Levels").Transform);
        // The same index picks the model here and the design for the icon below, so both lists
        // must keep the same order. Clamping covers callers that skip TryParse.
        var level = index < 0 ? PopitLevels.BuildSimpleDimple(world, null) : levels[Math.Clamp(index, 0, levels.Count - 1)];
        level.SetActive(true);
        // The icon beside it, as the store and menu show it.
        var design = index < 0 ? ToyDesigns.SimpleDimple : ToyDesigns.Levels[Math.Clamp(index, 0, ToyDesigns.Levels.Count - 1)];
        var canvas = world.CreateUI("Preview Canvas");
        canvas.AddComponent<Canvas>();
        var icon = ToyIcons.Paint(design, ToyIcons.Size);
        UiKit.Image(canvas.Transform, "Icon", new Sprite(icon, name: icon.Name), Color.White, UiKit.TopLeft, new Vector2(220), new Vector2(120, -120));
        var driver = world.Create("Preview Stage").AddComponent<PreviewStage>();
        driver.Level = level;
        driver.Stage = stage;
        world.Log($"preview: {level.Name} ({stage})");
    }
}

/// <summary>Puts the previewed toy into its stage once it has started.</summary>
public sealed class PreviewStage : Behaviour
{
    public GameObject Level;
    public string Stage = "before";
    int frames;

    protected override void Update()
    {
        // Acts on the third update only, leaving the toy's own components time to start first.
        // Running once matters because several poses below are relative moves that would add up.
        if (++frames != 3 || Stage == "before") return;
        bool turned = Stage == "turned";
        if (Level.GetComponentInChildren<TwoSidedBlendShapes>() is { } p)
        {
            // Part-pressed takes every third bubble, alternating full and half depth: 0 at 100, 3
            // at 50, 6 at 100. Turned presses them all fully.
            for (int i = 0; i < p.Front.Length; i++)
                if (turned || i % 3 == 0) p.Front[i].SetBlendShapeWeight(0, turned ? 100 : i % 2 == 0 ? 100 : 50);
            if (turned && p.isRotatable && p.Rotatable is not null)
            {
                p.Rotatable.Rotation = MathX.Euler(0, 180, 0);
                // The back now faces the camera, so every fourth bubble there is pressed to show
                // both states.
                for (int i = 0; i < p.Back.Length; i += 4) p.Back[i].SetBlendShapeWeight(0, 100);
            }
        }
        // Part-pressed hides pieces 0, 3, 6 and so on; turned hides all except multiples of five.
        if (Level.GetComponent<Popit2D>() is { } board)
            for (int i = 0; i < board.popits.Length; i += turned ? 1 : 3)
                if (!turned || i % 5 != 0) board.popits[i].GameObject.SetActive(false);
        // Each button sinks by its own snap distance against the axis it snaps towards, with up as
        // the default.
        foreach (var b in Level.GetComponentsInChildren<Button3D>())
            b.Transform.Position -= (b.SnapTowards switch { Axis.Right => b.Transform.Right, Axis.Forward => b.Transform.Forward, _ => b.Transform.Up }) * b.snap;
        foreach (var l in Level.GetComponentsInChildren<FidgetLight>())
        {
            l.rendere?.Material.EnableKeyword(Material.EmissionKeyword);
            l.light = true;
        }
        // Integer division rounds half down, so 5 required presses give a count of 2.
        if (Level.GetComponent<ButtonPressManager>() is { } pad) pad.count = turned ? pad.numberOfTickRequired : pad.numberOfTickRequired / 2;
        if (Level.GetComponent<CompositeFidget>() is { } fidget) fidget.count = turned ? fidget.numberOfClickedRequired : fidget.numberOfClickedRequired / 2;
        foreach (var s in Level.GetComponentsInChildren<SwitchButton>())
        {
            s.Transform.LocalEulerAngles = new Vector3(-15, 0, 0);
            s.Up.Enabled = false;
            s.Down.Enabled = true;
        }
        foreach (var s in Level.GetComponentsInChildren<SpinWhileHeld>())
            s.Model?.Rotate(new Vector3(0, 50, 0));
        int keyN = 0;
        // The counter advances only on colliders tagged Button, so the first, fifth and ninth of
        // those sink, whatever other colliders lie between.
        foreach (var c in Level.GetComponentsInChildren<Collider>())
            if (c.CompareTag("Button") && keyN++ % 4 == 0) c.Transform.Position -= c.Transform.Up * 0.1f;
    }
}
