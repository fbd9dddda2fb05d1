using System.Collections.Generic;

namespace BubbleBazaar.Engine;

/// <summary>
/// Surface look: base colour (times the texture and vertex colours), specular highlight, emission that
/// shows only while the "_EMISSION" keyword is enabled, and an optional rim light.
/// </summary>
public sealed class Material : EngineAsset
{
    public const string EmissionKeyword = "_EMISSION";

    public Color Color = Color.White;
    public Texture2D? MainTexture;

    /// <summary>Strength of the specular highlight, 0..1.</summary>
    public float Specular = 0.5f;

    /// <summary>Specular exponent: higher is a smaller, sharper highlight.</summary>
    public float Shininess = 24f;

    /// <summary>Colour added where the surface turns away from the viewer (silicone look), alpha is strength.</summary>
    public Color Rim = new(1, 1, 1, 0);

    public Color EmissionColor = Color.Black;

    /// <summary>Drawn after opaque objects with alpha blending.</summary>
    public bool Transparent;

    /// <summary>Draw both sides of every triangle.</summary>
    public bool DoubleSided;

    /// <summary>
    /// Lit per vertex even with a highlight: for meshes cut finely enough for it that lighting their vertices
    /// looks the same as lighting their pixels, for far fewer shader cycles.
    /// </summary>
    public bool LitPerVertex;

    readonly HashSet<string> keywords = new(StringComparer.Ordinal);

    public Material(string name = "") { Name = name; }

    public void EnableKeyword(string keyword) => keywords.Add(keyword);
    public void DisableKeyword(string keyword) => keywords.Remove(keyword);
    public bool IsKeywordEnabled(string keyword) => keywords.Contains(keyword);

    /// <summary>The emission actually shown (black unless the emission keyword is on).</summary>
    public Color EffectiveEmission => keywords.Contains(EmissionKeyword) ? EmissionColor : Color.Black;

    public Material Copy()
    {
        var m = new Material(Name)
        {
            Color = Color, MainTexture = MainTexture, Specular = Specular, Shininess = Shininess, Rim = Rim,
            EmissionColor = EmissionColor, Transparent = Transparent, DoubleSided = DoubleSided,
            LitPerVertex = LitPerVertex,
        };
        foreach (var k in keywords) m.keywords.Add(k);
        return m;
    }
}
