using System.Collections.Generic;
using System.Numerics;
using BubbleBazaar.Engine;

namespace BubbleBazaar.Game;

/// <summary>
/// One duel pop-it, two-sided as the levels' toys are: a soft rounded slab with its rows of bubbles on
/// both faces, centred in each row, rainbow row by row. Each bubble is one membrane: up on one face is
/// a dimple on the other, so pressing it in on the face in play pushes it out on the back, and a duel
/// that popped every bubble leaves the other face full for the next. Bubbles are tagged "obj" with
/// sphere colliders, as the level pop-its are, so the pointer, the keys and the pad press them the same way.
/// </summary>
public sealed class DuelBoard
{
    const float Thickness = 0.34f;

    /// <summary>Bubble spacing: boards with long rows get smaller bubbles, so every board is about as wide as a level's toy.</summary>
    public static float CellFor(int widest) => System.MathF.Min(0.56f, 3.0f / (widest + 0.9f));

    /// <summary>The board's root (it shakes on a refused press); <see cref="Turn"/> under it turns over.</summary>
    public GameObject Root;
    public Transform Turn;
    public DuelLayout Layout;

    /// <summary>Each face's bubbles, row by row, left to right as seen from that face: [0] the front, [1] the back.</summary>
    public MeshRenderer[][][] Faces;

    /// <summary>The face towards the player, the one in play: 0 the front, 1 the back.</summary>
    public int Shown { get; private set; }

    /// <summary>The bubbles of each row of the face in play, left to right.</summary>
    public MeshRenderer[][] Rows => Faces[Shown];

    /// <summary>The bubble pressed in by 0, 10, ... 100 of 100: every bubble of the board, on both faces, shares these poses.</summary>
    public Mesh[] SinkPoses;

    public const int SinkSteps = 10;

    /// <summary>True while the board turns over; nothing is pressed meanwhile.</summary>
    public bool Turning { get; private set; }

    // Each bubble's pose as the front sees it (0 up ... SinkSteps pressed in); the back sees the rest of the way.
    int[][] frontPose;
    GameObject[] faceGroups;
    System.Action turned;

    public static DuelBoard Build(World world, Transform parent, DuelLayout layout, Color bodyColour)
    {
        int n = layout.Rows.Length, widest = 0;
        foreach (int r in layout.Rows) widest = System.Math.Max(widest, r);
        float Cell = CellFor(widest);
        float radius = Cell * ToyDesign.BubbleShare;
        var centres = new List<Vector2>();
        var rowOf = new List<int>();
        for (int r = 0; r < n; r++)
            for (int i = 0; i < layout.Rows[r]; i++)
            {
                centres.Add(new Vector2((i - (layout.Rows[r] - 1) / 2f) * Cell, ((n - 1) / 2f - r) * Cell));
                rowOf.Add(r);
            }
        float w = widest * Cell + Cell * 0.9f, h = n * Cell + Cell * 0.9f;
        var outline = PopitOutline.RoundedRect(w, h, Cell * 0.75f);
        var root = world.Create("Duel " + layout.Name);
        root.Transform.SetParent(parent, false);
        var turn = world.Create("Turn", root.Transform);
        var body = world.Create("DuelBody", turn.Transform);
        var mr = body.AddComponent<MeshRenderer>();
        mr.Mesh = PopitBodyMesh.Build(outline, Thickness, centres, centres, radius * PopitBubbleMesh.HoleScale, null, "duel body " + layout.Name);
        mr.SharedMaterial = ToyMaterials.Silicone(bodyColour, "duel body " + layout.Name);
        mr.CastShadow = true;

        var bubbleMesh = PopitBubbleMesh.Build(radius, "duel bubble", PopitBubbleMesh.EvenRings);
        // Poses baked once, so a first press of a bubble copies no mesh and uploads nothing new.
        var poses = new Mesh[SinkSteps + 1];
        poses[0] = bubbleMesh;
        for (int k = 1; k <= SinkSteps; k++)
            poses[k] = SkinnedMeshRenderer.Blended(bubbleMesh, new[] { 100f * k / SinkSteps });
        var mats = new Material[n];
        var faces = new[] { new MeshRenderer[n][], new MeshRenderer[n][] };
        var frontPose = new int[n][];
        for (int r = 0; r < n; r++)
        {
            faces[0][r] = new MeshRenderer[layout.Rows[r]];
            faces[1][r] = new MeshRenderer[layout.Rows[r]];
            frontPose[r] = new int[layout.Rows[r]];
            // Rows take the rainbow from its middle outwards when there are fewer rows than colours.
            mats[r] = ToyMaterials.Silicone(Theme.Rainbow[(r * Theme.Rainbow.Length / n + (n < 4 ? 1 : 0)) % Theme.Rainbow.Length], "duel row " + r);
        }
        var groups = new[] { world.Create("DuelBubbles", turn.Transform), PopitToyFactory.BackFace(world, turn.Transform) };
        var filled = new int[n];
        for (int k = 0; k < centres.Count; k++)
        {
            int r = rowOf[k], i = filled[r]++;
            for (int f = 0; f < 2; f++)
            {
                // Rows are centred, so the back's (-x, y) over this bubble is the front's place mirrored in the row.
                int place = f == 0 ? i : layout.Rows[r] - 1 - i;
                var at = new Vector3(f == 0 ? centres[k].X : -centres[k].X, centres[k].Y, -Thickness / 2f);
                var go = PopitToyFactory.BubbleAt(world, groups[f].Transform, (f == 0 ? "Duel bubble " : "Duel back bubble ") + r + "." + place, at, radius);
                var smr = go.AddComponent<MeshRenderer>();
                smr.SharedMaterial = mats[r];
                faces[f][r][place] = smr;
            }
        }
        root.SetActive(false);
        var board = new DuelBoard { Root = root, Turn = turn.Transform, Layout = layout, Faces = faces, SinkPoses = poses, frontPose = frontPose, faceGroups = groups };
        board.turned = board.Turned;
        board.Refill();
        return board;
    }

