using System.Numerics;
using BubbleBazaar.Engine;

namespace BubbleBazaar.Game;

/// <summary>
/// Builds the press-and-click toys: the keypad and the two composite fidgets. They are modelled lying
/// flat (their faces look up, +y) and their root is tipped towards the pop-it camera.
/// </summary>
public static class FidgetToyFactory
{
    /// <summary>
    /// Tips a flat-built toy up towards the pop-it camera, stopping short of face-on so that the sides of
    /// its keys and nuts show.
    /// </summary>
    public static Vector3 FaceCameraEuler => new(GameScene.PopitCameraEuler.X - 90f + 25f, 0f, 0f);

    static GameObject Part(World world, Transform parent, string name, Mesh mesh, Material mat, Vector3 localPos, bool shadow = false)
    {
        var go = world.Create(name, parent);
        go.Transform.LocalPosition = localPos;
        if (mesh is not null)
        {
            var mr = go.AddComponent<MeshRenderer>();
            mr.Mesh = mesh;
            mr.SharedMaterial = mat;
            mr.CastShadow = shadow;
        }
        return go;
    }

    /// <summary>A keypad of big round-cornered keys tagged "Button"; every press counts.</summary>
    public static ButtonPressManager BuildKeypad(World world, GameObject root, int columns, int rows, int pressesRequired, Color plate)
    {
        const float key = 0.66f, gap = 0.16f, plateThickness = 0.3f, keyHeight = 0.24f;
        float w = columns * key + (columns + 1) * gap + 0.1f, d = rows * key + (rows + 1) * gap + 0.1f;
        var toy = world.Create("Keypad", root.Transform);
        toy.Transform.LocalEulerAngles = FaceCameraEuler;
        // The plate runs on past the far row of keys to carry the progress dots.
        const float strip = 0.34f;
        Part(world, toy.Transform, "Plate", ToyShapes.Slab(PopitOutline.RoundedRect(w, d + strip, 0.36f), plateThickness), ToyMaterials.Silicone(plate), new Vector3(0, 0, strip / 2f), shadow: true);
        var keyMesh = ToyShapes.Slab(PopitOutline.RoundedRect(key, key, 0.2f), keyHeight);
        var wellMesh = ToyShapes.Slab(PopitOutline.RoundedRect(key + 0.08f, key + 0.08f, 0.24f), 0.04f);
        var wellMat = ToyMaterials.Silicone(plate.Scaled(0.7f));
        int n = 0;
        for (int r = 0; r < rows; r++)
            for (int c = 0; c < columns; c++, n++)
            {
                // The plate lies in x-z; rows run away from the viewer along +z.
                var at = new Vector3((c - (columns - 1) / 2f) * (key + gap), 0, ((rows - 1) / 2f - r) * (key + gap));
                Part(world, toy.Transform, "Well " + n, wellMesh, wellMat, at + new Vector3(0, plateThickness / 2f, 0));
                var k = Part(world, toy.Transform, "Key " + n, keyMesh, ToyMaterials.Silicone(ToyMaterials.RainbowRow(n % ToyMaterials.Rainbow.Length, ToyMaterials.Rainbow.Length)),
                    at + new Vector3(0, plateThickness / 2f + keyHeight / 2f + 0.04f, 0));
                k.Tag = "Button";
                var box = k.AddComponent<BoxCollider>();
                box.Size = new Vector3(key, keyHeight, key);
            }
        var bpm = root.AddComponent<ButtonPressManager>();
        bpm.numberOfTickRequired = pressesRequired;
        AddProgressDots(world, toy.Transform, bpm, new Vector3(0, plateThickness / 2f, d / 2f + strip / 2f - 0.04f), w - 0.5f);
        return bpm;
    }

