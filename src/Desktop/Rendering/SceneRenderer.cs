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
    XTexture2D whitePixel;
    readonly Dictionary<XColor, TextureCube> rimCubes = new();
    readonly SpriteBatch batch;
    readonly BasicEffect flat;
    readonly VertexPositionColor[] background = new VertexPositionColor[4];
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
        this.log = log ?? (_ => { });
        this.gd = gd;
        this.msaa = msaa;
        wantOnePass = onePass;
        batch = new SpriteBatch(gd);
        flat = new BasicEffect(gd) { VertexColorEnabled = true, LightingEnabled = false, TextureEnabled = false };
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
        whitePixel = new XTexture2D(gd, 1, 1);
        whitePixel.SetData(new[] { XColor.White });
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
        BeginTarget(width, height, any3D);
        float k = intoTarget ? TargetScale : 1f;
        // The gradient covers every pixel, but clearing colour too lets tiled GPUs skip loading the old frame.
        gd.Clear(ClearOptions.Target | ClearOptions.DepthBuffer, cam is null ? Convert.Opaque(world.RenderSettings.BackgroundTop) : Convert.Opaque(cam.Background), 1f, 0);
        DrawBackground(world.RenderSettings);
        if (any3D)
        {
            // The 3D view keeps clear of a banner strip, as the camera's own projection does.
            var full = gd.Viewport;
            var px = cam.PixelRect;
            int top = (int)MathF.Round(height - px.YMax), h3 = Math.Max(1, (int)MathF.Round(px.Height));
            int th = full.Height, ttop = (int)MathF.Round(top * k), tth = Math.Max(1, (int)MathF.Round(h3 * k));
            gd.Viewport = new Viewport(0, Math.Clamp(ttop, 0, th - 1), full.Width, Math.Min(tth, th));
            // Lighting choices follow the window's pixels, not the target's, so a smaller target shades alike.
            Draw3D(world, cam, Math.Min(h3, height));
            gd.Viewport = full;
        }
        EndTarget(width, height);
    }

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

    bool intoTarget;

    void BeginTarget(int w, int h, bool multisample)
    {
        intoTarget = msaa > 0 && multisample;
        if (!intoTarget) { gd.SetRenderTarget(null); return; }
        int tw = Math.Max(1, (int)MathF.Round(w * TargetScale)), th = Math.Max(1, (int)MathF.Round(h * TargetScale));
        if (target is null || target.Width != tw || target.Height != th)
        {
            target?.Dispose();
            target = new RenderTarget2D(gd, tw, th, false, SurfaceFormat.Color, DepthFormat.Depth24, msaa, RenderTargetUsage.DiscardContents);
        }
        gd.SetRenderTarget(target);
    }

    void EndTarget(int w, int h)
    {
        if (!intoTarget) return;
        gd.SetRenderTarget(null);
        var sampler = target.Width == w && target.Height == h ? SamplerState.PointClamp : SamplerState.LinearClamp;
        batch.Begin(SpriteSortMode.Immediate, BlendState.Opaque, sampler, DepthStencilState.None, RasterizerState.CullNone);
        batch.Draw(target, new XRectangle(0, 0, w, h), XColor.White);
        batch.End();
    }

    /// <summary>The background gradient as one vertex-coloured quad in clip space (no texture to sample).</summary>
    void DrawBackground(RenderSettings rs)
    {
        var top = Convert.Opaque(rs.BackgroundTop);
        var bottom = Convert.Opaque(rs.BackgroundBottom);
        background[0] = new VertexPositionColor(new XVector3(-1, 1, 0), top);
        background[1] = new VertexPositionColor(new XVector3(1, 1, 0), top);
        background[2] = new VertexPositionColor(new XVector3(-1, -1, 0), bottom);
        background[3] = new VertexPositionColor(new XVector3(1, -1, 0), bottom);
        flat.World = flat.View = flat.Projection = XMatrix.Identity;
        gd.BlendState = BlendState.Opaque;
        gd.DepthStencilState = DepthStencilState.None;
        gd.RasterizerState = RasterizerState.CullNone;
        flat.CurrentTechnique.Passes[0].Apply();
        gd.DrawUserPrimitives(PrimitiveType.TriangleStrip, background, 0, 2);
    }

    void Draw3D(World world, Camera cam, int height)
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
        bool perPixel = mat.Specular > 0.001f && !FineOnScreen(r, mesh, distSquared);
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
        whitePixel?.Dispose();
        foreach (var c in rimCubes.Values) c.Dispose();
        batch.Dispose();
        flat.Dispose();
        shadows?.Dispose();
        particles?.Dispose();
    }
}
