/*
 * Drives the level editor from opening a level to saving, validating and play-testing it, with
 * input sent through the helpers of the base class. Those helpers queue the input and run the
 * frames that consume it, so a check can follow straight after. Edits live in the session until
 * Ctrl+S writes the level file, which is why many tests compare the editor's state with the bytes
 * on disk. The session tests cover editing and saving, and the play and list tests cover leaving
 * the editor and coming back.
 */
using System.Numerics;
using Tavo.Difficulty;
using Tavo.Editor;
using Tavo.Engine;
using Tavo.Engine.Input;
using Tavo.Engine.Serialization;
using Tavo.Engine.Storage;
using Tavo.Validate;

namespace Tavo.Game.Tests.Editor;

/// <summary>Whole editing sessions through the pointer and the keys, on a copy of the content.</summary>
public sealed class EditorSessionTests : EditorTestBase
{
    /// <summary>Level 1's file replaced by a level with nothing in it but its root, written as the generator writes.</summary>
    private string EmptyFirstLevel()
    {
        // The root is needed only to produce the text, so it is destroyed at once and does not
        // linger in the scene the editor opens into. The returned text is what the file must hold
        // again after undoing everything.
        var root = LevelPieces.Root("Level_1");
        var text = TemplateWriter.Write(root) + "\n";
        EngineObject.DestroyImmediate(root);
        File.WriteAllText(LevelFile(Content, 1), text);
        return text;
    }

    [Fact]
    public void A_level_made_from_nothing_validates_and_the_expert_wins_it_and_undoing_it_all_gives_back_the_file()
    {
        var original = EmptyFirstLevel();
        Open(1);

        // Ground: seven rows of five tiles, painted by dragging across each row.
        Press(Screen.Panel!.Tool(PieceKind.Tile));
        // Rows lie 2.5 apart from z -7.5 to 7.5, and each drag from x -5 to 5 crosses five tile
        // places, which makes 7 * 5 = 35 tiles.
        for (var row = -3; row <= 3; row++)
        {
            Drag(At(-5f, row * 2.5f), At(5f, row * 2.5f));
        }

        Assert.Equal(35, Editor.Pieces().Count(p => PieceCatalog.KindOf(p.Piece) == PieceKind.Tile));
        Press(Screen.Panel.Tool(PieceKind.Spawn));
        Tap(0f, -6f);
        Press(Screen.Panel.Tool(PieceKind.Robot));
        Tap(-3f, 5f);
        Tap(3.5f, 6.5f);
        Press(Screen.Panel.Tool(PieceKind.MovingBlock));
        Tap(0f, 1.25f);
        Press(Screen.Panel.Tool(PieceKind.FallZone));
        Tap(0f, 0f);
        Key(KeyCode.Escape);
        // The checks run a while after the last edit; without this wait the problem list could be
        // empty only because they had not run yet.
        Settle();

        Assert.Empty(Editor.LastProblems);
        var kinds = Editor.Pieces().Select(p => PieceCatalog.KindOf(p.Piece)).Where(k => k != PieceKind.Tile).ToArray();
        // Pieces come back in the order they were placed, so this compares the sequence as well as
        // the kinds.
        Assert.Equal(new[] { PieceKind.Spawn, PieceKind.Robot, PieceKind.Robot, PieceKind.MovingBlock, PieceKind.FallZone }, kinds);
        // Nothing reaches the disk before the save key, however many edits were made.
        Assert.Equal(original, File.ReadAllText(LevelFile(Content, 1)));

        Key(KeyCode.S, control: true);
        var saved = File.ReadAllText(LevelFile(Content, 1));
        Assert.Equal(Editor.Text, saved);
        // The count is taken once at the start because each undo lowers UndoCount; testing it
        // against a rising index would stop halfway.
        for (var steps = Editor.History.UndoCount; steps > 0; steps--)
        {
            Key(KeyCode.Z, control: true);
        }

        Assert.Equal(0, Editor.History.UndoCount);

        Key(KeyCode.S, control: true);
        Assert.Equal(original, File.ReadAllText(LevelFile(Content, 1)));

        // Last, as each runs an engine of its own: the saved level validates and the expert wins it.
        File.WriteAllText(LevelFile(Content, 1), saved);
        var output = new StringWriter();
        Assert.True(ContentValidator.Run(Content, output) == 0, output.ToString());
        var run = DifficultyRun.Play(1, "expert", 1, saved);
        Assert.True(run.Won, run.ToJson());
    }

