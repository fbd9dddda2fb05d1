/*
 * Draws one shared world with a queue of differently configured renderers, reads the pixels back
 * and measures how far pairs of images differ. Main builds the fixture, then fills two parallel
 * lists, renderer factories and steps, and Rig works through them index by index until the last
 * step is done. Steps take images but also change the world for the steps after them, so their
 * order matters. The results are only printed, and the exit code does not depend on them.
 */
using System.Globalization;
using System.Numerics;
using BubbleBazaar.Desktop;
using BubbleBazaar.Engine;
using Microsoft.Xna.Framework.Graphics;
using XColor = Microsoft.Xna.Framework.Color;

namespace BubbleBazaar.RenderCheck;

/// <summary>
/// Draws a fixture scene of every kind of material (colour, texture, emission, specular, rim, vertex
/// colours, transparency, both sides, per-pixel and per-vertex lighting) plus three awkward meshes (empty,
/// refused, without normals) with the one-pass lit shader, with the BasicEffect-plus-rim-pass path, with 4x
/// multisampling in a full-size and in a smaller 3D target, and once more with every rim off, then prints one "check: NAME VALUE" line per figure.
/// </summary>
public static class Program
{
    /// <summary>
    /// The back buffer, the world's screen and the array in Grab all use this size and have to
    /// agree.
    /// </summary>
    const int W = 400, H = 300;

    /// <summary>
    /// Runs steps[i] with the renderer made by renderers[i], one renderer at a time. Both lists
    /// must have the same length and order, or a step would judge another renderer's picture.
    /// </summary>
    sealed class Rig : Microsoft.Xna.Framework.Game
    {
        readonly World world;
        readonly List<Func<SceneRenderer, int, bool>> steps;
        readonly Func<GraphicsDevice, SceneRenderer>[] renderers;
        /// <summary>
        /// The frame number starts again at 0 for each renderer, so a step can tell its first draw
        /// from later ones.
        /// </summary>
        int index, frame;
        SceneRenderer current;

        public Rig(World world, Func<GraphicsDevice, SceneRenderer>[] renderers, List<Func<SceneRenderer, int, bool>> steps)
        {
            this.world = world;
            this.renderers = renderers;
            this.steps = steps;
            // The manager registers itself with the game, so no reference is kept. The back buffer
            // has no multisampling of its own, which leaves that to the sample count given to each
            // SceneRenderer.
            new Microsoft.Xna.Framework.GraphicsDeviceManager(this) { PreferredBackBufferWidth = W, PreferredBackBufferHeight = H, PreferMultiSampling = false };
            IsFixedTimeStep = false;
        }

        /// <summary>
        /// Moves the world by a fixed 1/60 second, whatever time really passed, so a slow machine
        /// does not change the pictures.
        /// </summary>
        protected override void Update(Microsoft.Xna.Framework.GameTime gameTime) => world.Frame(1 / 60f);

        protected override void Draw(Microsoft.Xna.Framework.GameTime gameTime)
        {
            // Made here and not in the constructor, because the graphics device exists only once
            // the game is running.
            current ??= renderers[index](GraphicsDevice);
            // Drawing comes before the step, so a change the step makes to the world shows only
            // from the next frame. A step that rearranges the scene must return false and take its
            // image on a later call.
            current.Draw(world, W, H);
            // A step returns true when it is done with this renderer.
            if (!steps[index](current, frame++)) return;
            current.Dispose();
            current = null;
            frame = 0;
            if (++index == renderers.Length) Exit();
        }
    }

    /// <summary>
    /// Has to be called from a step, after the renderer has drawn and before the frame is
    /// presented. The array must hold exactly one entry per back buffer pixel.
    /// </summary>
    static XColor[] Grab(GraphicsDevice gd)
    {
        var px = new XColor[W * H];
        gd.GetBackBufferData(px);
        return px;
    }

