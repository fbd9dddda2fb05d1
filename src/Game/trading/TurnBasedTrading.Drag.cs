using System.Numerics;
using BubbleBazaar.Engine;

namespace BubbleBazaar.Game;

public sealed partial class TurnBasedTrading
{
    const float NominalFrame = 1f / 60f;
    static readonly string Dots86 = new('.', 86);
    static readonly string Dashes82 = new('-', 82);

    /// <summary>Picks toy <paramref name="index"/> from the list and starts dragging it.</summary>
    public void TradeBy(int index)
    {
        if (isClicked) return;
        isClicked = true;
        current = null;
        if (tradeEnded) return;
        if (opponent || isBusy)
        {
            Log("Opponent turn");
            return;
        }
        if (index < 0 || index >= Buttons.Length || index >= items.Length || Buttons[index] is null) return;
        if (!int.TryParse(GetCountLabel(Buttons[index]), out int n) || n <= 0) return;

        var toy = PoolsManager.Instance?.SpawnItem(items[index], itemParent);
        if (toy is null)
        {
            Log("Not Found");
            return;
        }

        Itemscroller?.GetComponent<CustomScrollRect>()?.StopScroller();

        var cam = MainCamera;
        if (cam is not null && ground is not null)
        {
            var ray = cam.ScreenPointToRay(Input.PointerPosition);
            var plane = new Engine.Plane(cam.Transform.Forward, ground.Position);
            if (plane.Raycast(ray, out float enter) && enter > 0f) toy.Transform.Position = ray.GetPoint(enter);
        }

        currentItemIndex = index;
        if (Empty is not null)
        {
            Empty.Transform.SetSiblingIndex(index);
            // The list is only laid out on a rebuild, so the slot takes the picked entry's place itself.
            if (Empty.Transform is RectTransform slot && Buttons[index].Transform is RectTransform picked)
                slot.AnchoredPosition = picked.AnchoredPosition;
            Empty.SetActive(true);
        }
        Buttons[index].SetActive(false);

        lastMouse = new Vector3(Input.PointerPosition, 0f);
        dragging = true;
        // A stale drop flag from an earlier drag must not hand this toy over.
        DropObj = false;
        current = toy.GetComponent<Rigidbody>();
        toy.SetActive(true);
        if (current is not null) current.IsKinematic = true;

        orignalScale = toy.Transform.LocalScale.X;
        toy.Transform.DOScale(Vector3.One, 0.7f);
        itemSPosition = toy.Transform.Position;
        more = false;
        accept = false;
    }

    void DragStep()
    {
        var pointer = new Vector3(Input.PointerPosition, 0f);
        currentDrag = new Vector3(pointer.X - lastMouse.X, 0f, pointer.Y - lastMouse.Y);
        // Scaled by a nominal 60 fps frame rather than the frame's own time: the pointer's travel is already
        // per frame, so the frame time would make a drag twice as fast at 30 fps as at 60.
        var step = currentDrag * NominalFrame * sensitivity * ratio;
        if (step.Length() < 0.5f && current is not null && current.IsAlive)
            current.MovePosition(current.Transform.Position + step);
        lastMouse = pointer;
        Log("--Draaggggggggg--");

        if (current is null || !current.IsAlive) return;
        var origin = current.Transform.Position + new Vector3(0f, 0f, 0.25f);
        if (World.Physics.Raycast(new Ray(origin, -Vector3.UnitY), out var hit, 1000f, Layers.DefaultRaycastMask))
        {
            Log("--DRayyyyyy--");
            Log(hit.GameObject.Name);
            if (!hit.Collider.CompareTag("Drop"))
            {
                Log(Dots86);
                DropObj = false;
            }
            else if (Input.PointerUp && current is not null && dragging)
            {
                Log(Dashes82);
                DropObj = true;
                Traded();
            }
        }
    }

