/*
 * Works on the editing model directly, without screen or input, on scratch copies of shipped
 * levels. Pieces are found by kind and then addressed by path, because an edit may rebuild the
 * scene object behind a path. Turn, SetField and Duplicate act on the current selection, so it is
 * set before they are called. Each edit returns whether it was carried out, and refusals are
 * checked as closely as successes.
 */
using System.Numerics;
using Tavo.Editor;
using Tavo.Engine;
using Tavo.Game.Tests.Support;

namespace Tavo.Game.Tests.Editor;

/// <summary>The editing model on its own: undo depth, fields and their ranges, turns, copies, the one spawn.</summary>
public sealed class LevelEditorTests : GameTestBase
{
    /// <summary>
    /// Copies the level first so that no edit can touch the shipped file. The caller owns the
    /// returned editor and disposes it.
    /// </summary>
    private LevelEditor OpenCopy(int level)
    {
        var from = Path.Combine(AppContext.BaseDirectory, "content", "Assets", "DodovAred", "Resources", "Game", "Level", $"Level_{level}.prefab");
        var file = Path.Combine(ScratchFolder, $"Level_{level}.prefab");
        File.Copy(from, file, overwrite: true);
        var editor = LevelEditor.Open(file, $"Level_{level}.prefab", out var error);
        Assert.True(editor is not null, error);
        return editor;
    }

    /// <summary>
    /// Throws when the level has no piece of the kind, so a test must open a level that contains
    /// it.
    /// </summary>
    private static (string Path, SceneObject Piece) First(LevelEditor editor, PieceKind kind) =>
        editor.Pieces().First(p => PieceCatalog.KindOf(p.Piece) == kind);

    [Fact]
    public void Two_hundred_and_fifty_edits_undo_back_to_the_loaded_bytes_and_a_new_edit_drops_the_redo()
    {
        using var editor = OpenCopy(1);
        var original = editor.Text;
        var rock = First(editor, PieceKind.Rock);
        for (var i = 1; i <= 250; i++)
        {
            // x switches between -1 and 1 while z grows by 0.25, so no move repeats the place
            // before it and each makes an undo step of its own.
            Assert.True(editor.MoveTo(editor.Find(rock.Path)!, new Vector3(i % 2 == 0 ? 1f : -1f, 0f, i * 0.25f)));
        }

        var edited = editor.Text;
        for (var i = 0; i < 250; i++)
        {
            Assert.True(editor.Undo());
        }

        // All 250 steps are used up, so one more undo is refused.
        Assert.False(editor.Undo());
        Assert.Equal(original, editor.Text);
        Assert.True(editor.Redo());
        Assert.True(editor.Redo());
        editor.Selection = rock.Path;
        // Two redos leave 248 steps to redo. This new edit has to drop them, which the refused
        // redo below shows.
        Assert.True(editor.Turn(1));
        Assert.False(editor.Redo());
        Assert.NotEqual(edited, editor.Text);
    }

    /// <summary>
    /// The cases cover both ends and the step: 99 is cut to 10, -5 raised to 5, and 2.26 rounded to
    /// 2.3. NaN has no nearest value and still gives a usable number, 0.6.
    /// </summary>
    [Theory]
    [InlineData(PieceKind.Robot, 0, 99f, 10f)]
    [InlineData(PieceKind.Robot, 3, -5f, 5f)]
    [InlineData(PieceKind.Robot, 4, 2.26f, 2.3f)]
    [InlineData(PieceKind.Rock, 0, 9f, 2.5f)]
    [InlineData(PieceKind.Rock, 0, 0.1f, 0.4f)]
    [InlineData(PieceKind.Crate, 0, float.NaN, 0.6f)]
    public void A_field_is_clamped_to_its_range_and_step_and_a_rebuilt_piece_keeps_its_place(PieceKind kind, int field, float asked, float expected)
    {
        using var editor = OpenCopy(kind == PieceKind.Crate ? 8 : 1);
        var (path, piece) = First(editor, kind);
        var at = piece.Transform.LocalPosition;
        var order = piece.Transform.GetSiblingIndex();
        editor.Selection = path;
        // Two steps give 30 degrees, so a rebuild that lost the rotation would be noticed.
        Assert.True(editor.Turn(2));

        Assert.True(editor.SetField(field, asked));

        var now = editor.Selected!;
        Assert.Equal(expected, PieceCatalog.Fields(kind)[field].Get(now), 3);
        Assert.Equal(at, now.Transform.LocalPosition);
        Assert.Equal(30f, now.Transform.LocalEulerAngles.Y, 3);
        Assert.Equal(order, now.Transform.GetSiblingIndex());
        Assert.Equal(kind, PieceCatalog.KindOf(now));
    }

    [Fact]
    public void Turns_go_in_fifteen_degree_steps_round_the_circle()
    {
        using var editor = OpenCopy(5);
        editor.Selection = First(editor, PieceKind.Spinner).Path;
        var start = editor.Selected!.Transform.LocalEulerAngles.Y;

        editor.Turn(-1);

        // Adding 345 is turning back by 15 without going below zero: a start of 0 gives 345.
        Assert.Equal((start + 345f) % 360f, editor.Selected!.Transform.LocalEulerAngles.Y, 3);
    }

    [Fact]
    public void A_copy_keeps_the_robot_temper_the_spawn_stays_single_and_a_gap_takes_its_tile()
    {
        using var editor = OpenCopy(8);
        var boss = First(editor, PieceKind.Boss);
        editor.Selection = boss.Path;
        // Sets a delay of 1.5 first, so that the copy is seen to carry an edited value.
        Assert.True(editor.SetField(0, 1.5f));

        Assert.True(editor.Duplicate());

        var copy = editor.Selected!.GetComponent<RobotCtrl>()!;
        Assert.True(copy.isBoss);
        Assert.Equal(1.5f, copy.wakeDelay);
        Assert.True(copy.sureFooted);
        // The copy lands 2.5 along x, the spacing of the ground tiles, and not on top of the boss.
        Assert.Equal(boss.Piece.Transform.LocalPosition + new Vector3(2.5f, 0f, 0f), copy.Transform.LocalPosition);

        editor.Selection = First(editor, PieceKind.Spawn).Path;
        Assert.False(editor.Duplicate());
        // Placing a second spawn succeeds but leaves one, now at the new place, with (1.1, -2.1)
        // snapped to (1, -2).
        Assert.True(editor.Place(PieceKind.Spawn, new Vector3(1.1f, 0f, -2.1f)));
        var spawn = Assert.Single(editor.Root.GetComponentsInChildren<PlayerCtrl>(includeInactive: true));
        Assert.Equal(new Vector3(1f, 0f, -2f), spawn.Transform.LocalPosition);

        var tiles = editor.Pieces().Count(p => PieceCatalog.KindOf(p.Piece) == PieceKind.Tile);
        // The point (0.4, 0.3) lies on the tile centred at the origin, so that tile goes. A second
        // gap there is refused, as no tile is left to take.
        Assert.True(editor.Place(PieceKind.Gap, new Vector3(0.4f, 0f, 0.3f)));
        Assert.Null(editor.TileAt(Vector3.Zero));
        Assert.Equal(tiles - 1, editor.Pieces().Count(p => PieceCatalog.KindOf(p.Piece) == PieceKind.Tile));
        Assert.False(editor.Place(PieceKind.Gap, Vector3.Zero));
    }
}
