using System.Numerics;
using BubbleBazaar.Engine;

namespace BubbleBazaar.Game;

public enum TradeSymbol { Plus, Check, Cross }

/// <summary>Big round 3D push buttons with a raised symbol and a sparkle burst, for both sides of the table.</summary>
public static class TradeButtonModels
{
    /// <summary>Radius of the button's white base on the table.</summary>
    public const float Radius = 0.45f;

    const float BaseHeight = 0.14f, FaceY = 0.05f, FaceRadius = 0.34f, BarThickness = 0.05f;
    // Inside the face's side however coarse its stand-in (six sides at the least), so no crack opens.
    const float CoveredTop = FaceRadius * 0.86f;

    public static GameObject Build(World world, string name, string tag, TradeSymbol symbol, Color face, Transform parent, Vector3 at)
    {
        var go = world.Create(name, parent);
        go.Tag = tag;
        go.Transform.Position = at;
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = BuildMesh(symbol, face, name);
        r.SharedMaterial = ToyMaterials.Silicone(Color.White, name);
        r.CastShadow = true;
        var col = go.AddComponent<BoxCollider>();
        col.Center = new Vector3(0, 0.15f, 0);
        col.Size = new Vector3(0.9f, 0.35f, 0.9f);

        var white = Color.FromHex("#FFFFFF");
        var fx = Burst(world, "Sparkles", go.Transform);
        if (symbol == TradeSymbol.Cross)
        {
            // A refusal: a hard red pop, all red, wide and quick.
            fx.BurstCount = 36;
            fx.StartSpeedMin = 2.4f; fx.StartSpeedMax = 4.2f;
            fx.StartSizeMin = 0.16f; fx.StartSizeMax = 0.3f;
            fx.LifetimeMin = 0.35f; fx.LifetimeMax = 0.6f;
            fx.ConeAngle = 70f;
            fx.Shape = ParticleShape.Circle;
            fx.StartColors.Add(face);
            fx.StartColors.Add(Color.FromHex("#FF4D5E"));
            fx.StartColors.Add(Color.FromHex("#E8364A"));
            fx.ColorOverLifeEnd = Color.FromHex("#FF4D5E").WithAlpha(0f);
        }
        else
        {
            fx.BurstCount = 30;
            fx.StartSpeedMin = 1.6f; fx.StartSpeedMax = 3.4f;
            fx.StartSizeMin = 0.14f; fx.StartSizeMax = 0.26f;
            fx.LifetimeMin = 0.5f; fx.LifetimeMax = 0.85f;
            fx.ConeAngle = 40f;
            fx.Shape = ParticleShape.Sparkle;
            fx.StartColors.Add(face);
            fx.StartColors.Add(Color.FromHex("#FFF1B8"));
            fx.StartColors.Add(white);
            fx.ColorOverLifeEnd = new Color(1, 1, 1, 0);
        }
        if (symbol == TradeSymbol.Check)
        {
            // A deal: gold coins thrown up from the button.
            var coins = Burst(world, CoinsName, go.Transform);
            coins.BurstCount = 16;
            coins.StartSpeedMin = 3f; coins.StartSpeedMax = 4.6f;
            coins.StartSizeMin = 0.2f; coins.StartSizeMax = 0.28f;
            coins.LifetimeMin = 0.8f; coins.LifetimeMax = 1.1f;
            coins.GravityModifier = 1.1f;
            coins.ConeAngle = 30f;
            coins.Shape = ParticleShape.Circle;
            coins.StartColors.Add(Theme.Coin);
            coins.StartColors.Add(Theme.CoinEdge);
            coins.ColorOverLifeEnd = Theme.Coin.WithAlpha(0.2f);
            coins.SizeOverLifeEnd = 0.8f;
        }
        return go;
    }

    // The outlines were drawn from 32 segments: kept, so that their edges fall on the same pixels.
    const int MaxSegments = 32;

