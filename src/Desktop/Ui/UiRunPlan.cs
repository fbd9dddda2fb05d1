using Microsoft.Xna.Framework;

namespace BubbleBazaar.Desktop;

/// <summary>
/// Orders a frame's UI pieces into as few draw runs as the picture allows. Pieces come in painter's order,
/// each with what it is drawn with (texture and scissor) and its bounding box. A piece joins the latest
/// run drawn with the same, provided no piece of the runs after that one overlaps it: moving it ahead of
/// pieces it does not touch changes no pixel, and within a run pieces keep their order. Otherwise it
/// starts a run of its own at the end.
/// </summary>
public sealed class UiRunPlan
{
    public struct Entry
    {
        public object Key;
        public Rectangle Scissor;
        public float X0, Y0, X1, Y1;
        public int FirstVertex, VertexCount, FirstIndex, IndexCount;
        internal int Next;
    }

    struct RunInfo
    {
        public int First, Last;
        public float X0, Y0, X1, Y1;
    }

    // How far back a piece looks for a run to join: bounds the planning on screens with many runs.
    const int Lookback = 48;

    Entry[] pieces = new Entry[256];
    RunInfo[] runs = new RunInfo[256];
    int pieceCount, runCount;

    public int RunCount => runCount;
    public int PieceCount => pieceCount;

    public void Clear() => pieceCount = runCount = 0;

    /// <summary>The first piece of run <paramref name="run"/>; follow with <see cref="NextPiece"/> until it returns -1.</summary>
    public int FirstPiece(int run) => runs[run].First;
    public int NextPiece(int piece) => pieces[piece].Next;
    public ref readonly Entry Piece(int piece) => ref pieces[piece];

    public void Add(object key, Rectangle scissor, float x0, float y0, float x1, float y1, int firstVertex, int vertexCount, int firstIndex, int indexCount)
    {
        if (pieceCount == pieces.Length) Array.Resize(ref pieces, pieces.Length * 2);
        int p = pieceCount++;
        pieces[p] = new Entry
        {
            Key = key, Scissor = scissor, X0 = x0, Y0 = y0, X1 = x1, Y1 = y1,
            FirstVertex = firstVertex, VertexCount = vertexCount, FirstIndex = firstIndex, IndexCount = indexCount, Next = -1,
        };
        int join = -1;
        for (int r = runCount - 1; r >= 0 && r >= runCount - Lookback; r--)
        {
            ref readonly var first = ref pieces[runs[r].First];
            if (ReferenceEquals(first.Key, key) && first.Scissor == scissor) { join = r; break; }
            if (Overlaps(r, p)) break;
        }
        if (join < 0)
        {
            if (runCount == runs.Length) Array.Resize(ref runs, runs.Length * 2);
            runs[runCount++] = new RunInfo { First = p, Last = p, X0 = x0, Y0 = y0, X1 = x1, Y1 = y1 };
            return;
        }
        ref var run = ref runs[join];
        pieces[run.Last].Next = p;
        run.Last = p;
        run.X0 = MathF.Min(run.X0, x0); run.Y0 = MathF.Min(run.Y0, y0);
        run.X1 = MathF.Max(run.X1, x1); run.Y1 = MathF.Max(run.Y1, y1);
    }

    bool Overlaps(int run, int piece)
    {
        ref readonly var p = ref pieces[piece];
        ref readonly var r = ref runs[run];
        if (!Touch(r.X0, r.Y0, r.X1, r.Y1, p)) return false;
        for (int q = r.First; q >= 0; q = pieces[q].Next)
        {
            ref readonly var o = ref pieces[q];
            if (Touch(o.X0, o.Y0, o.X1, o.Y1, p)) return true;
        }
        return false;
    }

    // Boxes closer than a pixel count as overlapping: a pixel both could reach keeps its order.
    static bool Touch(float x0, float y0, float x1, float y1, in Entry p) =>
        x0 < p.X1 + 1 && p.X0 < x1 + 1 && y0 < p.Y1 + 1 && p.Y0 < y1 + 1;
}