    [Fact]
    public void A_robot_dragged_over_a_gap_is_marked_and_still_saved_and_validate_reports_it()
    {
        // Level 2 has a two-tile hole at x 2.5 and 5 on the middle row.
        Open(2);
        var robot = Editor.Pieces().First(p => PieceCatalog.KindOf(p.Piece) == PieceKind.Robot);
        var from = robot.Piece.Transform.Position;

        // The drag starts on the robot, so the same gesture both selects and moves it; the
        // selection is checked below.
        Drag(At(from.X, from.Z), At(5f, 0f));
        Settle();

        Assert.Equal(robot.Path, Editor.Selection);
        var problem = Assert.Single(Editor.ProblemsOf(robot.Path));
        Assert.Contains("stands over no ground", problem.Message);
        Assert.Contains(Screen.Panel!.ProblemLines, l => l.Contains("stands over no ground", StringComparison.Ordinal));

        // A problem does not block saving: the file is written as edited and the message carries
        // the count.
        Key(KeyCode.S, control: true);
        Assert.Contains("with 1 problem", Editor.SaveMessage);
        Assert.Equal(Editor.Text, File.ReadAllText(LevelFile(Content, 2)));
        var output = new StringWriter();
        // The validator returns 1 for this content, against the 0 expected of the sound level
        // above, and its output repeats the editor's wording.
        Assert.Equal(1, ContentValidator.Run(Content, output));
        Assert.Contains("stands over no ground", output.ToString());
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(6)]
    [InlineData(7)]
    [InlineData(8)]
    [InlineData(9)]
    [InlineData(10)]
    public void A_shipped_level_opened_and_saved_without_an_edit_is_the_same_bytes(int level)
    {
        // Bytes are compared, not parsed content, so a change in number format, line ends or
        // encoding fails too.
        var before = File.ReadAllBytes(LevelFile(Content, level));
        Open(level);

        Key(KeyCode.S, control: true);

        Assert.False(Editor.Dirty);
        Assert.Equal(before, File.ReadAllBytes(LevelFile(Content, level)));
    }
}

/// <summary>Play-testing from the editor and the level list's buttons, on a copy of the content.</summary>
public sealed class EditorPlayAndListTests : EditorTestBase
{
    [Fact]
    public void P_plays_the_level_as_edited_and_Escape_comes_back_to_the_same_edit_state()
    {
        var before = File.ReadAllBytes(LevelFile(Content, 1));
        Open(1);
        // ToArray fixes the positions before any edit, as the deletion below would change what a
        // lazy query yields.
        var robots = Editor.Pieces().Where(p => PieceCatalog.KindOf(p.Piece) == PieceKind.Robot).Select(p => p.Piece.Transform.Position).ToArray();
        Tap(robots[0].X, robots[0].Z);
        // Removes the selected robot, which is the one unsaved edit the play-test has to show.
        Key(KeyCode.X);
        Tap(robots[1].X, robots[1].Z);
        var selection = Editor.Selection;
        var centre = Session.Centre;
        Assert.NotNull(selection);

        Key(KeyCode.P);
        // Waits at most 900 frames for play to begin. The pattern also copes with a game object
        // that is missing or already destroyed, and on a timeout the assertion after the loop
        // fails.
        for (var i = 0; i < 900 && GameMain.Ins is not { IsAlive: true, GameStatus: SBGameStatus.GameStatus.Play }; i++)
        {
            Tick();
        }

        Assert.Equal(SBGameStatus.GameStatus.Play, GameMain.Ins.GameStatus);
        Assert.Null(Session.Screen);
        // One robot is left of the level's two, so the game was built from the edited level and
        // not from the file, which still has both.
        Assert.Single(SceneObject.FindObjectsOfType<RobotCtrl>());

        Key(KeyCode.Escape);

        Assert.NotNull(Session.Screen);
        Assert.False(Session.Playing);
        Assert.Equal(selection, Editor.Selection);
        Assert.Equal(centre, Session.Centre);
        // The undo step survives the play-test, so the deletion can still be taken back.
        Assert.Equal(1, Editor.History.UndoCount);
        Assert.Equal("play-test stopped", Session.PlayResult);
        Assert.Equal(before, File.ReadAllBytes(LevelFile(Content, 1)));
    }

    [Fact]
    public void A_play_test_that_ends_comes_back_by_itself_with_the_outcome()
    {
        Open(3);
        Key(KeyCode.F5);
        for (var i = 0; i < 900 && GameMain.Ins is not { IsAlive: true, GameStatus: SBGameStatus.GameStatus.Play }; i++)
        {
            Tick();
        }

        // Kills the player directly, so the loss does not depend on how the level plays out.
        // Nothing is pressed afterwards: the session has to leave play by itself.
        GameMain.Ins.GameLogic!.TaskMgr!.player!.Dead(0);
        for (var i = 0; i < 600 && Session.Playing; i++)
        {
            Tick();
        }

        Assert.False(Session.Playing);
        Assert.NotNull(Session.Screen);
        Assert.StartsWith("lost after", Session.PlayResult, StringComparison.Ordinal);
        Assert.Contains("play-test: lost", Session.ProofText(), StringComparison.Ordinal);
    }