    /// <summary>Root mean square difference of the colour channels, as a fraction of full scale.</summary>
    static double Rmse(XColor[] a, XColor[] b)
    {
        // Equal images give 0 and black against white gives 1: each pixel then adds 3 * 255², the
        // mean is 255², and its root over 255 is 1. Alpha is left out. Both arrays must have the
        // same length.
        double sum = 0;
        for (int i = 0; i < a.Length; i++)
        {
            double dr = a[i].R - b[i].R, dg = a[i].G - b[i].G, db = a[i].B - b[i].B;
            sum += dr * dr + dg * dg + db * db;
        }
        return Math.Sqrt(sum / (a.Length * 3.0)) / 255.0;
    }

    /// <summary>
    /// Squares of four texels: (0, 0) gives 0 + 0 and is white, (4, 0) gives 1 and is tinted, (4,
    /// 4) gives 2, which is even, and is white again.
    /// </summary>
    static Engine.Texture2D Checker()
    {
        var t = new Engine.Texture2D(16, 16, "checker");
        for (int y = 0; y < 16; y++)
            for (int x = 0; x < 16; x++)
                t.SetPixel(x, y, ((x / 4 + y / 4) & 1) == 0 ? new Engine.Color(1, 1, 1) : new Engine.Color(0.55f, 0.6f, 0.9f));
        return t;
    }

    /// <summary>Stripes across u only: a texture coordinate handed on wrongly (u for v) shows.</summary>
    static Engine.Texture2D Stripes()
    {
        var t = new Engine.Texture2D(16, 16, "stripes");
        for (int y = 0; y < 16; y++)
            for (int x = 0; x < 16; x++)
                t.SetPixel(x, y, (x / 4 & 1) == 0 ? new Engine.Color(1, 0.95f, 0.8f) : new Engine.Color(0.45f, 0.7f, 0.5f));
        return t;
    }

    static MeshRenderer Add(World world, string name, Mesh mesh, Material mat, Vector3 at)
    {
        var go = world.Create(name);
        go.Transform.Position = at;
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.SharedMaterial = mat;
        return r;
    }

    /// <summary>
    /// Colours the mesh it is given and returns that same mesh. Vertices above y = 0 get a green of
    /// 0.6 + 0.4 = 1, the others 0.6, so the two halves differ visibly.
    /// </summary>
    static Mesh Tinted(Mesh m)
    {
        m.Colors = new Engine.Color[m.Positions.Length];
        for (int i = 0; i < m.Colors.Length; i++) m.Colors[i] = new Engine.Color(1, 0.6f + 0.4f * (m.Positions[i].Y > 0 ? 1 : 0), 0.7f);
        return m;
    }

