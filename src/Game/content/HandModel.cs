using System.Numerics;
using BubbleBazaar.Engine;

namespace BubbleBazaar.Game;

/// <summary>A soft cartoon hand, palm down, fingers along +z (its forward), for the two trading hands.</summary>
public static class HandModel
{
    // One warm hand and one cool one; the material keeps them below full brightness under the scene's lights.
    public static readonly Color WarmSkin = Color.FromHex("#FFB48A"), WarmCuff = Color.FromHex("#FF6FA5");
    public static readonly Color CoolSkin = Color.FromHex("#8EC8FF"), CoolCuff = Color.FromHex("#7C6BD6");

    public static GameObject Build(World world, string name, Color skin, Color cuff, Transform parent)
    {
        var go = world.Create(name, parent);
        var kit = new MeshKit();
        var ball = ToyShapes.Sphere(0.5f, 24, 12);
        kit.Add(ball, skin, new Vector3(0, 0, 0), new Vector3(0.95f, 0.42f, 1.05f));
        float[] xs = { -0.33f, -0.11f, 0.11f, 0.33f };
        float[] lengths = { 0.62f, 0.8f, 0.78f, 0.66f };
        for (int i = 0; i < 4; i++)
        {
            var at = new Vector3(xs[i], -0.02f, 0.45f + lengths[i] * 0.35f);
            kit.Add(ball, skin, at, new Vector3(0.22f, 0.2f, lengths[i]));
        }
        kit.Add(ball, skin, new Vector3(-0.55f, -0.02f, 0.15f), new Vector3(0.24f, 0.22f, 0.55f), new Vector3(0, -40f, 0));
        kit.Add(ToyShapes.RoundedCylinder(0.42f, 0.45f, 0.1f, 24), cuff, new Vector3(0, 0, -0.62f), euler: new Vector3(-90f, 0, 0));
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = kit.ToMesh(name);
        // The key, fill and ambient light add up to about 1.5 on a face turned up to them: scaled down, the
        // skin shows its own colour instead of washing out to white.
        r.SharedMaterial = new Material(name) { Color = new Color(0.7f, 0.7f, 0.7f), Specular = 0.25f, Shininess = 16f, Rim = new Color(1, 1, 1, 0.25f) };
        r.CastShadow = true;
        return go;
    }
}
