using BubbleBazaar.Engine;
using Microsoft.Xna.Framework.Graphics;
using XColor = Microsoft.Xna.Framework.Color;
using XMatrix = Microsoft.Xna.Framework.Matrix;
using XRectangle = Microsoft.Xna.Framework.Rectangle;
using XTexture2D = Microsoft.Xna.Framework.Graphics.Texture2D;
using XVector3 = Microsoft.Xna.Framework.Vector3;

namespace BubbleBazaar.Desktop;

/// <summary>
/// Draws the world's 3D scene: background, opaque meshes, blob shadows, transparent meshes back to front,
/// then particles, into a multisampled target that is resolved to the back buffer (multisampling the back
/// buffer itself is not available on every X server). Meshes are shaded in one pass by <see cref="LitEffect"/>
/// (BasicEffect's lighting with the rim inline); if that shader cannot be built, BasicEffect draws them and
/// an environment-map pass adds the rim.
/// </summary>
public sealed class SceneRenderer : IDisposable
{
    // Engine triangles are clockwise seen from the front, and the engine's projection keeps x right and y up,
    // so fronts stay clockwise on screen: back faces are the counter-clockwise ones.
    static readonly RasterizerState CullBack = RasterizerState.CullCounterClockwise;
    static readonly RasterizerState CullFront = RasterizerState.CullClockwise;

    static bool Mirrors(in System.Numerics.Matrix4x4 m) =>
        m.M11 * (m.M22 * m.M33 - m.M23 * m.M32) - m.M12 * (m.M21 * m.M33 - m.M23 * m.M31) + m.M13 * (m.M21 * m.M32 - m.M22 * m.M31) < 0;

    readonly GraphicsDevice gd;
    BasicEffect effect;
    EnvironmentMapEffect rimEffect;
    readonly XTexture2D whitePixel;
    readonly Dictionary<XColor, TextureCube> rimCubes = new();
    readonly SpriteBatch batch;
    readonly BasicEffect flat;
    readonly VertexPositionColorTexture[] background = new VertexPositionColorTexture[4];
    ShadowRenderer shadows;
    ParticleRenderer particles;
    readonly bool wantOnePass;
    readonly int msaa;
    RenderTarget2D target;
    readonly List<(Renderer r, float dist)> opaque = new();
    static readonly Comparison<(Renderer r, float dist)> NearFirst = static (a, b) => a.dist.CompareTo(b.dist);
    static readonly Comparison<(Renderer r, float dist)> BackToFront =
        static (a, b) => a.r.SortingOrder != b.r.SortingOrder ? a.r.SortingOrder.CompareTo(b.r.SortingOrder) : b.dist.CompareTo(a.dist);
    float pixelsPerUnitAtOne;
    readonly List<(Renderer r, float dist)> transparent = new();
    Microsoft.Xna.Framework.Graphics.DirectionalLight[] directional;

    readonly Action<string> log;
    LitEffect lit;

    public GraphicsDevice Device => gd;

    /// <summary>True while meshes are drawn in one pass by our own shader (known from the first frame with 3D in it).</summary>
    public bool OnePass => lit is not null;

    /// <summary>
    /// Size of the multisampled 3D target against the window. Shading and resolving cost grows with its
    /// pixel count; smooth 3D edges survive the smooth upscale, and the UI is drawn at full size over it.
    /// </summary>
    public float TargetScale { get; }

    /// <summary>The window's 3D target scale with multisampling: 0.56 of the pixels for about 0.4% RMSE.</summary>
    public const float DefaultTargetScale = 0.75f;

    public SceneRenderer(GraphicsDevice gd, int msaa, Action<string> log = null, bool onePass = true, float targetScale = 1f)
    {
        TargetScale = Math.Clamp(targetScale, 0.25f, 1f);
        gridStep = GridStep(TargetScale);
        this.log = log ?? (_ => { });
        this.gd = gd;
        this.msaa = msaa;
        wantOnePass = onePass;
        batch = new SpriteBatch(gd);
        whitePixel = new XTexture2D(gd, 1, 1);
        whitePixel.SetData(new[] { XColor.White });
        // The UI's own effect (textured, vertex-coloured, unlit): no program of its own for llvmpipe to link.
        flat = new BasicEffect(gd) { VertexColorEnabled = true, LightingEnabled = false, TextureEnabled = true, Texture = whitePixel };
    }