    /// <summary>Ends a drag: the toy goes onto the table when the drop flag is set, otherwise back to the list.</summary>
    public void Traded()
    {
        dragging = false;
        if (current is null || !current.IsAlive) return;
        var toy = current.GameObject;
        string name = items[currentItemIndex];
        if (DropObj)
        {
            opponent = true;
            SettleOnTable(toy);
            current.IsKinematic = false;
            int ignore = Layers.IgnoreRaycast;
            toy.Layer = ignore;
            for (int i = 0; i < toy.Transform.ChildCount; i++) toy.Transform.GetChild(i).GameObject.Layer = ignore;
            Empty?.SetActive(false);
            PlaySound("throw");
            Buttons[currentItemIndex].SetActive(true);

            PlayerSaledItems.Add(name);
            HandOver(name);
            if (int.TryParse(GetCountLabel(Buttons[currentItemIndex]), out int n))
                SetCountLabel(Buttons[currentItemIndex], System.Math.Max(n - 1, 0));

            float price = toy.GetComponent<ItemInfo>()?.price ?? 0f;
            Log(HandedLines[(toy.Name, price)]);
            p1 += price;
            sliderval = p2 - p1 + 0.5f;
            itemCount += 1;
        }
        else
        {
            int index = currentItemIndex;
            var t = toy.Transform;
            t.DOMove(itemSPosition, 0.1f).OnComplete(() =>
                t.DOScale(Vector3.One * orignalScale, 0.1f).OnComplete(() =>
                {
                    PoolsManager.Instance?.DespawnItem(toy);
                    Buttons[index].SetActive(true);
                    if (Empty is not null)
                    {
                        Empty.Transform.SetAsLastSibling();
                        Empty.SetActive(false);
                    }
                }));
        }
    }

    /// <summary>Moves a toy let go over the table to where it may rest: on the top, clear of buttons and toys.</summary>
    void SettleOnTable(GameObject toy)
    {
        if (tableSpots is null) return;
        var p = toy.Transform.Position;
        var to = TakeSpot(toy, p);
        toy.Transform.Position = to;
        // This frame's drag move is still pending; this one replaces it.
        toy.GetComponent<Rigidbody>()?.MovePosition(to);
    }

    /// <summary>The toy's position nearest to <paramref name="wanted"/> at which its footprint is free, now taken.</summary>
    Vector3 TakeSpot(GameObject toy, Vector3 wanted)
    {
        var (centre, half) = Footprint(toy);
        var spot = tableSpots.Take(new Vector2(wanted.X + centre.X, wanted.Z + centre.Y), half);
        return new Vector3(spot.X - centre.X, wanted.Y, spot.Y - centre.Y);
    }

    /// <summary>
    /// What a toy covers on the table seen from above once it has its full size there: the offset of its
    /// collider's centre from the toy's position and the half sizes of the box, turned as the toy is turned.
    /// </summary>
    (Vector2 centre, Vector2 half) Footprint(GameObject toy)
    {
        var box = toy.GetComponent<BoxCollider>();
        var size = box?.Size ?? Vector3.One;
        var mid = box?.Center ?? Vector3.Zero;
        float scale = itemParent?.LossyScale.X ?? 1f;
        var m = Matrix4x4.CreateFromQuaternion(toy.Transform.Rotation);
        var e = 0.5f * scale * size;
        var c = Vector3.Transform(mid * scale, toy.Transform.Rotation);
        float hx = System.MathF.Abs(m.M11) * e.X + System.MathF.Abs(m.M21) * e.Y + System.MathF.Abs(m.M31) * e.Z;
        float hz = System.MathF.Abs(m.M13) * e.X + System.MathF.Abs(m.M23) * e.Y + System.MathF.Abs(m.M33) * e.Z;
        return (new Vector2(c.X, c.Z), new Vector2(hx, hz));
    }

    // The formatted lines a trade writes again and again, each made once.
    static readonly LineCache<(string name, float price)> HandedLines = new(static k => k.name + Num(k.price));
    static readonly LineCache<float> TotalLines = new(static v => Num(v));
    static readonly LineCache<(int index, string name, int count)> ListLines = new(static k => Num(k.index) + " :: " + k.name + ":: " + Num(k.count));

    static string Num(float v) => v.ToString(System.Globalization.CultureInfo.InvariantCulture);
    static string Num(int v) => v.ToString(System.Globalization.CultureInfo.InvariantCulture);

    static void PlaySound(string clip) => SoundManager.Instance?.PlayAudio(clip, false);
}