    /// <summary>Everything the renderer can be asked to draw, plus three awkward meshes.</summary>
    static (World world, Mesh empty, Mesh broken, Mesh noNormals, MemoryLog log) Fixture()
    {
        var platform = Platform.Headless();
        var world = new World(platform, 1);
        world.Screen.Width = W;
        world.Screen.Height = H;
        // A strip kept clear at the top, as a banner does: the 3D view starts below it.
        world.Screen.InsetTop = 40;
        // Declared outside the Build callback, which fills in the last two. All three are returned
        // so that Main can look at their HostHandle after drawing.
        Mesh empty = new() { Name = "empty" }, broken = null, noNormals = null;
        world.Build(() =>
        {
            world.RenderSettings.Ambient = new Engine.Color(0.4f, 0.4f, 0.45f);
            var cam = world.Create("Main Camera");
            cam.Tag = "MainCamera";
            cam.Transform.Position = new Vector3(0, 1.2f, -6f);
            cam.Transform.Rotation = MathX.Euler(10, 0, 0);
            cam.AddComponent<Camera>().FieldOfView = 50;
            // A strong warm light and a weaker cool one from another side, so the lighting has to
            // add up more than one light.
            foreach (var (rot, c, i) in new[] { (MathX.Euler(50, 30, 0), new Engine.Color(1f, 0.97f, 0.92f), 0.75f), (MathX.Euler(20, -140, 0), new Engine.Color(0.75f, 0.8f, 1f), 0.3f) })
            {
                var l = world.Create("Light");
                l.Transform.Rotation = rot;
                var light = l.AddComponent<Light>();
                light.Color = c;
                light.Intensity = i;
            }
            // One rim colour for all, with only the alpha differing. Materials that set no Rim
            // keep the default.
            Engine.Color Rim(float a) => new(1f, 0.85f, 0.95f, a);

            Add(world, "Shiny", DemoMeshes.Sphere(0.8f), new Material("shiny") { Color = Engine.Color.FromHex("#FF5C8A"), Specular = 0.7f, Shininess = 40, Rim = Rim(0.5f) }, new Vector3(-1.6f, 1.4f, 0));
            var boxMat = new Material("box") { Color = Engine.Color.FromHex("#7FD8C9"), Specular = 0.5f, MainTexture = Checker(), EmissionColor = new Engine.Color(0.3f, 0.25f, 0.1f), Rim = Rim(0.3f) };
            boxMat.EnableKeyword(Material.EmissionKeyword);
            Add(world, "Box", DemoMeshes.Box(new Vector3(1.1f, 1.1f, 1.1f)), boxMat, new Vector3(0.2f, 1.4f, 0.3f)).Transform.Rotation = MathX.Euler(20, 35, 0);
            // Fine enough on screen to be lit per vertex.
            Add(world, "Fine", Tinted(DemoMeshes.Sphere(0.6f, 96, 128)), new Material("fine") { Color = Engine.Color.FromHex("#B99BFF"), Specular = 0.6f, Shininess = 30, Rim = Rim(0.6f) }, new Vector3(1.8f, 1.5f, 0));
            // Fine and textured: lit per vertex, with the texture coordinate handed on beside the lighting.
            Add(world, "Fine Textured", DemoMeshes.Sphere(0.5f, 96, 128), new Material("fine textured") { Color = Engine.Color.FromHex("#FFFFFF"), Specular = 0.6f, Shininess = 30, MainTexture = Stripes(), Rim = Rim(0.5f) }, new Vector3(-0.2f, 0.1f, -1.2f)).Transform.Rotation = MathX.Euler(0, 30, 20);
            Add(world, "Matte", DemoMeshes.Sphere(0.55f), new Material("matte") { Color = Engine.Color.FromHex("#FFD45C"), Specular = 0f }, new Vector3(-1.5f, -0.3f, 0));
            Add(world, "Glass", DemoMeshes.Sphere(0.6f), new Material("glass") { Color = Engine.Color.FromHex("#8EC9FF", 0.5f), Specular = 0.9f, Shininess = 60, Transparent = true, Rim = Rim(0.7f) }, new Vector3(0.1f, -0.2f, -0.8f));
            var disc = Add(world, "Disc", DemoMeshes.Disc(0.7f), new Material("disc") { Color = Engine.Color.FromHex("#5ED6A0"), Specular = 0.3f, DoubleSided = true, Rim = Rim(0.4f) }, new Vector3(1.7f, -0.3f, 0));
            disc.Transform.Rotation = MathX.Euler(-120, 0, 0);   // seen from underneath

            // Index 7 points past the three positions, which makes this the mesh the renderer has
            // to refuse.
            broken = new Mesh { Name = "broken", Positions = new Vector3[3], Indices = new[] { 0, 1, 7 } };
            noNormals = new Mesh
            {
                Name = "flat",
                Positions = new[] { new Vector3(-0.4f, -0.4f, 0), new Vector3(-0.4f, 0.4f, 0), new Vector3(0.4f, 0.4f, 0), new Vector3(0.4f, -0.4f, 0) },
                Indices = new[] { 0, 1, 2, 0, 2, 3 },
            };
            // Only the bounds are worked out; Normals is left unset, since drawing without them is
            // what this mesh is for.
            noNormals.RecalculateBounds();
            Add(world, "Empty", empty, new Material("e"), Vector3.Zero);
            Add(world, "Broken", broken, new Material("b"), Vector3.Zero);
            Add(world, "Flat", noNormals, new Material("flat") { Color = Engine.Color.FromHex("#FF9BD2"), Specular = 0f, DoubleSided = true }, new Vector3(0.3f, -1.5f, -1f));
        });
        world.Frame(1 / 60f);
        return (world, empty, broken, noNormals, (MemoryLog)platform.Log);
    }