    /// <summary>Row and place of a bubble of the face in play, or (-1, -1).</summary>
    public (int row, int index) Find(Collider c)
    {
        var rows = Rows;
        for (int r = 0; r < rows.Length; r++)
            for (int i = 0; i < rows[r].Length; i++)
                if (rows[r][i].GameObject == c.GameObject) return (r, i);
        return (-1, -1);
    }

    /// <summary>How far a bubble of <paramref name="face"/> is pressed in: 0 up, <see cref="SinkSteps"/> a dimple.</summary>
    public int Pose(int face, int row, int index)
    {
        int front = frontPose[row][face == 0 ? index : frontPose[row].Length - 1 - index];
        return face == 0 ? front : SinkSteps - front;
    }

    /// <summary>Presses a bubble of the face in play in to <paramref name="pose"/>; the other face sees it pushed out as far.</summary>
    public void SetPose(int row, int index, int pose)
    {
        int last = frontPose[row].Length - 1;
        int i = Shown == 0 ? index : last - index;
        int front = Shown == 0 ? pose : SinkSteps - pose;
        frontPose[row][i] = front;
        Faces[0][row][i].Mesh = SinkPoses[front];
        Faces[1][row][last - i].Mesh = SinkPoses[SinkSteps - front];
    }

    /// <summary>A fresh board: the front towards the player with every bubble up (so every one a dimple on the back).</summary>
    public void Refill()
    {
        Turn.DOKill();
        Turn.LocalRotation = Quaternion.Identity;
        Turning = false;
        Shown = 0;
        for (int r = 0; r < frontPose.Length; r++)
            for (int i = 0; i < frontPose[r].Length; i++) SetPose(r, i, 0);
        ShowFace();
        // A turn that finished while the duel was away may have put the front out of sight.
        faceGroups[0].SetActive(true);
        faceGroups[1].SetActive(false);
    }

    /// <summary>
    /// Turns the board over: the other face, with the bubbles the last duel pushed through, comes into play
    /// (its bubbles that are up are pressable once the turn is done).
    /// </summary>
    public void TurnOver()
    {
        Shown = 1 - Shown;
        ShowFace();
        faceGroups[0].SetActive(true);
        faceGroups[1].SetActive(true);
        Turning = true;
        Turn.DOKill();
        Turn.DORotate(new Vector3(0, 180 * Shown, 0), TwoSidedBlendShapes.TurnSeconds).OnComplete(turned);
    }

    // The face turned away is out of sight behind the body: it is not drawn (half the board's triangles).
    void Turned()
    {
        Turning = false;
        faceGroups[1 - Shown].SetActive(false);
    }

    // Only the face in play takes presses, and there only the bubbles still up.
    void ShowFace()
    {
        for (int f = 0; f < 2; f++)
            for (int r = 0; r < frontPose.Length; r++)
                for (int i = 0; i < frontPose[r].Length; i++)
                    if (Faces[f][r][i].GetComponent<Collider>() is { } c) c.Enabled = f == Shown && Pose(f, r, i) == 0;
    }

    /// <summary>The place of the first bubble still up in a row of the face in play, or -1.</summary>
    public int FirstUpIndex(int row)
    {
        var bubbles = Rows[row];
        for (int i = 0; i < bubbles.Length; i++)
            if (bubbles[i].GetComponent<Collider>() is { Enabled: true }) return i;
        return -1;
    }

    /// <summary>The first bubble still up in a row of the face in play, or null.</summary>
    public MeshRenderer FirstUp(int row)
    {
        int i = FirstUpIndex(row);
        return i < 0 ? null : Rows[row][i];
    }
}
