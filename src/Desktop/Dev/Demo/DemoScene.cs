/*
 * Assembles the demo's objects in code: camera, two lights, floor, sphere, cube, bubble, confetti
 * and the button's canvas. Build hands the moving parts to a DemoController, which then animates
 * them each update and reacts to clicks. The squash shape, tile texture and chime are computed
 * here rather than loaded. Several start values are repeated in the controller's formulas, so they
 * have to change together.
 */
using System.Numerics;
using BubbleBazaar.Engine;

namespace BubbleBazaar.Desktop;

/// <summary>
/// The built-in scene the host shows with --demo (and while the game has no scenes): a lit sphere and cube
/// with shadows on a round floor, a particle burst, a button that logs a line and updates a label, and a
/// short chime shortly after start and on every click.
/// </summary>
public static class DemoScene
{
    /// <summary>The sphere's base colour; window tests look for it in screenshots.</summary>
    public static readonly Engine.Color SphereColor = Engine.Color.FromHex("#FF5C8A");

    /// <summary>
    /// The controller is assigned inside the callback, so the returned value depends on world.Build
    /// having run it.
    /// </summary>
    public static DemoController Build(World world)
    {
        DemoController controller = null;
        world.Build(() =>
        {
            // The floor disc's vertices lie at y 0, so the shadows fall on its surface.
            world.RenderSettings.ShadowPlaneY = 0f;
            world.RenderSettings.Ambient = new Engine.Color(0.42f, 0.40f, 0.48f);

            var camGo = world.Create("Main Camera");
            camGo.Tag = "MainCamera";
            camGo.Transform.Position = new Vector3(0, 3.7f, -8.6f);
            // Tilted 17 degrees down from height 3.7, the view's centre line passes z 0 at about
            // 3.7 - 8.6 * tan 17° = 1.07, near the sphere's middle.
            camGo.Transform.Rotation = MathX.Euler(17, 0, 0);
            var cam = camGo.AddComponent<Camera>();
            cam.FieldOfView = 50;

            var key = world.Create("Key Light");
            key.Transform.Rotation = MathX.Euler(50, 30, 0);
            var l = key.AddComponent<Light>();
            l.Color = new Engine.Color(1f, 0.97f, 0.92f);
            l.Intensity = 0.75f;

            var fill = world.Create("Fill Light");
            fill.Transform.Rotation = MathX.Euler(20, -140, 0);
            var f = fill.AddComponent<Light>();
            f.Color = new Engine.Color(0.75f, 0.8f, 1f);
            f.Intensity = 0.3f;

            var floor = world.Create("Floor");
            var fr = floor.AddComponent<MeshRenderer>();
            fr.Mesh = DemoMeshes.Disc(3.2f);
            fr.SharedMaterial = new Material("floor") { Color = Engine.Color.FromHex("#F2E2D6"), Specular = 0f, Shininess = 8 };

            var sphere = world.Create("Sphere");
            // DemoController keeps x and z but rewrites y as 1.1 plus or minus 0.12, so a new
            // height must be set there too. With radius 0.85 the lowest point stays 0.13 above the
            // floor.
            sphere.Transform.Position = new Vector3(-0.55f, 1.1f, 0.4f);
            var sr = sphere.AddComponent<SkinnedMeshRenderer>();
            // The squash must stay the mesh's first blend shape, because the controller drives it
            // by index 0.
            sr.SharedMesh = WithSquash(DemoMeshes.Sphere(0.85f));
            sr.SharedMaterial = new Material("sphere") { Color = SphereColor, Specular = 0.7f, Shininess = 40, Rim = new Engine.Color(1f, 0.85f, 0.95f, 0.4f) };
            sr.CastShadow = true;

            var cube = world.Create("Cube");
            cube.Transform.Position = new Vector3(1.05f, 0.4f, -1.2f);
            // The 25 degrees match the controller's angle at time 0, so the spin starts without a
            // jump. Half the cube's size equals its height of 0.4, which rests it on the floor.
            cube.Transform.Rotation = MathX.Euler(0, 25, 0);
            var cr = cube.AddComponent<MeshRenderer>();
            cr.Mesh = DemoMeshes.Box(new Vector3(0.8f, 0.8f, 0.8f));
            // The emission colour shows as a glow only while the controller has the emission
            // keyword enabled, for half a second after a click.
            cr.SharedMaterial = new Material("cube")
            {
                Color = Engine.Color.FromHex("#7FD8C9"), Specular = 0.5f, Shininess = 24,
                MainTexture = TileTexture(), EmissionColor = new Engine.Color(0.35f, 0.3f, 0.1f),
            };
            cr.CastShadow = true;

            var bubble = world.Create("Bubble");
            // This is the centre of the controller's drift, which overwrites all three coordinates
            // on each update.
            bubble.Transform.Position = new Vector3(-1.45f, 2.35f, -0.9f);
            var br = bubble.AddComponent<MeshRenderer>();
            br.Mesh = DemoMeshes.Sphere(0.32f, 16, 24);
            br.SharedMaterial = new Material("bubble") { Color = Engine.Color.FromHex("#8EC9FF", 0.45f), Specular = 0.9f, Shininess = 60, Transparent = true };

            var confetti = world.Create("Confetti");
            // Bursts come from the controller, which moves this object above the sphere and picks
            // a particle shape before emitting, so no position is set here.
            var ps = confetti.AddComponent<ParticleSystem>();
            ps.EmissionShape = EmissionShape.Cone;
            confetti.Transform.Rotation = MathX.Euler(-90, 0, 0);   // cone along +z, turned to point up
            ps.ConeAngle = 35;
            ps.StartSpeedMin = 2.5f; ps.StartSpeedMax = 4.5f;
            ps.StartSizeMin = 0.1f; ps.StartSizeMax = 0.18f;
            ps.LifetimeMin = 0.9f; ps.LifetimeMax = 1.5f;
            ps.GravityModifier = 0.6f;
            ps.AngularVelocityMin = -200; ps.AngularVelocityMax = 200;
            ps.ColorOverLifeEnd = new Engine.Color(1, 1, 1, 0);
            ps.SizeOverLifeEnd = 0.5f;
            foreach (var hex in new[] { "#FFD45C", "#5ED6A0", "#B99BFF", "#FF9BD2", "#7CC4FF" }) ps.StartColors.Add(Engine.Color.FromHex(hex));

            var ctl = world.Create("Demo");
            controller = ctl.AddComponent<DemoController>();
            controller.Sphere = sphere.Transform;
            controller.Cube = cube.Transform;
            controller.SphereRenderer = sr;
            controller.CubeRenderer = cr;
            controller.Bubble = bubble.Transform;
            controller.Confetti = ps;
            (controller.Button, controller.Label) = DemoUi.Build(world);
            // The controller looks for the audio source on its own object; on another one the
            // chime would be silently skipped.
            ctl.AddComponent<AudioSource>();
        });
        return controller;
    }

