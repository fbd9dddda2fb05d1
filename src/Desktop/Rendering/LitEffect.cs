using System.Reflection;
using Microsoft.Xna.Framework.Graphics;
using XMatrix = Microsoft.Xna.Framework.Matrix;
using XVector3 = Microsoft.Xna.Framework.Vector3;
using XVector4 = Microsoft.Xna.Framework.Vector4;

namespace BubbleBazaar.Desktop;

/// <summary>
/// Our own lit shader (Shaders/Lit.*.glsl): BasicEffect's lighting model (three directional lights,
/// ambient, emission, specular, vertex colours, a texture) with the rim light added in the same pass,
/// so a rimmed mesh is shaded once instead of twice. Lighting is per pixel or per vertex.
/// </summary>
public sealed class LitEffect : IDisposable
{
    /// <summary>The rim's falloff: (1 - |view . normal|) to this power.</summary>
    public const float FresnelPower = 2.5f;

    readonly Effect effect;
    readonly EffectParameter worldViewProj, world, worldInverseTranspose, eye, diffuse, emissive, specular, rim, texture;
    readonly EffectParameter[] lightDirection = new EffectParameter[3], lightDiffuse = new EffectParameter[3], lightSpecular = new EffectParameter[3];
    // Index: pixel lighting * 2 + textured.
    readonly EffectPass[] passes = new EffectPass[4];
    XMatrix view, projection, worldMatrix;

    public LitEffect(GraphicsDevice gd)
    {
        effect = new Effect(gd, Build());
        var p = effect.Parameters;
        worldViewProj = p["WorldViewProj"]; world = p["World"]; worldInverseTranspose = p["WorldInverseTranspose"];
        eye = p["EyePosition"]; diffuse = p["DiffuseColor"]; emissive = p["EmissiveColor"]; specular = p["SpecularColor"];
        rim = p["Rim"]; texture = p["Texture"];
        for (int i = 0; i < 3; i++)
        {
            lightDirection[i] = p["LightDirection" + i];
            lightDiffuse[i] = p["LightDiffuse" + i];
            lightSpecular[i] = p["LightSpecular" + i];
        }
        for (int i = 0; i < 4; i++) passes[i] = effect.Techniques[i].Passes[0];
    }

    public static readonly string[] TechniqueNames = { "VertexLit", "VertexLitTextured", "PixelLit", "PixelLitTextured" };

    /// <summary>The effect in MonoGame's binary format, built from the GLSL sources.</summary>
    public static byte[] Build()
    {
        var k = new EffectPacker();
        int wvp = k.Parameter("WorldViewProj", EffectPacker.Kind.Matrix);
        int w = k.Parameter("World", EffectPacker.Kind.Matrix);
        int wit = k.Parameter("WorldInverseTranspose", EffectPacker.Kind.Matrix);
        int eyeP = k.Parameter("EyePosition", EffectPacker.Kind.Vector4);
        int dif = k.Parameter("DiffuseColor", EffectPacker.Kind.Vector4);
        int emi = k.Parameter("EmissiveColor", EffectPacker.Kind.Vector4);
        int spe = k.Parameter("SpecularColor", EffectPacker.Kind.Vector4);
        var lights = new int[9];
        for (int i = 0; i < 3; i++) lights[i] = k.Parameter("LightDirection" + i, EffectPacker.Kind.Vector4);
        for (int i = 0; i < 3; i++) lights[3 + i] = k.Parameter("LightDiffuse" + i, EffectPacker.Kind.Vector4);
        for (int i = 0; i < 3; i++) lights[6 + i] = k.Parameter("LightSpecular" + i, EffectPacker.Kind.Vector4);
        int rimP = k.Parameter("Rim", EffectPacker.Kind.Vector4);
        int tex = k.Parameter("Texture", EffectPacker.Kind.Texture2D);

        // The slot order here is the order of the #defines in the shaders.
        int vsBuffer = k.ConstantBuffer("vs_uniforms_vec4", new[] { wvp, w, wit, eyeP, dif, emi, spe }.Concat(lights).Append(rimP).ToArray());
        int psBuffer = k.ConstantBuffer("ps_uniforms_vec4", new[] { eyeP, dif, emi, spe }.Concat(lights).ToArray());

        string vert = Source("Lit.vert.glsl"), frag = Source("Lit.frag.glsl");
        var attributes = new[]
        {
            new EffectPacker.Attribute("vs_v0", VertexElementUsage.Position, 0),
            new EffectPacker.Attribute("vs_v1", VertexElementUsage.Normal, 0),
            new EffectPacker.Attribute("vs_v2", VertexElementUsage.TextureCoordinate, 0),
            new EffectPacker.Attribute("vs_v3", VertexElementUsage.Color, 0),
        };
        var sampler = new EffectPacker.Sampler("ps_s0", 0, tex);
        // Each variant has its own vertex shader: the varyings it hands on differ (see Lit.vert.glsl).
        for (int i = 0; i < TechniqueNames.Length; i++)
        {
            bool perPixel = i >= 2, textured = (i & 1) != 0;
            string defines = (perPixel ? "#define PIXEL_LIGHTING\n" : "") + (textured ? "#define TEXTURED\n" : "");
            int vs = k.VertexShader(TechniqueNames[i], defines + vert, new[] { vsBuffer }, attributes);
            int ps = k.PixelShader(TechniqueNames[i], defines + frag, perPixel ? new[] { psBuffer } : Array.Empty<int>(),
                textured ? new[] { sampler } : Array.Empty<EffectPacker.Sampler>());
            k.Technique(TechniqueNames[i], vs, ps);
        }
        return k.Pack();
    }

