using System.Collections.Generic;
using System.Numerics;
using BubbleBazaar.Engine;

namespace BubbleBazaar.Game;

/// <summary>
/// A 3D pop-it with soft bubbles on one or two faces. Touches press the bubbles in (blend shape 0 from
/// 0 to 100 over 11 frames); a finished face turns the toy over 0.5 s later; the finished back face
/// completes the level with two coins per bubble of one face. Without a back face the face refills.
/// On a desktop the held left mouse button is touch 0, so a mouse plays it as a finger does.
/// </summary>
public class TwoSidedBlendShapes : StaqchaniBehaviour
{
    public Transform Rotatable;
    public Renderer Main;
    public GameObject FrontParent;
    public GameObject BackParent;
    public SkinnedMeshRenderer[] Front;
    public SkinnedMeshRenderer[] Back;
    public int count;
    public int total;
    public bool isFront = true;
    public bool isRotatable = true;
    public bool isRainbow;
    public bool isDimple;
    public bool timeBased;
    public Ray ray;
    public RaycastHit hit;

    const float TurnDelay = 0.5f;
    /// <summary>Seconds a two-sided pop-it takes to turn over (the duel's board turns as the levels' toys do).</summary>
    public const float TurnSeconds = 1f;

    bool initialized;

    protected override void Start() => Initialize();

    /// <summary>A level shown again starts unplayed.</summary>
    protected override void OnEnable()
    {
        staleTouches = true;
        if (initialized) Reset();
    }

    void Initialize()
    {
        Front = FrontParent is not null ? FrontParent.GetComponentsInChildren<SkinnedMeshRenderer>() : Array.Empty<SkinnedMeshRenderer>();
        Back = BackParent is not null ? BackParent.GetComponentsInChildren<SkinnedMeshRenderer>() : Array.Empty<SkinnedMeshRenderer>();
        total = Front.Length;
        // Room for every bubble sinking at once, so no press grows the list.
        sinking = new SkinnedMeshRenderer[Math.Max(1, Front.Length + Back.Length)];
        sinkWeight = new int[sinking.Length];
        sinkingCount = 0;
        for (int i = 0; i < total; i++)
        {
            if (isRotatable && i < Back.Length) SetBubble(Back[i], false);
            SetBubble(Front[i], true);
        }
        if (Rotatable is not null) Rotatable.Rotation = Quaternion.Identity;
        initialized = true;
    }

    // Fingers already down when the toy appeared.
    bool staleTouches;

    // Bubbles still sinking, each with its weight so far: stepped here rather than by a sequence per press,
    // so a pop allocates nothing.
    SkinnedMeshRenderer[] sinking = Array.Empty<SkinnedMeshRenderer>();
    int[] sinkWeight = Array.Empty<int>();
    int sinkingCount;

    /// <summary>Blend shape 0 through 0, 10, ..., 100, one value per frame, starting in the frame of the touch.</summary>
    void StartPress(SkinnedMeshRenderer bubble)
    {
        bubble.SetBlendShapeWeight(0, 0);
        if (sinkingCount == sinking.Length)
        {
            int size = Math.Max(8, sinking.Length * 2);
            Array.Resize(ref sinking, size);
            Array.Resize(ref sinkWeight, size);
        }
        sinking[sinkingCount] = bubble;
        sinkWeight[sinkingCount++] = 0;
    }

    void StepPresses()
    {
        for (int i = sinkingCount - 1; i >= 0; i--)
        {
            int w = sinkWeight[i] = Math.Min(100, sinkWeight[i] + 10);
            sinking[i].SetBlendShapeWeight(0, w);
            if (w < 100) continue;
            sinking[i] = sinking[--sinkingCount];
            sinkWeight[i] = sinkWeight[sinkingCount];
            sinking[sinkingCount] = null;
        }
    }

    protected override void Update()
    {
        StepPresses();
        var touches = Input.Touches;
        if (ToyCalls.StillStale(touches, ref staleTouches)) return;
        for (int i = 0; i < touches.Count; i++) HandlePosition(touches[i].Position);
        ShowFacesInSight();
    }

    /// <summary>Steepest slope (tangent) from the camera to the toy at which the face turned away stays hidden behind the body.</summary>
    const float HiddenSlope = 0.466f; // 25 degrees