    /// <summary>
    /// The shaders and helpers for 3D, made the first time there is 3D to draw: a launch's first screen
    /// (consent, menus) has none, and building them costs start-up time.
    /// </summary>
    void Ensure3D()
    {
        if (effect is not null) return;
        if (wantOnePass)
        {
            try { lit = new LitEffect(gd); }
            catch (Exception e) when (e is InvalidOperationException or NotSupportedException or ArgumentException)
            {
                this.log($"render: lit shader unavailable ({e.Message}), drawing the rim in a second pass");
            }
        }
        effect = new BasicEffect(gd) { PreferPerPixelLighting = true };
        // Rim light: the environment-map effect's Fresnel term alone (no diffuse, no lights), added on top.
        rimEffect = new EnvironmentMapEffect(gd)
        {
            Texture = whitePixel, DiffuseColor = XVector3.Zero, AmbientLightColor = XVector3.Zero, EmissiveColor = XVector3.Zero,
            EnvironmentMapSpecular = XVector3.Zero, FresnelFactor = 2.5f,
        };
        rimEffect.DirectionalLight0.Enabled = rimEffect.DirectionalLight1.Enabled = rimEffect.DirectionalLight2.Enabled = false;
        shadows = new ShadowRenderer(gd);
        particles = new ParticleRenderer(gd);
    }

    /// <summary>Multisample count actually granted for the scene target (0 when drawing straight to the back buffer).</summary>
    public int GrantedMsaa => target?.MultiSampleCount ?? 0;

    /// <summary>Size of the multisampled target last made (empty before the first frame with 3D).</summary>
    public (int Width, int Height) TargetSize => target is null ? default : (target.Width, target.Height);

    /// <summary>
    /// Draws the frame; <paramref name="hidden"/> (the UI covers the whole window with opaque paint) only
    /// clears the back buffer, since nothing drawn here could be seen.
    /// </summary>
    public void Draw(World world, int width, int height, bool hidden = false)
    {
        if (width <= 0 || height <= 0) return;   // minimised
        var cam = world.MainCamera;
        if (hidden)
        {
            gd.SetRenderTarget(null);
            gd.Clear(ClearOptions.Target | ClearOptions.DepthBuffer, Convert.Opaque(world.RenderSettings.BackgroundTop), 1f, 0);
            return;
        }
        // Only 3D edges need multisampling: a frame of background alone (menus, store) skips the target.
        bool any3D = cam is not null && HasAnything3D(world);
        var rs = world.RenderSettings;
        var clear = cam is null ? Convert.Opaque(rs.BackgroundTop) : Convert.Opaque(cam.Background);
        if (!any3D || msaa <= 0)
        {
            gd.SetRenderTarget(null);
            // The gradient covers every pixel, but clearing colour too lets tiled GPUs skip loading the old frame.
            gd.Clear(ClearOptions.Target | ClearOptions.DepthBuffer, clear, 1f, 0);
            if (!any3D || PlainBackground) DrawBackground(rs);
            if (!any3D) return;
        }
        // The 3D view keeps clear of a banner strip, as the camera's own projection does.
        var px = cam.PixelRect;
        int top = Math.Clamp((int)MathF.Round(height - px.YMax), 0, height - 1);
        int h3 = Math.Min(Math.Max(1, (int)MathF.Round(px.Height)), height - top);
        var view3D = new XRectangle(0, top, width, h3);
        if (msaa <= 0)
        {
            var whole = gd.Viewport;
            gd.Viewport = new Viewport(view3D);
            // Lighting choices follow the window's pixels, so any target shades alike.
            Draw3D(world, cam, h3, whole);
            gd.Viewport = whole;
            return;
        }
        // Only the part of the view the 3D can touch is multisampled (clearing and resolving a multisampled
        // target costs by its pixels, drawn or not); the gradient needs none and goes straight to the back
        // buffer, after the target, since leaving the back buffer discards it.
        var rect = view3D;
        if (FitTarget)
        {
            rect = CoveredPixels(world, cam, view3D);
            if ((long)rect.Width * rect.Height > (long)view3D.Width * view3D.Height * 4 / 5) rect = view3D;
        }
        if (!rect.IsEmpty)
        {
            var backgroundView = BeginTarget(rect, view3D, rs, width, height);
            Draw3D(world, cam, h3, backgroundView);
        }
        gd.SetRenderTarget(null);
        gd.Clear(ClearOptions.Target | ClearOptions.DepthBuffer, clear, 1f, 0);
        // The upscaled target paints every pixel of its rectangle opaquely: the gradient is needed round it only.
        if (rect.IsEmpty || PlainBackground) DrawBackground(rs);
        else DrawBackgroundAround(rect, width, height, rs);
        if (!rect.IsEmpty) EndTarget(rect);
    }