    /// <summary>A metal bolt with three hex nuts to press, a light, a switch and a spinner on a soft base.</summary>
    public static NutFidget BuildNut(World world, GameObject root, Color baseColour)
    {
        var toy = world.Create("Nut Fidget", root.Transform);
        toy.Transform.LocalEulerAngles = FaceCameraEuler;
        const float baseT = 0.36f, top = baseT / 2f;
        Part(world, toy.Transform, "Base", ToyShapes.Slab(PopitOutline.RoundedRect(2.5f, 2.3f, 0.5f), baseT), ToyMaterials.Silicone(baseColour), Vector3.Zero, shadow: true);
        var metal = ToyMaterials.Metal();

        // The bolt lies along x across the far half, its head on the left; the nuts are threaded on it.
        const float boltY = top + 0.28f;
        var bolt = Part(world, toy.Transform, "Bolt", ToyShapes.RoundedCylinder(0.13f, 1.9f, 0.04f, 24), metal, new Vector3(0.95f, boltY, 0.5f));
        bolt.Transform.LocalEulerAngles = new Vector3(0, 0, 90);
        var head = Part(world, toy.Transform, "Bolt Head", ToyShapes.HexPrism(0.3f, 0.22f), metal, new Vector3(-0.95f, boltY, 0.5f));
        head.Transform.LocalEulerAngles = new Vector3(0, 0, -90);
        var nutMesh = ToyShapes.HexPrism(0.27f, 0.3f, "nut");
        var nutMats = new[] { ToyMaterials.Silicone(ToyMaterials.Sky), ToyMaterials.Silicone(ToyMaterials.Lemon), ToyMaterials.Silicone(ToyMaterials.Peach) };
        for (int i = 0; i < 3; i++)
        {
            // Turned onto the bolt, a nut's own right points up out of the toy: it sinks along it.
            var nut = Part(world, toy.Transform, "Nut " + i, nutMesh, nutMats[i], new Vector3(-0.3f + i * 0.55f, boltY, 0.5f));
            nut.Transform.LocalEulerAngles = new Vector3(0, 0, 90);
            var b = nut.AddComponent<Button3D>();
            b.SnapTowards = Axis.Right;
            // Deep enough to see from the camera: most of the nut sinks along the bolt's thread.
            b.snap = 0.2f;
            var box = nut.AddComponent<BoxCollider>();
            box.Center = new Vector3(0, 0.15f, 0);
            box.Size = new Vector3(0.54f, 0.3f, 0.54f);
        }

        AddLight(world, toy.Transform, new Vector3(-0.72f, top, -0.45f), ToyMaterials.Amber);
        AddSwitch(world, toy.Transform, new Vector3(0.05f, top, -0.45f));
        AddSpinner(world, toy.Transform, new Vector3(0.78f, top, -0.45f), 0.34f, ToyMaterials.Berry);

        var nf = root.AddComponent<NutFidget>();
        nf.numberOfClickedRequired = 6;
        AddProgressDots(world, toy.Transform, nf, new Vector3(0, top, -0.98f), 1.6f);
        return nf;
    }

    /// <summary>A fat pencil with three buttons along its side, a switch and a spinner at the eraser end.</summary>
    public static PencilFidget BuildPencil(World world, GameObject root)
    {
        var toy = world.Create("Pencil Fidget", root.Transform);
        toy.Transform.LocalEulerAngles = FaceCameraEuler;
        const float r = 0.56f, length = 2.4f;
        float topY = r * 0.866f;
        // The pencil's axis runs along x; the hex prism is turned onto its side.
        var body = Part(world, toy.Transform, "Body", ToyShapes.HexPrism(r, length, "pencil body"), ToyMaterials.Silicone(ToyMaterials.Lemon), new Vector3(0.75f, 0, 0), shadow: true);
        body.Transform.LocalEulerAngles = new Vector3(0, 0, 90);
        var wood = Part(world, toy.Transform, "Tip", ToyShapes.Cone(r * 0.95f, 0.7f), ToyMaterials.Silicone(Color.FromHex("#F6D2A8")), new Vector3(0.75f, 0, 0));
        wood.Transform.LocalEulerAngles = new Vector3(0, 0, -90);
        var lead = Part(world, toy.Transform, "Lead", ToyShapes.Cone(r * 0.32f, 0.25f), ToyMaterials.GlossyBlack(), new Vector3(0.75f + 0.47f, 0, 0));
        lead.Transform.LocalEulerAngles = new Vector3(0, 0, -90);
        var ferrule = Part(world, toy.Transform, "Ferrule", ToyShapes.RoundedCylinder(r * 1.02f, 0.3f, 0.05f), ToyMaterials.Metal(), new Vector3(0.75f - length, 0, 0));
        ferrule.Transform.LocalEulerAngles = new Vector3(0, 0, 90);
        var eraser = Part(world, toy.Transform, "Eraser", ToyShapes.RoundedCylinder(r, 0.36f, 0.14f), ToyMaterials.Silicone(ToyMaterials.Pink), new Vector3(0.75f - length - 0.26f, 0, 0));
        eraser.Transform.LocalEulerAngles = new Vector3(0, 0, 90);

        var buttonMesh = ToyShapes.RoundedCylinder(0.17f, 0.18f, 0.07f, 24, "pencil button");
        var colours = new[] { ToyMaterials.Berry, ToyMaterials.Sky, ToyMaterials.Mint };
        for (int i = 0; i < 3; i++)
        {
            var b = Part(world, toy.Transform, "Button " + i, buttonMesh, ToyMaterials.Silicone(colours[i]), new Vector3(-0.75f + i * 0.42f, topY - 0.04f, 0));
            var b3 = b.AddComponent<Button3D>();
            b3.SnapTowards = Axis.Up;
            b3.snap = 0.07f;
            var box = b.AddComponent<BoxCollider>();
            box.Center = new Vector3(0, 0.08f, 0);
            box.Size = new Vector3(0.36f, 0.2f, 0.36f);
        }
        AddSwitch(world, toy.Transform, new Vector3(0.5f, topY, 0), scale: 0.7f);
        AddSpinner(world, toy.Transform, new Vector3(-1.3f, topY, 0), 0.3f, ToyMaterials.Lilac, thin: true);
        // Centre the whole pencil, eraser to lead, and fit it to the view.
        toy.Transform.LocalPosition = new Vector3(0.34f, 0, 0);
        toy.Transform.LocalScale = new Vector3(0.8f);

        var pf = root.AddComponent<PencilFidget>();
        pf.numberOfClickedRequired = 5;
        // A soft tray in front of the pencil carries its progress dots.
        var tray = Part(world, toy.Transform, "Dot Tray", ToyShapes.Slab(PopitOutline.RoundedRect(1.5f, 0.36f, 0.18f), 0.12f), ToyMaterials.Silicone(ToyMaterials.Sky), new Vector3(-0.4f, -r * 0.6f, -r - 0.45f));
        AddProgressDots(world, toy.Transform, pf, tray.Transform.LocalPosition + new Vector3(0, 0.06f, 0), 1.1f);
        return pf;
    }