    /// <summary>
    /// Draws the face turned away from the camera only when it may show: with the camera square in front of
    /// the other face, the body covers it, and its bubbles would cost their triangles for no pixel.
    /// </summary>
    void ShowFacesInSight()
    {
        if (!isRotatable || Front is null || Back is null) return;
        bool front = true, back = true;
        if (World.MainCamera is { } cam && Main?.DrawMesh is { } body && Rotatable is not null)
        {
            var c = Vector3.Transform(cam.Transform.Position, Main.Transform.WorldToLocal) - body.Bounds.Center;
            var e = body.Bounds.Extents;
            float depth = MathF.Abs(c.Z) - e.Z;
            float reach = new Vector2(c.X, c.Y).Length() + new Vector2(e.X, e.Y).Length();
            if (depth > 0 && reach < depth * HiddenSlope)
            {
                // The front face looks along -z.
                if (c.Z < 0) back = false; else front = false;
            }
        }
        Show(Front, front);
        Show(Back, back);
    }

    static void Show(SkinnedMeshRenderer[] face, bool on)
    {
        for (int i = 0; i < face.Length; i++)
            if (face[i].Enabled != on) face[i].Enabled = on;
    }

    void HandlePosition(Vector2 position)
    {
        if (!World.TryHitScene(position, out ray, out hit) || !hit.Collider.CompareTag("obj")) return;

        hit.Collider.Enabled = false;
        count++;
        ToyCalls.PlayOneShot("pop", 1f);
        ToyCalls.Pulse(World, HapticType.SoftImpact);
        ToyCalls.Popped(World);
        if (timeBased) ToyCalls.AddReward(hit.Point);
        var bubble = hit.Collider.GetComponent<SkinnedMeshRenderer>();
        if (bubble is not null) StartPress(bubble);
        if (count == total) Invoke(nameof(Rotate), TurnDelay);
    }

    /// <summary>Turns the toy over (or refills a face without a back); run 0.5 s after a face is finished.</summary>
    public void Rotate()
    {
        if (isRotatable && isFront)
        {
            for (int i = 0; i < total && i < Back.Length; i++) EnableCollider(Back[i], true);
            TurnTo(new Vector3(0, 180, 0), Front);
        }
        else if (isRotatable)
        {
            for (int i = 0; i < total; i++) EnableCollider(Front[i], true);
            if (timeBased) TurnTo(Vector3.Zero, Back);
            else ToyCalls.LevelComplete(2 * count, true);
        }
        if (isRotatable) isFront = !isFront;
        else
        {
            for (int i = 0; i < total; i++) SetBubble(Front[i], true);
        }
        count = 0;
    }

    void TurnTo(Vector3 euler, SkinnedMeshRenderer[] springBack)
    {
        void Done()
        {
            for (int i = 0; i < springBack.Length; i++) springBack[i].SetBlendShapeWeight(0, 0);
        }
        if (Rotatable is null) { Done(); return; }
        Rotatable.DORotate(euler, TurnSeconds).OnComplete(Done);
    }

    public override void Reset()
    {
        if (Front is null || Front.Length == 0) return;
        CancelInvoke(nameof(Rotate));
        // A bubble still sinking stops where the reset leaves it: up.
        for (int i = 0; i < sinkingCount; i++) sinking[i] = null;
        sinkingCount = 0;
        if (Rotatable is not null) Rotatable.DOKill();
        for (int i = 0; i < Front.Length; i++) SetBubble(Front[i], true);
        if (isRotatable && BackParent is not null)
            for (int i = 0; i < Back.Length; i++) SetBubble(Back[i], false);
        if (Rotatable is not null) Rotatable.Rotation = Quaternion.Identity;
        count = 0;
        // The front face is the one facing the player again, so it is the face in play.
        isFront = true;
    }

    public override void SetMaterial(Material ma)
    {
        if (isRainbow) return;
        if (total == 0) Initialize();
        if (Main is not null) Main.SharedMaterial = ma;
        if (isDimple) return;
        for (int i = 0; i < total; i++) Front[i].SharedMaterial = ma;
        if (isRotatable)
            for (int i = 0; i < total && i < Back.Length; i++) Back[i].SharedMaterial = ma;
    }

    static void SetBubble(SkinnedMeshRenderer bubble, bool pressable)
    {
        bubble.SetBlendShapeWeight(0, 0);
        EnableCollider(bubble, pressable);
    }

    static void EnableCollider(SkinnedMeshRenderer bubble, bool on)
    {
        var c = bubble.GetComponent<Collider>();
        if (c is not null) c.Enabled = on;
    }
}
