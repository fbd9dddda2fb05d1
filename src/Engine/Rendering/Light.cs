namespace BubbleBazaar.Engine;

/// <summary>A directional light shining along its object's forward direction.</summary>
public sealed class Light : Component
{
    public Color Color = Color.White;
    public float Intensity = 1f;

    protected internal override void OnEnable() => World.Lights.Add(this);
    protected internal override void OnDisable() => World.Lights.Remove(this);
}

/// <summary>Scene-wide drawing settings.</summary>
public sealed class RenderSettings
{
    public Color Ambient = new(0.45f, 0.42f, 0.5f);

    /// <summary>Background gradient behind the 3D scene, top to bottom.</summary>
    public Color BackgroundTop = Color.FromHex("#FFE9F3");
    public Color BackgroundBottom = Color.FromHex("#E6F0FF");

    /// <summary>Height (world y) of the ground that blob shadows are drawn on; null puts each shadow under its object's bounds.</summary>
    public float? ShadowPlaneY;
}