    /// <summary>
    /// When true, the gradient is painted first under everything with the UI's textured program, as a
    /// plain painter would (the picture the usual way must match). Otherwise, in frames with 3D, it is
    /// painted after the opaque meshes, only where they left the far depth, and round the upscaled target
    /// rather than under it; once the 3D shader exists, by its untextured variant.
    /// </summary>
    public bool PlainBackground { get; init; }

    /// <summary>
    /// A hash of everything <see cref="Draw"/> reads: camera, lights, background, and every drawn mesh's
    /// matrix, material and mesh version. Equal signatures (and no live particles) draw equal pictures.
    /// </summary>
    public static ulong Signature(World world, int width, int height)
    {
        var h = new SignatureHash();
        h.Add(width); h.Add(height);
        var rs = world.RenderSettings;
        h.Add(rs.Ambient); h.Add(rs.BackgroundTop); h.Add(rs.BackgroundBottom); h.Add(rs.ShadowPlaneY ?? float.NaN);
        var cam = world.MainCamera;
        if (cam is null) return h.Value;
        h.Add(cam.ViewMatrix); h.Add(cam.ProjectionMatrix); h.Add(cam.Background);
        for (int i = 0; i < world.Lights.Count; i++)
        {
            var l = world.Lights[i];
            h.Add(l.Transform.Forward); h.Add(l.Color); h.Add(l.Intensity);
        }
        var renderers = world.Renderers;
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            var mat = r.SharedMaterial;
            var mesh = mat is null ? null : r.DrawMesh;
            if (mesh is null) continue;
            h.Add(System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(mesh)); h.Add(mesh.Version);
            h.Add(r.Transform.LocalToWorld);
            h.Add(r.CastShadow ? 1 : 0); h.Add(r.SortingOrder);
            h.Add(System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(mat));
            h.Add(mat.Color); h.Add(mat.Specular); h.Add(mat.Shininess); h.Add(mat.Rim); h.Add(mat.EffectiveEmission);
            h.Add((mat.Transparent ? 1 : 0) | (mat.DoubleSided ? 2 : 0));
            if (mat.MainTexture is { } t)
            {
                h.Add(System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(t)); h.Add(t.Version);
                h.Add((t.Smooth ? 1 : 0) | (t.Repeat ? 2 : 0));
            }
        }
        var systems = world.Particles.Systems;
        for (int i = 0; i < systems.Count; i++) h.Add(systems[i].AliveCount);
        return h.Value;
    }

    static bool HasAnything3D(World world)
    {
        var renderers = world.Renderers;
        for (int i = 0; i < renderers.Count; i++)
            if (renderers[i].SharedMaterial is not null && renderers[i].DrawMesh is not null) return true;
        var systems = world.Particles.Systems;
        for (int i = 0; i < systems.Count; i++)
            if (systems[i].AliveCount > 0) return true;
        return false;
    }

    /// <summary>
    /// When false, the multisampled target always spans the whole 3D view (the picture the fitted target
    /// must match).
    /// </summary>
    public bool FitTarget { get; init; } = true;

    /// <summary>Window pixels kept round the covered rectangle: the smooth upscale's taps and rounding.</summary>
    const int CoverPad = 4;

    /// <summary>
    /// The window pixels (top-left origin) inside <paramref name="view3D"/> that this frame's meshes, blob
    /// shadows and live particles can touch; the whole view when something reaches behind the camera.
    /// </summary>
    XRectangle CoveredPixels(World world, Camera cam, XRectangle view3D)
    {
        var cover = new ScreenCover(cam.ViewMatrix * cam.ProjectionMatrix, cam.Orthographic ? float.NegativeInfinity : cam.NearClip * 0.5f);
        var rs = world.RenderSettings;
        var renderers = world.Renderers;
        for (int i = 0; i < renderers.Count && !cover.Behind; i++)
        {
            var r = renderers[i];
            var mesh = r.DrawMesh;
            if (r.SharedMaterial is null || mesh is null || mesh.VertexCount == 0) continue;
            // A mesh whose bounds were never worked out cannot be placed: draw the whole view.
            if (mesh.Bounds.Extents == System.Numerics.Vector3.Zero && mesh.VertexCount > 1) return view3D;
            // The mesh's own box turned with it: tighter on screen than the world box round it.
            var local = mesh.Bounds;
            cover.Add(local.Min, local.Max, r.Transform.LocalToWorld);
            if (ShadowRenderer.Blob(rs, r, out var c, out float radius, out _))
                cover.AddDisc(c, radius);
        }
        var systems = world.Particles.Systems;
        var pMin = new System.Numerics.Vector3(float.PositiveInfinity);
        var pMax = new System.Numerics.Vector3(float.NegativeInfinity);
        for (int s = 0; s < systems.Count; s++)
            foreach (ref readonly var p in systems[s].Particles)
            {
                // A turned square sprite reaches sqrt(2) of its half size from its centre.
                var e = new System.Numerics.Vector3(MathF.Abs(p.Size) * 0.75f);
                pMin = System.Numerics.Vector3.Min(pMin, p.Position - e);
                pMax = System.Numerics.Vector3.Max(pMax, p.Position + e);
            }
        if (pMax.X >= pMin.X) cover.Add(pMin, pMax);
        if (cover.Behind) return view3D;
        var rect = cover.Pixels(view3D, CoverPad);
        if (rect.IsEmpty) return rect;
        // Edges on whole target pixels of a window-sized target keep the samples where they always were.
        int n = gridStep;
        int x0 = rect.Left / n * n, y0 = rect.Top / n * n;
        int x1 = Math.Min(view3D.Right, (rect.Right + n - 1) / n * n), y1 = Math.Min(view3D.Bottom, (rect.Bottom + n - 1) / n * n);
        return new XRectangle(x0, y0, x1 - x0, y1 - y0);
    }

    /// <summary>The fewest window pixels that make a whole number of target pixels at <see cref="TargetScale"/>.</summary>
    static int GridStep(float scale)
    {
        for (int n = 1; n <= 16; n++)
            if (MathF.Abs(n * scale - MathF.Round(n * scale)) < 1e-4f) return n;
        return 1;
    }

    /// <summary>
    /// Makes the multisampled target ready for <paramref name="rect"/> of the window and sets the viewport for
    /// its 3D. The target holds a window-sized target's texels (at <see cref="TargetScale"/>) over the
    /// rectangle and one more all round, so the smooth upscale reads what it always read; the viewports are
    /// the window-sized target's, moved, so every sample lands where it always did.
    /// </summary>
    Viewport BeginTarget(XRectangle rect, XRectangle view3D, RenderSettings rs, int windowWidth, int windowHeight)
    {
        float k = TargetScale;
        int fullW = Math.Max(1, (int)MathF.Round(windowWidth * k)), fullH = Math.Max(1, (int)MathF.Round(windowHeight * k));
        // The rectangle in a window-sized target's texels, and the region kept: one texel wider each side
        // inside the window (past its edges the upscale clamps, at the texture's edge here too).
        int rx0 = (int)MathF.Round(rect.Left * k), ry0 = (int)MathF.Round(rect.Top * k);
        int rx1 = Math.Min(fullW, (int)MathF.Round(rect.Right * k)), ry1 = Math.Min(fullH, (int)MathF.Round(rect.Bottom * k));
        int ax0 = Math.Max(0, rx0 - 1), ay0 = Math.Max(0, ry0 - 1), ax1 = Math.Min(fullW, rx1 + 1), ay1 = Math.Min(fullH, ry1 + 1);
        EnsureTarget(ax1 - ax0, ay1 - ay0, fullW, fullH);
        // A region at the window's right or bottom edge sits at the target's, so its clamp is the same.
        int ox = ax1 == fullW ? target.Width - (ax1 - ax0) : 0, oy = ay1 == fullH ? target.Height - (ay1 - ay0) : 0;
        int dx = ox - ax0, dy = oy - ay0;
        source = new XRectangle(rx0 + dx, ry0 + dy, Math.Max(1, rx1 - rx0), Math.Max(1, ry1 - ry0));
        gd.SetRenderTarget(target);
        gd.Clear(ClearOptions.Target | ClearOptions.DepthBuffer, XColor.Black, 1f, 0);
        var backgroundView = new Viewport(dx, dy, fullW, fullH);
        gd.Viewport = backgroundView;
        if (PlainBackground) DrawBackground(rs);
        int ttop = (int)MathF.Round(view3D.Top * k), tth = Math.Max(1, (int)MathF.Round(view3D.Height * k));
        gd.Viewport = new Viewport(dx, ttop + dy, fullW, Math.Min(tth, fullH));
        return backgroundView;
    }

    XRectangle source;
    int oversizedFrames;
    readonly int gridStep;

    /// <summary>
    /// A target at least this big. Sizes go up in steps and come down only after a while well over,
    /// so a toy turning or swelling does not make a new target every frame.
    /// </summary>
    void EnsureTarget(int w, int h, int fullW, int fullH)
    {
        const int Step = 32;
        int bw = Math.Min(fullW, (w + Step - 1) / Step * Step), bh = Math.Min(fullH, (h + Step - 1) / Step * Step);
        if (target is not null && target.Width >= w && target.Height >= h)
        {
            bool oversized = (long)target.Width * target.Height > (long)bw * bh * 3 / 2;
            oversizedFrames = oversized ? oversizedFrames + 1 : 0;
            if (oversizedFrames < 120) return;
        }
        else if (target is not null)
        {
            bw = Math.Min(fullW, Math.Max(bw, target.Width));
            bh = Math.Min(fullH, Math.Max(bh, target.Height));
        }
        oversizedFrames = 0;
        target?.Dispose();
        target = new RenderTarget2D(gd, bw, bh, false, SurfaceFormat.Color, DepthFormat.Depth24, msaa, RenderTargetUsage.DiscardContents);
    }

    void EndTarget(XRectangle rect)
    {
        var sampler = source.Width == rect.Width && source.Height == rect.Height ? SamplerState.PointClamp : SamplerState.LinearClamp;
        batch.Begin(SpriteSortMode.Immediate, BlendState.Opaque, sampler, DepthStencilState.None, RasterizerState.CullNone);
        batch.Draw(target, rect, source, XColor.White);
        batch.End();
    }

    /// <summary>
    /// The background gradient as one vertex-coloured quad over the viewport, blended opaque, <paramref name="behind"/>
    /// the meshes on the far plane or first under everything. Until the 3D shader exists it is drawn with
    /// the UI's program (textured through a white texel, vertex-coloured, unlit), so no program of its own is
    /// compiled and linked; then with the 3D shader's untextured variant, which needs no texture fetch.
    /// </summary>
    void DrawBackground(RenderSettings rs, bool behind = false, RasterizerState rasterizer = null)
    {
        var t = Convert.Opaque(rs.BackgroundTop);
        var b = Convert.Opaque(rs.BackgroundBottom);
        // Behind the meshes it lies on the far plane, and the depth test leaves it only where nothing was drawn.
        float z = behind ? 1f : 0f;
        background[0] = new VertexPositionColorTexture(new XVector3(-1f, 1f, z), t, default);
        background[1] = new VertexPositionColorTexture(new XVector3(1f, 1f, z), t, default);
        background[2] = new VertexPositionColorTexture(new XVector3(-1f, -1f, z), b, default);
        background[3] = new VertexPositionColorTexture(new XVector3(1f, -1f, z), b, default);
        gd.BlendState = BlendState.Opaque;
        gd.DepthStencilState = behind ? FarOnly : DepthStencilState.None;
        gd.RasterizerState = rasterizer ?? RasterizerState.CullNone;
        gd.SamplerStates[0] = SamplerState.LinearClamp;
        if (lit is not null && !PlainBackground)
        {
            // Once the 3D shader exists its untextured vertex-lit variant paints the same colours without
            // sampling a texture for every pixel: emission 1, no diffuse, specular or rim leaves the vertex colour.
            for (int i = 0; i < 4; i++)
                litBackground[i] = new MeshVertex { Position = background[i].Position, Normal = XVector3.UnitZ, Color = background[i].Color };
            lit.SetCamera(XMatrix.Identity, XMatrix.Identity);
            lit.SetWorld(XMatrix.Identity);
            lit.SetMaterial(XVector3.Zero, 1f, XVector3.One, XVector3.Zero, XVector3.Zero, 1f, XVector3.Zero, 0f);
            lit.Apply(false, null);
            gd.DrawUserPrimitives(PrimitiveType.TriangleStrip, litBackground, 0, 2);
            lit.SetCamera(litView, litProjection);
            return;
        }
        flat.World = flat.View = flat.Projection = XMatrix.Identity;
        flat.CurrentTechnique.Passes[0].Apply();
        gd.DrawUserPrimitives(PrimitiveType.TriangleStrip, background, 0, 2);
    }

    readonly MeshVertex[] litBackground = new MeshVertex[4];
    // The camera the 3D shader is set to for this frame's meshes, put back after the gradient.
    XMatrix litView, litProjection;

    static readonly DepthStencilState FarOnly = new() { DepthBufferEnable = true, DepthBufferWriteEnable = false, DepthBufferFunction = CompareFunction.LessEqual };
    static readonly RasterizerState Scissored = new() { CullMode = CullMode.None, ScissorTestEnable = true };

    /// <summary>
    /// The gradient in the window's pixels outside <paramref name="hole"/>, in up to four bands: the same
    /// quad each time, cut by the scissor test, so every pixel gets the colour the whole quad gives it.
    /// </summary>
    void DrawBackgroundAround(XRectangle hole, int width, int height, RenderSettings rs)
    {
        var scissor = gd.ScissorRectangle;
        void Band(int x, int y, int w, int h)
        {
            if (w <= 0 || h <= 0) return;
            gd.ScissorRectangle = new XRectangle(x, y, w, h);
            DrawBackground(rs, rasterizer: Scissored);
        }
        Band(0, 0, width, hole.Top);
        Band(0, hole.Bottom, width, height - hole.Bottom);
        Band(0, hole.Top, hole.Left, hole.Height);
        Band(hole.Right, hole.Top, width - hole.Right, hole.Height);
        gd.ScissorRectangle = scissor;
    }

    /// <param name="backgroundView">The viewport the gradient spans (the window's, or the whole target's).</param>
    void Draw3D(World world, Camera cam, int height, Viewport backgroundView)
    {
        Ensure3D();
        // Screen pixels covered by one world unit at distance one (the projection's vertical scale).
        pixelsPerUnitAtOne = 0.5f * height / MathF.Tan(cam.FieldOfView * 0.5f * MathX.Deg2Rad);
        var view = Convert.ToXna(cam.ViewMatrix);
        var proj = Convert.ToXna(cam.ProjectionMatrix);
        var camPos = cam.Transform.Position;
        effect.View = view;
        effect.Projection = proj;
        rimEffect.View = view;
        rimEffect.Projection = proj;
        lit?.SetCamera(view, proj);
        litView = view;
        litProjection = proj;
        SetLights(world);

        opaque.Clear();
        transparent.Clear();
        var renderers = world.Renderers;
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            var mat = r.SharedMaterial;
            if (mat is null || r.DrawMesh is null) continue;
            float d = System.Numerics.Vector3.DistanceSquared(r.WorldBounds.Center, camPos);
            if (mat.Transparent || mat.Color.A < 0.999f) transparent.Add((r, d));
            else opaque.Add((r, d));
        }

        // Nearest first, so the depth test rejects hidden pixels before they are shaded (overdraw is the
        // main cost of a software rasteriser); the picture is the same in any order.
        opaque.Sort(NearFirst);
        gd.BlendState = BlendState.Opaque;
        gd.DepthStencilState = DepthStencilState.Default;
        foreach (var (r, d) in opaque) DrawRenderer(r, d);

        // The gradient after the opaque meshes: the pixels they cover skip its shading, and what blends
        // (shadows, transparent meshes, particles) still lands on it.
        if (!PlainBackground)
        {
            var view3D = gd.Viewport;
            gd.Viewport = backgroundView;
            DrawBackground(world.RenderSettings, behind: true);
            gd.Viewport = view3D;
            gd.DepthStencilState = DepthStencilState.Default;
        }

        shadows.Draw(world, view, proj);

        transparent.Sort(BackToFront);
        gd.BlendState = BlendState.AlphaBlend;
        gd.DepthStencilState = DepthStencilState.DepthRead;
        foreach (var (r, d) in transparent) DrawRenderer(r, d);

        particles.Draw(world, cam, view, proj);
        gd.BlendState = BlendState.Opaque;
        gd.DepthStencilState = DepthStencilState.Default;
    }

    void SetLights(World world)
    {
        effect.LightingEnabled = true;
        effect.AmbientLightColor = Convert.Rgb(world.RenderSettings.Ambient);
        var lights = directional ??= new[] { effect.DirectionalLight0, effect.DirectionalLight1, effect.DirectionalLight2 };
        int n = 0;
        for (int i = 0; i < world.Lights.Count && n < 3; i++)
        {
            var l = world.Lights[i];
            var d = lights[n++];
            d.Enabled = true;
            d.Direction = XVector3.Normalize(Convert.ToXna(l.Transform.Forward));
            var c = Convert.Rgb(l.Color) * l.Intensity;
            d.DiffuseColor = c;
            d.SpecularColor = c;
            lit?.SetLight(n - 1, d.Direction, c, c);
        }
        for (; n < 3; n++)
        {
            lights[n].Enabled = false;
            lit?.SetLight(n, XVector3.Down, XVector3.Zero, XVector3.Zero);
        }
    }

    /// <summary>
    /// True when the mesh's triangles are so small on screen that lighting its vertices looks the same as
    /// lighting its pixels: a highlight then spans several vertices, and per-pixel shading costs far more.
    /// </summary>
    bool FineOnScreen(Renderer r, Mesh mesh, float distSquared)
    {
        float dist = MathF.Sqrt(distSquared);
        var e = r.WorldBounds.Extents;
        float radius = MathF.Max(e.X, MathF.Max(e.Y, e.Z));
        if (!(dist > radius) || mesh.TriangleCount == 0) return false;
        float px = radius / dist * pixelsPerUnitAtOne;
        // About half the triangles face the camera, over roughly the bounds' disc.
        float pixelsPerTriangle = MathF.PI * px * px / (mesh.TriangleCount * 0.5f);
        return pixelsPerTriangle < FinePixelsPerTriangle;
    }

    /// <summary>At or below this many pixels a front triangle, lighting is per vertex.</summary>
    public const float FinePixelsPerTriangle = 24f;

    void DrawRenderer(Renderer r, float distSquared)
    {
        var mesh = r.MeshOnScreen(MathF.Sqrt(distSquared), pixelsPerUnitAtOne);
        var mat = r.SharedMaterial;
        var g = GpuMesh.For(gd, mesh);
        if (g.Error is not null)
        {
            if (!ReferenceEquals(g.Error, g.ReportedError)) { log($"render: skipped '{r.GameObject.Name}': {g.Error}"); g.ReportedError = g.Error; }
            return;
        }
        if (g.Vertices is null || g.PrimitiveCount == 0) return;

        var m = r.Transform.LocalToWorld;
        var world = Convert.ToXna(m);
        float alpha = Math.Clamp(mat.Color.A, 0f, 1f);
        var specular = new XVector3(Math.Clamp(mat.Specular, 0f, 1f));
        // Per-pixel lighting is for highlights; a matte surface looks the same lit per vertex, for far fewer shader cycles.
        bool perPixel = mat.Specular > 0.001f && !mat.LitPerVertex && !FineOnScreen(r, mesh, distSquared);
        var tex = GpuTexture.For(gd, mat.MainTexture);
        // A mirroring scale turns the winding over, and with it which faces are the backs.
        gd.RasterizerState = mat.DoubleSided ? RasterizerState.CullNone : Mirrors(m) ? CullFront : CullBack;
        gd.SamplerStates[0] = mat.MainTexture is null ? SamplerState.LinearClamp
            : mat.MainTexture.Smooth ? (mat.MainTexture.Repeat ? SamplerState.LinearWrap : SamplerState.LinearClamp)
            : (mat.MainTexture.Repeat ? SamplerState.PointWrap : SamplerState.PointClamp);
        gd.SetVertexBuffer(g.Vertices);
        gd.Indices = g.Indices;

        if (lit is not null)
        {
            float rimAmount = mat.Rim.A > 0.001f ? Math.Clamp(mat.Rim.A, 0f, 1f) : 0f;
            var rim = new XVector3(Math.Clamp(mat.Rim.R, 0f, 1f), Math.Clamp(mat.Rim.G, 0f, 1f), Math.Clamp(mat.Rim.B, 0f, 1f));
            lit.SetWorld(world);
            lit.SetMaterial(Convert.Rgb(mat.Color), alpha, Convert.Rgb(mat.EffectiveEmission), effect.AmbientLightColor,
                specular, Math.Max(1f, mat.Shininess), rim, rimAmount);
            lit.Apply(perPixel, tex);
            gd.DrawIndexedPrimitives(PrimitiveType.TriangleList, 0, 0, g.PrimitiveCount);
            return;
        }

        effect.World = world;
        effect.DiffuseColor = Convert.Rgb(mat.Color);
        effect.Alpha = alpha;
        effect.SpecularColor = specular;
        effect.PreferPerPixelLighting = perPixel;
        effect.SpecularPower = Math.Max(1f, mat.Shininess);
        effect.EmissiveColor = Convert.Rgb(mat.EffectiveEmission);
        effect.VertexColorEnabled = mesh.Colors.Length == mesh.Positions.Length;
        effect.TextureEnabled = tex is not null;
        effect.Texture = tex;
        foreach (var pass in effect.CurrentTechnique.Passes)
        {
            pass.Apply();
            gd.DrawIndexedPrimitives(PrimitiveType.TriangleList, 0, 0, g.PrimitiveCount);
        }
        if (mat.Rim.A > 0.001f) DrawRim(mat, g);
    }

    static readonly DepthStencilState SameDepth = new() { DepthBufferEnable = true, DepthBufferWriteEnable = false, DepthBufferFunction = CompareFunction.LessEqual };

    /// <summary>Adds the material's rim colour where the surface turns away from the viewer (silicone sheen).</summary>
    void DrawRim(Material mat, GpuMesh g)
    {
        var rim = new XColor(Math.Clamp(mat.Rim.R, 0f, 1f), Math.Clamp(mat.Rim.G, 0f, 1f), Math.Clamp(mat.Rim.B, 0f, 1f), 1f);
        if (!rimCubes.TryGetValue(rim, out var cube))
        {
            cube = new TextureCube(gd, 1, false, SurfaceFormat.Color);
            for (int f = 0; f < 6; f++) cube.SetData((CubeMapFace)f, new[] { rim });
            rimCubes[rim] = cube;
        }
        rimEffect.World = effect.World;
        rimEffect.EnvironmentMap = cube;
        rimEffect.EnvironmentMapAmount = Math.Clamp(mat.Rim.A, 0f, 1f);
        rimEffect.Alpha = effect.Alpha;
        var blend = gd.BlendState;
        var depth = gd.DepthStencilState;
        gd.BlendState = BlendState.Additive;
        gd.DepthStencilState = SameDepth;
        gd.SamplerStates[0] = SamplerState.LinearClamp;
        foreach (var pass in rimEffect.CurrentTechnique.Passes)
        {
            pass.Apply();
            gd.DrawIndexedPrimitives(PrimitiveType.TriangleList, 0, 0, g.PrimitiveCount);
        }
        gd.BlendState = blend;
        gd.DepthStencilState = depth;
    }

    public void Dispose()
    {
        target?.Dispose();
        effect?.Dispose();
        lit?.Dispose();
        rimEffect?.Dispose();
        whitePixel.Dispose();
        foreach (var c in rimCubes.Values) c.Dispose();
        batch.Dispose();
        flat.Dispose();
        shadows?.Dispose();
        particles?.Dispose();
    }
}