    [Fact]
    public void A_won_play_test_leaves_the_players_gold_levels_won_and_level_as_they_were()
    {
        Open(3);
        // Known values are stored before play starts, so that anything the win writes through to
        // the player's own progress can be told apart.
        Prefs.SetInt(UserCfg.GoldKey, 120);
        Prefs.SetInt(TaskCfg.CurrentTaskIndexKey, 0);
        Key(KeyCode.F5);
        for (var i = 0; i < 900 && GameMain.Ins is not { IsAlive: true, GameStatus: SBGameStatus.GameStatus.Play }; i++)
        {
            Tick();
        }

        // What a win pays out, the over screen's reward and the level marked won, as the game does it.
        GameMain.Ins.GameLogic!.TaskMgr!.player!.Win();
        GameMain.Ins.userCfg!.AddGold(50);
        // Levels are counted from 0 here, so 2 is the level 3 opened above.
        GameMain.Ins.taskCfg!.MarkTaskFinished(2);
        for (var i = 0; i < 900 && Session.Playing; i++)
        {
            Tick();
        }

        Assert.False(Session.Playing);
        Assert.StartsWith("won", Session.PlayResult, StringComparison.Ordinal);
        // The finished-levels key must be absent altogether, since an empty entry would also be a
        // trace of the play-test.
        Assert.Equal((120, false, 0), (Prefs.GetInt(UserCfg.GoldKey), Prefs.HasKey(TaskCfg.FinishedTasksKey), Prefs.GetInt(TaskCfg.CurrentTaskIndexKey)));
    }

    [Fact]
    public void New_level_appends_the_starter_and_opens_it_and_a_save_marks_it_hand_edited_after_a_move_up()
    {
        Open(10);
        Press(Screen.Panel!.CommandButton("levels"));

        Press(Screen.Panel.LevelButton(0, "New level"));

        // Read from Current because the Session property is set only by Open, and this level was
        // opened by the button.
        var session = EditorSession.Current!;
        Assert.Equal(11, session.Level);
        Assert.Equal(11, session.Levels.Entries.Count);
        Assert.Single(session.Editor.Root.GetComponentsInChildren<PlayerCtrl>(includeInactive: true));
        Tick(2);
        // Level numbers start at 1 and list entries at 0: moving level 11 up makes it level 10,
        // found at Entries[9].
        Press(session.Screen!.Panel!.LevelButton(11, "Up"));
        Assert.Equal(10, session.Level);
        Assert.Equal(session.TaskPath, session.Levels.Entries[9].TaskPath);

        Key(KeyCode.S, control: true);

        // The list is loaded again from disk, so the marks checked are the saved ones. The new
        // level at index 9 is marked, and the shipped level it changed places with is not.
        var reread = Tavo.Editor.Levels.LevelList.Load(Content, out var error);
        Assert.True(reread is not null, error);
        Assert.True(reread.Entries[9].HandEdited);
        Assert.False(reread.Entries[10].HandEdited);
    }

    [Fact]
    public void A_blocks_end_point_drags_its_path_as_one_step_that_undo_takes_back()
    {
        Open(4);
        var (path, block) = Editor.Pieces().First(p => PieceCatalog.KindOf(p.Piece) == PieceKind.MovingBlock);
        var target = block.GetComponent<MovingBlockBehaviour>()!.targetPos;
        var at = block.Transform.Position;
        // The target is an offset from the block, so the end point's place is the sum of the two.
        var end = at + target;
        Tap(at.X, at.Z);
        Assert.Equal(path, Editor.Selection);

        Drag(At(end.X, end.Z), At(end.X - 1.1f, end.Z + 2.05f));

        // Looked up again by path, so the check does not rest on the object held from before the
        // drag.
        var moved = Editor.Find(path)!.GetComponent<MovingBlockBehaviour>()!;
        // The drag of (-1.1, 2.05) comes out as exactly (-1, 2), so the end point snaps. The block
        // itself must not move.
        Assert.Equal(target + new Vector3(-1f, 0f, 2f), moved.targetPos);
        Assert.Equal(at, Editor.Find(path)!.Transform.Position);
        Assert.Equal(1, Editor.History.UndoCount);
        Key(KeyCode.Z, control: true);
        Assert.Equal(target, Editor.Find(path)!.GetComponent<MovingBlockBehaviour>()!.targetPos);
    }

    [Fact]
    public void F2_in_the_hall_opens_the_editor_on_the_current_level_and_F2_goes_back()
    {
        // This test starts in the game and not through Open, so Session stays null and the editor
        // is reached through EditorSession.Current.
        Assert.True(SceneLoader.Load("Start"));
        EditorHotkey.Install(Runtime);
        Tick(3);
        Assert.Equal(SBGameStatus.GameStatus.Hall, GameMain.Ins.GameStatus);

        Key(KeyCode.F2);

        var session = EditorSession.Current;
        Assert.NotNull(session);
        Assert.Equal(1, session.Level);
        Assert.NotNull(session.Screen);
        Key(KeyCode.F2);
        Tick(3);
        Assert.Null(EditorSession.Current);
        Assert.Equal(SBGameStatus.GameStatus.Hall, GameMain.Ins.GameStatus);
    }

    [Fact]
    public void Prove_starts_in_the_background_and_the_panel_counts_its_runs()
    {
        Open(3);

        Press(Screen.Panel!.CommandButton("prove"));

        Assert.NotNull(Session.Proof);
        Assert.Equal(30, Session.Proof!.Total);
        Assert.StartsWith("proving", Session.ProofText(), StringComparison.Ordinal);
        // Stops the background runs, which would otherwise go on past the end of the test.
        Session.Proof.Cancel();
    }
}