    static void AddLight(World world, Transform parent, Vector3 at, Color glow)
    {
        Part(world, parent, "Light Ring", ToyShapes.RoundedCylinder(0.3f, 0.08f, 0.03f), ToyMaterials.Metal(), at);
        var lens = Part(world, parent, "Light", ToyShapes.Dome(0.24f, 0.18f), ToyMaterials.Lens(glow), at + new Vector3(0, 0.07f, 0));
        var light = lens.AddComponent<FidgetLight>();
        var col = lens.AddComponent<SphereCollider>();
        col.Radius = 0.25f;
        var halo = Part(world, lens.Transform, "Halo", ToyShapes.FlatQuad(1.5f), ToyMaterials.Halo(glow), new Vector3(0, 0.02f, 0));
        halo.SetActive(false);
        var h = lens.AddComponent<LightHalo>();
        h.Light = light;
        h.Halo = halo;
    }

    /// <summary>A rocker switch: press the raised end to flip it. Starts tipped with its "Up" end raised.</summary>
    static void AddSwitch(World world, Transform parent, Vector3 at, float scale = 1f)
    {
        var housing = Part(world, parent, "Switch Housing", ToyShapes.Slab(PopitOutline.RoundedRect(0.46f, 0.66f, 0.14f), 0.12f), ToyMaterials.GlossyBlack(), at + new Vector3(0, 0.05f, 0));
        housing.Transform.LocalScale = new Vector3(scale);
        var lever = world.Create("Switch", parent);
        lever.Transform.LocalPosition = at + new Vector3(0, 0.12f * scale, 0);
        lever.Transform.LocalScale = new Vector3(scale);
        // A tall rocker, so the raised end's side shows which way it is thrown.
        Part(world, lever.Transform, "Rocker", ToyShapes.Slab(PopitOutline.RoundedRect(0.34f, 0.62f, 0.12f), 0.18f), ToyMaterials.Silicone(Color.FromHex("#FFFFFF")), new Vector3(0, 0.06f, 0));
        // Tipping by -15 degrees about x lowers the near (-z) end: that end is "Up", the far end "Down".
        var up = world.Create("Up", lever.Transform);
        up.Transform.LocalPosition = new Vector3(0, 0.06f, -0.16f);
        var upCol = up.AddComponent<BoxCollider>();
        upCol.Size = new Vector3(0.36f, 0.16f, 0.3f);
        var down = world.Create("Down", lever.Transform);
        down.Transform.LocalPosition = new Vector3(0, 0.06f, 0.16f);
        var downCol = down.AddComponent<BoxCollider>();
        downCol.Size = new Vector3(0.36f, 0.16f, 0.3f);
        downCol.Enabled = false;
        // The Up end is marked, so the throw reads at a glance: marked end down means on.
        Part(world, lever.Transform, "On Mark", ToyShapes.Slab(PopitOutline.RoundedRect(0.26f, 0.16f, 0.07f), 0.04f), ToyMaterials.Silicone(ToyMaterials.Mint), new Vector3(0, 0.15f, -0.17f));
        lever.Transform.LocalEulerAngles = new Vector3(15, 0, 0);
        var sw = lever.AddComponent<SwitchButton>();
        sw.Up = upCol;
        sw.Down = downCol;
        var lamp = Part(world, parent, "Switch Lamp", ToyShapes.Dome(0.08f, 0.06f, 16), ToyMaterials.LampOff(), at + new Vector3(0.36f * scale, 0.02f, -0.24f * scale));
        var sl = lamp.AddComponent<SwitchLamp>();
        sl.Switch = sw;
        sl.Lamp = lamp.GetComponent<MeshRenderer>();
        sl.Off = sl.Lamp.SharedMaterial;
        sl.On = ToyMaterials.LampOn();
        sl.Glow = Part(world, lamp.Transform, "Lamp Halo", ToyShapes.FlatQuad(0.5f), ToyMaterials.Halo(ToyMaterials.LampGreen), new Vector3(0, 0.01f, 0));
        sl.Glow.SetActive(false);
    }

