using System.Linq;
using System.Numerics;
using BubbleBazaar.Engine;
using BubbleBazaar.Game;
using Xunit;

namespace BubbleBazaar.Game.Tests;

/// <summary>The duel's two-sided pop-it on its own: both faces, one membrane per bubble, turning over.</summary>
public sealed class DuelBoardTests
{
    public static TheoryData<int> Boards => new(Enumerable.Range(0, DuelLayouts.All.Count));

    const int Pressed = DuelBoard.SinkSteps;

    static (World w, DuelBoard board) Build(int layout)
    {
        var w = new World(Platform.Headless(), seed: 1);
        var board = DuelBoard.Build(w, null, DuelLayouts.All[layout], Color.White);
        board.Root.SetActive(true);
        return (w, board);
    }

    static bool Pressable(MeshRenderer b) => b.GetComponent<Collider>().Enabled;

    [Theory, MemberData(nameof(Boards))]
    public void Each_bubble_is_one_membrane_up_on_one_face_and_a_dimple_on_the_other(int layout)
    {
        var (w, board) = Build(layout);
        using var _ = w;
        var rows = board.Layout.Rows;
        for (int f = 0; f < 2; f++)
            Assert.Equal(rows, board.Faces[f].Select(row => row.Length).ToArray());
        for (int r = 0; r < rows.Length; r++)
            for (int i = 0; i < rows[r]; i++)
            {
                MeshRenderer front = board.Faces[0][r][i], back = board.Faces[1][r][rows[r] - 1 - i];
                // The back's bubble of a place is over the same point of the body, on the far face, facing away.
                Assert.Equal(front.Transform.Position.X, back.Transform.Position.X, 4);
                Assert.Equal(front.Transform.Position.Y, back.Transform.Position.Y, 4);
                Assert.Equal(-front.Transform.Position.Z, back.Transform.Position.Z, 4);
                Assert.True(Aim.Bubble(front).Z < front.Transform.Position.Z);
                Assert.True(Aim.Bubble(back).Z > back.Transform.Position.Z);
                // Fresh: the front up and pressable, the back dimpled and out of play.
                Assert.Same(board.SinkPoses[0], front.Mesh);
                Assert.Same(board.SinkPoses[Pressed], back.Mesh);
                Assert.True(Pressable(front));
                Assert.False(Pressable(back));
            }

        // Pressing a front bubble part way pushes its back out as far.
        board.SetPose(0, 0, 3);
        Assert.Same(board.SinkPoses[3], board.Faces[0][0][0].Mesh);
        Assert.Same(board.SinkPoses[Pressed - 3], board.Faces[1][0][rows[0] - 1].Mesh);
        Assert.Equal(Pressed - 3, board.Pose(1, 0, rows[0] - 1));
    }

    [Theory, MemberData(nameof(Boards))]
    public void Turned_over_the_back_comes_into_play_with_the_bubbles_the_front_pushed_through(int layout)
    {
        var (w, board) = Build(layout);
        using var _ = w;
        var rows = board.Layout.Rows;
        // A finished duel: every front bubble pressed in; and a bubble of the back's last row left as a dimple,
        // as its front twin was kept up, so the turned face shows what was really pushed through.
        for (int r = 0; r < rows.Length; r++)
            for (int i = 0; i < rows[r]; i++)
            {
                board.SetPose(r, i, Pressed);
                board.Rows[r][i].GetComponent<Collider>().Enabled = false;
            }
        int lastRow = rows.Length - 1;
        board.SetPose(lastRow, 0, 0);

        board.TurnOver();
        Assert.True(board.Turning);
        Assert.Equal(1, board.Shown);
        Assert.Same(board.Faces[1], board.Rows);
        for (int i = 0; i < 80; i++) w.Frame(1 / 60f);
        Assert.False(board.Turning);

        for (int r = 0; r < rows.Length; r++)
            for (int i = 0; i < rows[r]; i++)
            {
                bool kept = r == lastRow && i == rows[r] - 1;
                MeshRenderer shown = board.Faces[1][r][i], away = board.Faces[0][r][rows[r] - 1 - i];
                Assert.Equal(kept ? Pressed : 0, board.Pose(1, r, i));
                Assert.Same(board.SinkPoses[kept ? Pressed : 0], shown.Mesh);
                Assert.Equal(!kept, Pressable(shown));
                Assert.False(Pressable(away));
                // The face in play faces the player (-z) now, and the face turned away is not drawn.
                Assert.True(Aim.Bubble(shown).Z < shown.Transform.Position.Z);
                Assert.True(shown.GameObject.ActiveInHierarchy);
                Assert.False(away.GameObject.ActiveInHierarchy);
            }
        Assert.Equal(0, board.FirstUpIndex(lastRow));
        Assert.Equal((lastRow, rows[lastRow] - 1), board.Find(board.Faces[1][lastRow][rows[lastRow] - 1].GetComponent<Collider>()));

        // Refilled, the board is fresh again: the front towards the player, every bubble up.
        board.Refill();
        Assert.Equal(0, board.Shown);
        Assert.All(board.Faces[0].SelectMany(row => row), b => Assert.True(Pressable(b) && b.GameObject.ActiveInHierarchy && b.Mesh == board.SinkPoses[0]));
        Assert.True(Aim.Bubble(board.Faces[0][0][0]).Z < board.Faces[0][0][0].Transform.Position.Z);
    }
}