    /// <summary>Adds a "press" blend shape that pushes the top of a sphere down into a dimple.</summary>
    static Mesh WithSquash(Mesh m)
    {
        var d = new Vector3[m.Positions.Length];
        // Half the height serves as the radius, so the mesh must be centred on the origin with its
        // bounds already computed. The cubic falloff sinks the pole by 0.55 r but a point at half
        // height by only about 0.07 r, which leaves the pole below its surroundings. The lower
        // half keeps zero deltas.
        float r = m.Bounds.Extents.Y;
        for (int i = 0; i < d.Length; i++)
        {
            float y = m.Positions[i].Y / r;
            if (y > 0) d[i] = new Vector3(0, -0.55f * r * y * y * y, 0);
        }
        m.BlendShapes.Add(new BlendShape { Name = "press", DeltaPositions = d });
        m.Validate();
        return m;
    }

    /// <summary>A white tile with a soft darker rim, so each face of the cube reads as a rounded square.</summary>
    static Engine.Texture2D TileTexture()
    {
        const int n = 64;
        var t = new Engine.Texture2D(n, n, "demo-tile");
        for (int y = 0; y < n; y++)
            for (int x = 0; x < n; x++)
            {
                // Distance is measured from a central square reaching 0.3 n = 19.2 pixels each
                // way, which rounds the corners. The middle of a side reaches edge 12.3 / 12.8 =
                // 0.96 and brightness 0.80; the corners clamp to 1 and 0.78. The half pixel offset
                // keeps the tile symmetric.
                float dx = MathF.Max(MathF.Abs(x + 0.5f - n / 2f) - n * 0.3f, 0), dy = MathF.Max(MathF.Abs(y + 0.5f - n / 2f) - n * 0.3f, 0);
                float edge = Math.Clamp(MathF.Sqrt(dx * dx + dy * dy) / (n * 0.2f), 0, 1);
                float v = 1f - 0.22f * edge * edge;
                t.SetPixel(x, y, new Engine.Color(v, v, v));
            }
        return t;
    }

    /// <summary>A short bright two-tone chime, mono 44.1 kHz.</summary>
    public static AudioClip Chime()
    {
        const int rate = 44100;
        // Multiplying first keeps the integer division exact: 15435 samples, or 0.35 seconds.
        int n = rate * 35 / 100;
        var s = new float[n];
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)rate;
            // The gain ramps from 0 to full in 2.5 ms, avoiding a click at the start, and decays
            // to about 0.04 by the end. The two tones' amplitudes add up to 0.7, so samples stay
            // within the -1 to 1 range.
            float env = MathF.Exp(-t * 9f) * MathF.Min(1f, t * 400f);
            s[i] = env * (0.45f * MathF.Sin(2 * MathF.PI * 880 * t) + 0.25f * MathF.Sin(2 * MathF.PI * 1320 * t));
        }
        return new AudioClip("demo-chime", s, 1, rate);
    }
}