    /// <summary>A row of <paramref name="toy"/>'s progress dots centred on <paramref name="at"/>, spread over <paramref name="width"/> along x.</summary>
    static void AddProgressDots(World world, Transform parent, ICountingToy toy, Vector3 at, float width)
    {
        int n = Math.Max(1, toy.Required);
        var row = world.Create("Progress", parent);
        row.Transform.LocalPosition = at;
        var dot = ToyShapes.Dome(MathF.Min(0.06f, width / n * 0.32f), 0.035f, 16, "progress dot");
        var unlit = ToyMaterials.Silicone(Color.FromHex("#FFFFFF").Scaled(0.75f), "progress dot");
        unlit.Specular = 0.1f;
        // The glowing light's amber: a lit dot has to stand out from a pastel toy, not fade into it.
        var lit = ToyMaterials.Silicone(ToyMaterials.Amber.Scaled(0.5f).WithAlpha(1f), "progress dot lit");
        lit.EmissionColor = ToyMaterials.Amber.Scaled(0.8f).WithAlpha(1f);
        lit.EnableKeyword(Material.EmissionKeyword);
        var dots = new MeshRenderer[n];
        for (int i = 0; i < n; i++)
        {
            float x = n == 1 ? 0 : (i / (float)(n - 1) - 0.5f) * width;
            dots[i] = Part(world, row.Transform, "Dot " + i, dot, unlit, new Vector3(x, 0, 0)).GetComponent<MeshRenderer>();
        }
        var pd = row.AddComponent<ProgressDots>();
        pd.Toy = toy;
        pd.Dots = dots;
        pd.Lit = lit;
        pd.Unlit = unlit;
    }

    /// <summary>A spinner that reports after being held for a second in all, and turns while held.</summary>
    static GameObject AddSpinner(World world, Transform parent, Vector3 at, float radius, Color colour, bool thin = false)
    {
        var go = world.Create("Spinner", parent);
        go.Transform.LocalPosition = at;
        var spin = go.AddComponent<RotatableFidget>();
        spin.angleRequiredToTick = 1f;
        var col = go.AddComponent<SphereCollider>();
        col.Radius = radius;
        var cap = world.Create("Spinner Cap", go.Transform);
        float h = thin ? 0.12f : 0.16f;
        Part(world, cap.Transform, "Disc", ToyShapes.RoundedCylinder(radius, h, 0.05f, 36), ToyMaterials.Silicone(colour), Vector3.Zero);
        // Three bumps make the turning visible.
        for (int i = 0; i < 3; i++)
        {
            float a = i / 3f * MathF.Tau;
            Part(world, cap.Transform, "Grip " + i, ToyShapes.Dome(radius * 0.2f, radius * 0.12f), ToyMaterials.Silicone(Color.White), new Vector3(MathF.Cos(a) * radius * 0.62f, h - 0.01f, MathF.Sin(a) * radius * 0.62f));
        }
        Part(world, cap.Transform, "Hub", ToyShapes.Dome(radius * 0.22f, radius * 0.14f), ToyMaterials.Metal(), new Vector3(0, h - 0.01f, 0));
        var spinVisual = go.AddComponent<SpinWhileHeld>();
        spinVisual.Model = cap.Transform;
        return go;
    }
}