    /// <summary>
    /// Throws when no name matches, so a misspelt name stops the run instead of leaving a scene
    /// unarranged.
    /// </summary>
    static Renderer Find(World world, string name)
    {
        for (int i = 0; i < world.Renderers.Count; i++)
            if (world.Renderers[i].GameObject.Name == name) return world.Renderers[i];
        throw new InvalidOperationException($"no renderer '{name}' in the fixture");
    }

    /// <summary>Only the named renderer draws (null: all of them).</summary>
    static void Show(IReadOnlyList<Renderer> all, params string[] names)
    {
        // Each call replaces the previous choice completely, as renderers not named are switched
        // off. A call with no names passes an empty array, not null, and hides everything.
        foreach (var r in all) r.Enabled = names is null || Array.IndexOf(names, r.GameObject.Name) >= 0;
    }

    public static int Main()
    {
        var (world, empty, broken, noNormals, log) = Fixture();
        XColor[] onePass = null, twoPass = null, noRims = null, msaaFull = null, msaaScaled = null;
        bool shaderLoaded = false, emptyCacheKept = true;
        object emptyCache = null;
        // The first five steps belong to the five factories listed in the Rig call below, in that
        // order. Further pairs are appended to both lists together.
        var steps = new List<Func<SceneRenderer, int, bool>>
        {
            (r, f) =>
            {
                shaderLoaded = r.OnePass;
                // The first draw's handle is remembered and compared after each later draw, so
                // rebuilding the empty mesh's cache even once turns the result to no.
                if (f == 0) emptyCache = empty.HostHandle;
                else emptyCacheKept &= ReferenceEquals(emptyCache, empty.HostHandle);
                // Frames 0 to 5 are drawn, which gives five comparisons before the image is taken.
                if (f < 5) return false;
                onePass = Grab(r.Device);
                return true;
            },
            (r, f) => { twoPass = Grab(r.Device); return true; },
            (r, f) => { msaaFull = Grab(r.Device); return true; },
            (r, f) =>
            {
                msaaScaled = Grab(r.Device);
                // Done after the image is taken, so it affects the next renderer, whose picture
                // shows the scene without rims. The rims are not put back, so all the later
                // comparisons run without them too.
                for (int i = 0; i < world.Renderers.Count; i++) world.Renderers[i].SharedMaterial.Rim = default;
                return true;
            },
            (r, f) => { noRims = Grab(r.Device); return true; },
        };
        // The fitted target against the whole-view one, over scenes that move where the 3D lands: two toys
        // under the banner strip, a toy across the right edge with a floating one's shadow below it and a box
        // turned so its bounds grow, the same without the strip, and one small toy drawn into a target left
        // bigger by the frame before.
        var all = Enumerable.Range(0, world.Renderers.Count).Select(i => world.Renderers[i]).ToList();
        // The fitted size comes before the full size here, although the full image comes before
        // the fitted one.
        var fitted = new List<(string name, XColor[] full, XColor[] fit, (int, int) size, (int, int) fullSize)>();
        var fitRenderers = new List<Func<GraphicsDevice, SceneRenderer>>();
        // Carries the first image of a pair over to the second step. It is overwritten by the next
        // pair, so the two steps of a pair have to stay next to each other.
        XColor[] pending = null;
        (int, int) pendingSize = default;
        // Queues two renderers for the same scene, first with FitTarget off and then with it on,
        // each with its own step. Both steps call arrange, so it must leave the same scene when
        // run twice. Its changes stay in the world for the pairs that follow.
        void Pair(string name, Action arrange, bool afterWholeScene = false)
        {
            fitRenderers.Add(gd => new SceneRenderer(gd, 4, log.Write, targetScale: SceneRenderer.DefaultTargetScale) { FitTarget = false });
            steps.Add((r, f) =>
            {
                // Frame 0 was drawn before arrange ran, so the image comes from frame 1.
                if (f == 0) { arrange(); return false; }
                pending = Grab(r.Device);
                pendingSize = r.TargetSize;
                return true;
            });
            fitRenderers.Add(gd => new SceneRenderer(gd, 4, log.Write, targetScale: SceneRenderer.DefaultTargetScale));
            steps.Add((r, f) =>
            {
                // With afterWholeScene, frame 0 switches everything on, frame 1 draws it all and
                // then arranges, and frame 2 is grabbed. Without it, the scene is arranged on
                // frame 0 and grabbed on frame 1.
                if (f == 0 && afterWholeScene) { Show(all, (string[])null); return false; }
                if (f == (afterWholeScene ? 1 : 0)) { arrange(); return false; }
                fitted.Add((name, pending, Grab(r.Device), r.TargetSize, pendingSize));
                return true;
            });
        }
        // The strip of 40 at the top is still the one set in Fixture.
        Pair("banner", () => Show(all, "Shiny", "Box"));
        Pair("edges", () =>
        {
            Show(all, "Shiny", "Box", "Fine");
            Find(world, "Shiny").Transform.Position = new Vector3(3.3f, 1.2f, 0);
            Find(world, "Fine").CastShadow = true;
            world.RenderSettings.ShadowPlaneY = -1.6f;
            Find(world, "Box").Transform.Rotation = MathX.Euler(45, 45, 45);
        });
        // Only the strip goes; the toys, the shadow plane and the turned box stay as the pair
        // before left them.
        Pair("no-banner", () => world.Screen.InsetTop = 0);
        // The disc needs a small target, and the full scene drawn just before it leaves a larger
        // one to reuse.
        Pair("small", () => Show(all, "Disc"), afterWholeScene: true);
        // Confetti held still far from the one toy left: only the particles' own box brings them into the target.
        ParticleSystem confetti = null;
        Pair("particles", () =>
        {
            Show(all, "Matte");
            // This runs once for each of the two renderers, and a second system would make their
            // scenes differ.
            if (confetti is not null) return;
            var go = world.Create("Confetti");
            go.Transform.Position = new Vector3(1.7f, 1.6f, -0.5f);
            confetti = go.AddComponent<ParticleSystem>();
            confetti.BurstCount = 40;
            // No speed, no gravity and a lifetime of 1000 seconds keep the particles where they
            // are, so images taken at different frames can be compared.
            confetti.StartSpeedMin = confetti.StartSpeedMax = 0f;
            confetti.GravityModifier = 0f;
            confetti.LifetimeMin = confetti.LifetimeMax = 1000f;
            confetti.Duration = 1000f;
            confetti.StartSizeMin = 0.15f;
            confetti.StartSizeMax = 0.3f;
            confetti.ShapeRadius = 0.7f;
            confetti.StartColors.Add(Engine.Color.FromHex("#FF5C8A"));
            confetti.StartColors.Add(Engine.Color.FromHex("#5ED6A0"));
            confetti.Play();
        });
        // The gradient painted last, where the opaque meshes left it, against painted first under everything:
        // every mesh kind, the glass sphere and the shadows blending over it, confetti, the banner strip.
        var painted = new List<(string name, XColor[] plain, XColor[] usual)>();
        // One round without multisampling at full scale, one with 4x at the default target scale.
        foreach (int msaa in new[] { 0, 4 })
        {
            float scale = msaa > 0 ? SceneRenderer.DefaultTargetScale : 1f;
            fitRenderers.Add(gd => new SceneRenderer(gd, msaa, log.Write, targetScale: scale) { PlainBackground = true });
            steps.Add((r, f) =>
            {
                if (f == 0)
                {
                    // The list was made before the confetti existed, so Show does not touch it and
                    // it stays in the picture.
                    Show(all, all.Select(x => x.GameObject.Name).Where(n => n != "Broken").ToArray());
                    // Puts back the strip that the no-banner pair removed.
                    world.Screen.InsetTop = 40;
                    world.RenderSettings.BackgroundTop = Engine.Color.FromHex("#FFE3F1");
                    world.RenderSettings.BackgroundBottom = Engine.Color.FromHex("#B9D8FF");
                    world.RenderSettings.ShadowPlaneY = -1.6f;
                    foreach (var x in all) x.CastShadow = true;
                    return false;
                }
                pending = Grab(r.Device);
                return true;
            });
            fitRenderers.Add(gd => new SceneRenderer(gd, msaa, log.Write, targetScale: scale));
            steps.Add((r, f) =>
            {
                // The scene is already arranged; waiting one frame means both images come from
                // their renderer's second draw.
                if (f == 0) return false;
                painted.Add(("msaa" + msaa, pending, Grab(r.Device)));
                return true;
            });
        }
        // Run returns only after Rig has called Exit, so every image and list read below is filled
        // by then. The five fixed factories go first, to line up with the first five steps.
        using (var game = new Rig(world, new Func<GraphicsDevice, SceneRenderer>[]
               {
                   gd => new SceneRenderer(gd, 0, log.Write),
                   gd => new SceneRenderer(gd, 0, log.Write, onePass: false),
                   gd => new SceneRenderer(gd, 4, log.Write),
                   gd => new SceneRenderer(gd, 4, log.Write, targetScale: SceneRenderer.DefaultTargetScale),
                   gd => new SceneRenderer(gd, 0, log.Write),
               }.Concat(fitRenderers).ToArray(), steps))
            game.Run();

        // Formats with the invariant culture, so numbers have a decimal point on any machine.
        void Line(string name, object value) => Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"check: {name} {value}"));
        Line("one-pass-loaded", shaderLoaded ? "yes" : "no");
        Line("rmse-one-against-two-passes", Rmse(onePass, twoPass).ToString("0.000000", CultureInfo.InvariantCulture));
        Line("rmse-rim-off", Rmse(onePass, noRims).ToString("0.000000", CultureInfo.InvariantCulture));
        Line("rmse-scaled-target", Rmse(msaaFull, msaaScaled).ToString("0.000000", CultureInfo.InvariantCulture));
        Line("rmse-multisampled", Rmse(onePass, msaaFull).ToString("0.000000", CultureInfo.InvariantCulture));
        foreach (var (name, full, fit, size, fullSize) in fitted)
        {
            Line("rmse-fitted-" + name, Rmse(full, fit).ToString("0.000000", CultureInfo.InvariantCulture));
            Line("fitted-target-" + name, $"{size.Item1}x{size.Item2} {fullSize.Item1}x{fullSize.Item2}");
        }
        // Counts pixels that are not exactly equal, so a difference of 1 in a single channel
        // counts, where an RMSE would nearly hide it.
        foreach (var (name, plain, usual) in painted)
            Line("background-differs-" + name, Enumerable.Range(0, plain.Length).Count(i => plain[i] != usual[i]));
        Line("empty-mesh-cache-kept", emptyCacheKept ? "yes" : "no");
        // All the renderers write to the same log, so this count covers the whole run.
        Line("refused-mesh-log-lines", log.Lines.Count(l => l.StartsWith("render: skipped 'Broken'", StringComparison.Ordinal)));
        // Drawing puts the handle on the mesh, even when the mesh is refused, so this can be read
        // only after the game has run.
        Line("refused-mesh-error", ((GpuMesh)broken.HostHandle).Error is null ? "none" : "yes");
        var flat = (GpuMesh)noNormals.HostHandle;
        // Six indices make two triangles, so a mesh that was accepted prints 2 triangles.
        Line("no-normals-mesh", flat.Error is null ? $"{flat.PrimitiveCount} triangles" : "refused: " + flat.Error);
        foreach (var l in log.Lines) Console.WriteLine(l);
        // Reaching the end returns 0 whatever the figures are; judging them is left to whoever
        // reads the check lines.
        return 0;
    }
}
