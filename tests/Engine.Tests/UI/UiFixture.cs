using System.Numerics;
using BubbleBazaar.Engine;

namespace BubbleBazaar.Engine.Tests;

/// <summary>A headless world with one canvas at the reference size (one canvas unit = one screen pixel).</summary>
sealed class UiFixture
{
    public readonly TestWorld T;
    public World World => T.World;
    public ScriptedInput Input => T.Input;
    public readonly Canvas Canvas;

    public UiFixture(int width = 720, int height = 1280)
    {
        T = new TestWorld();
        World.Screen.Width = width;
        World.Screen.Height = height;
        Canvas = World.UI.CreateCanvas("Canvas");
    }

    /// <summary>An image anchored at the canvas's bottom-left corner, its rectangle's minimum corner at <paramref name="min"/>.</summary>
    public Image Box(string name, Vector2 min, Vector2 size, Transform parent = null)
    {
        var go = World.CreateUI(name, parent ?? Canvas.Transform);
        var rt = (RectTransform)go.Transform;
        rt.Place(Vector2.Zero, size, Vector2.Zero);
        rt.AnchoredPosition = min;
        return go.AddComponent<Image>();
    }

    public T Add<T>(Image on) where T : Component, new() => on.GameObject.AddComponent<T>();

    public void Frames(int n = 1) => T.Frames(n);

    /// <summary>Presses at a point, holds for a frame, moves through the given points (one frame each) and releases.</summary>
    public void Gesture(params Vector2[] path)
    {
        Input.Press(path[0]);
        Frames();
        for (int i = 1; i < path.Length; i++) { Input.MoveTo(path[i]); Frames(); }
        Input.Release();
        Frames();
    }
}

/// <summary>Counts the pointer events it receives.</summary>
sealed class EventProbe : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, IPointerEnterHandler, IPointerExitHandler,
    IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public readonly System.Collections.Generic.List<string> Events = new();
    public void OnPointerDown(PointerEventData e) => Events.Add("down");
    public void OnPointerUp(PointerEventData e) => Events.Add("up");
    public void OnPointerClick(PointerEventData e) => Events.Add("click");
    public void OnPointerEnter(PointerEventData e) => Events.Add("enter");
    public void OnPointerExit(PointerEventData e) => Events.Add("exit");
    public void OnBeginDrag(PointerEventData e) => Events.Add("begindrag");
    public void OnDrag(PointerEventData e) => Events.Add("drag");
    public void OnEndDrag(PointerEventData e) => Events.Add("enddrag");
}