    /// <summary>
    /// A round-edged cylinder: the full button's keeps five steps round each bevel, as it was drawn before, because
    /// at the camera's slant its outline runs across the bevels and fewer steps move it by a fraction of a pixel
    /// (0.7% RMSE over the trading screen without multisampling); the stand-in's are as coarse as its stray allows.
    /// </summary>
    static Mesh Cylinder(float radius, float height, float bevel, float stray) => stray <= Strays[0]
        ? ToyShapes.RoundedCylinder(radius, height, bevel, MaxSegments)
        : LeanShapes.RoundedCylinder(radius, height, bevel, stray, MaxSegments);

    /// <summary>
    /// How far the mesh and its stand-in stray from the smooth button: the mesh under half a pixel where the
    /// trading table shows the buttons largest, the stand-in for when they are drawn smaller.
    /// </summary>
    public static readonly float[] Strays = { 0.004f, 0.008f };

    /// <summary>The button's merged mesh; <paramref name="everything"/> keeps the faces no camera above the table can see.</summary>
    public static Mesh BuildMesh(TradeSymbol symbol, Color face, string name, bool everything = false) =>
        LeanShapes.Levels(Strays, stray => BuildMesh(symbol, face, name, everything, stray));

    static Mesh BuildMesh(TradeSymbol symbol, Color face, string name, bool everything, float stray)
    {
        var kit = new MeshKit();
        // Only what the camera can see: the symbol's undersides lie on the face, the face's lower half is
        // inside the base, the base stands on the table and the face covers the middle of its top.
        Mesh Seen(Mesh m, System.Func<Mesh, Mesh> trim) => everything ? m : trim(m);
        // The bar's round ends need a few corners only; its sides are straight.
        var outline = PopitOutline.RoundedRect(0.34f, 0.09f, 0.045f).Simplified(stray);
        var bar = Seen(LowSlab.Build(outline, BarThickness, outline.Points.Length), m => MeshTrim.Below(m, -BarThickness / 2f));
        var white = Color.FromHex("#FFFFFF");
        float y = 0.27f;
        switch (symbol)
        {
            case TradeSymbol.Plus:
                kit.Add(bar, white, new Vector3(0, y, 0));
                kit.Add(bar, white, new Vector3(0, y, 0), euler: new Vector3(0, 90, 0));
                break;
            case TradeSymbol.Cross:
                kit.Add(bar, white, new Vector3(0, y, 0), euler: new Vector3(0, 45, 0));
                kit.Add(bar, white, new Vector3(0, y, 0), euler: new Vector3(0, -45, 0));
                break;
            default:
                kit.Add(bar, white, new Vector3(-0.07f, y, -0.03f), new Vector3(0.5f, 1, 1), new Vector3(0, 45, 0));
                kit.Add(bar, white, new Vector3(0.05f, y, 0.0f), new Vector3(0.9f, 1, 1), new Vector3(0, -50, 0));
                break;
        }
        // Top down, as the camera sees them: the symbol hides part of the face's top and the face most of
        // the base's, and pixels the depth test has already lost are not shaded.
        kit.Add(Seen(Cylinder(FaceRadius, 0.2f, 0.08f, stray), m => MeshTrim.Below(m, BaseHeight - FaceY)), face, new Vector3(0, FaceY, 0));
        kit.Add(Seen(Cylinder(Radius - 0.03f, BaseHeight, 0.05f, stray), m => MeshTrim.OpenTop(MeshTrim.Below(m, 0f), CoveredTop)), Color.FromHex("#FFFFFF"), Vector3.Zero);
        return kit.ToMesh(name);
    }

    public const string CoinsName = "Coins";

    static ParticleSystem Burst(World world, string name, Transform button)
    {
        var fxGo = world.Create(name, button);
        fxGo.Transform.LocalPosition = new Vector3(0, 0.3f, 0);
        fxGo.Transform.LocalEulerAngles = new Vector3(-90f, 0, 0);   // the cone opens upwards
        var fx = fxGo.AddComponent<ParticleSystem>();
        fx.GravityModifier = 0.6f;
        fx.EmissionShape = EmissionShape.Cone;
        fx.SizeOverLifeEnd = 0.3f;
        return fx;
    }
}
