using System.Collections.Generic;
using System.Numerics;

namespace BubbleBazaar.Engine;

public enum CanvasScaleMode
{
    /// <summary>Scale by the geometric blend of width and height ratios (<see cref="Canvas.MatchWidthOrHeight"/>).</summary>
    ScaleWithScreenSize,
    /// <summary>Scale so the whole reference size fits inside the screen.</summary>
    Fit,
    /// <summary>One canvas unit is one screen pixel.</summary>
    ConstantPixelSize,
}

/// <summary>
/// A screen-space canvas: put it on a root object made with <see cref="World.CreateUI"/>. Each frame the
/// UI system sizes its rectangle to the screen in canvas units (screen size / <see cref="ScaleFactor"/>)
/// and scales it by <see cref="ScaleFactor"/>, so children are laid out in canvas units and their world
/// positions are screen pixels (bottom-left origin). Canvases with a higher <see cref="SortOrder"/> draw
/// on top and take the pointer first; equal orders keep creation order.
/// </summary>
public sealed class Canvas : Component
{
    int sortOrder;
    internal int registrationIndex;
    internal readonly List<UiDrawItem> drawList = new(64);

    public Vector2 ReferenceResolution = new(720, 1280);
    public CanvasScaleMode ScaleMode = CanvasScaleMode.ScaleWithScreenSize;

    /// <summary>0 matches the width, 1 the height, 0.5 blends both (in log space).</summary>
    public float MatchWidthOrHeight = 0.5f;

    /// <summary>
    /// A root canvas lays out in the screen's usable area (<see cref="ScreenInfo.UsableRect"/>), clear of a
    /// banner strip; the canvas that draws the strip itself takes the whole window.
    /// </summary>
    public bool KeepClearOfInsets = true;

    public int SortOrder
    {
        get => sortOrder;
        set { if (sortOrder == value) return; sortOrder = value; GameObject?.World.UI.MarkOrderDirty(); }
    }

    /// <summary>Screen pixels per canvas unit.</summary>
    public float ScaleFactor { get; private set; } = 1f;

    public RectTransform? RectTransform => Transform as RectTransform;

    /// <summary>The canvas size in canvas units.</summary>
    public Vector2 Size => RectTransform?.Size ?? Vector2.Zero;

    /// <summary>The visible graphics of this canvas in draw order, as of the last UI refresh.</summary>
    public IReadOnlyList<UiDrawItem> DrawList => drawList;

    /// <summary>Screen scale factor for a screen size under the given settings.</summary>
    public static float ComputeScaleFactor(CanvasScaleMode mode, Vector2 reference, float match, float screenWidth, float screenHeight)
    {
        if (screenWidth <= 0 || screenHeight <= 0 || reference.X <= 0 || reference.Y <= 0) return 1f;
        float sx = screenWidth / reference.X, sy = screenHeight / reference.Y;
        return mode switch
        {
            CanvasScaleMode.Fit => MathF.Min(sx, sy),
            CanvasScaleMode.ConstantPixelSize => 1f,
            _ => MathF.Pow(2f, MathX.Lerp(MathF.Log2(sx), MathF.Log2(sy), Math.Clamp(match, 0f, 1f))),
        };
    }

    /// <summary>Screen pixels to canvas units (both bottom-left origin).</summary>
    public Vector2 ScreenToCanvas(Vector2 screen) => screen / ScaleFactor;

    /// <summary>Canvas units to screen pixels.</summary>
    public Vector2 CanvasToScreen(Vector2 canvas) => canvas * ScaleFactor;

    /// <summary>Sizes the canvas rectangle to a screen of the given pixel size.</summary>
    internal void Layout(float screenWidth, float screenHeight) => Layout(new Rect(0, 0, screenWidth, screenHeight));

    /// <summary>Sizes and places the canvas rectangle over an area of the screen (pixels, bottom-left origin).</summary>
    internal void Layout(Rect area)
    {
        var rt = RectTransform;
        if (rt is null) return;
        if (rt.Parent is not null)
        {
            // A nested canvas takes its placement (and scale) from the canvas above it.
            ScaleFactor = MathF.Abs(rt.LossyScale.X) > 1e-6f ? MathF.Abs(rt.LossyScale.X) : 1f;
            return;
        }
        float s = ComputeScaleFactor(ScaleMode, ReferenceResolution, MatchWidthOrHeight, area.Width, area.Height);
        var size = new Vector2(area.Width, area.Height) / s;
        var origin = new Vector2(area.X, area.Y);
        bool changed = s != ScaleFactor || rt.Size != size || rt.Pivot != Vector2.Zero || rt.AnchoredPosition != origin;
        ScaleFactor = s;
        if (!changed && rt.LocalScale == new Vector3(s, s, 1)) return;
        rt.AnchorMin = Vector2.Zero;
        rt.AnchorMax = Vector2.Zero;
        rt.Pivot = Vector2.Zero;
        rt.SizeDelta = size;
        rt.AnchoredPosition = origin;
        rt.LocalScale = new Vector3(s, s, 1);
        rt.Relayout();
    }

    protected internal override void Awake()
    {
        if (Transform is not Engine.RectTransform)
            throw new InvalidOperationException($"a canvas needs an object made with CreateUI ('{GameObject.Name}')");
    }

    protected internal override void OnEnable() => World.UI.Register(this);
    protected internal override void OnDisable() => World.UI.Unregister(this);

    protected internal override void OnCloned(Component original) => drawList.Clear();
}