    static string Source(string file)
    {
        using var s = Assembly.GetExecutingAssembly().GetManifestResourceStream("BubbleBazaar.Desktop.Shaders." + file)
            ?? throw new InvalidOperationException($"shader source {file} is not embedded");
        using var r = new StreamReader(s);
        return r.ReadToEnd();
    }

    public void SetCamera(in XMatrix view, in XMatrix projection)
    {
        this.view = view;
        this.projection = projection;
        XMatrix.Invert(ref this.view, out var inverse);
        eye.SetValue(new XVector4(inverse.Translation, 1));
    }

    /// <summary>Light <paramref name="i"/> (0-2); a light that is off has black colours.</summary>
    public void SetLight(int i, XVector3 direction, XVector3 diffuseColor, XVector3 specularColor)
    {
        lightDirection[i].SetValue(new XVector4(direction, 0));
        lightDiffuse[i].SetValue(new XVector4(diffuseColor, 0));
        lightSpecular[i].SetValue(new XVector4(specularColor, 0));
    }

    public void SetWorld(in XMatrix m)
    {
        worldMatrix = m;
        world.SetValue(m);
        worldViewProj.SetValue(m * view * projection);
        XMatrix.Invert(ref worldMatrix, out var inverse);
        worldInverseTranspose.SetValue(XMatrix.Transpose(inverse));
    }

    /// <summary>
    /// Material colours as BasicEffect takes them (straight alpha); <paramref name="rimColor"/> times
    /// <paramref name="rimAmount"/> is added at grazing angles, as an additive pass with this alpha would.
    /// </summary>
    public void SetMaterial(XVector3 diffuseColor, float alpha, XVector3 emissiveColor, XVector3 ambient,
        XVector3 specularColor, float specularPower, XVector3 rimColor, float rimAmount)
    {
        diffuse.SetValue(new XVector4(diffuseColor * alpha, alpha));
        emissive.SetValue(new XVector4((emissiveColor + ambient * diffuseColor) * alpha, 0));
        specular.SetValue(new XVector4(specularColor, specularPower));
        rim.SetValue(new XVector4(rimColor * (rimAmount * alpha * alpha), FresnelPower));
    }

    /// <summary>Applies the shader for this lighting and texture (null: untextured) to the device.</summary>
    public void Apply(bool perPixel, Texture2D tex)
    {
        texture.SetValue(tex);
        passes[(perPixel ? 2 : 0) + (tex is null ? 0 : 1)].Apply();
    }

    public void Dispose() => effect.Dispose();
}
