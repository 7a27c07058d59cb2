using Tavo.Editor.Levels;
using Tavo.Editor.Proving;
using Tavo.Engine;
using Tavo.Engine.Assets;
using Tavo.Engine.Diagnostics;
using Tavo.Engine.Serialization;
using Tavo.Engine.Storage;

namespace Tavo.Editor;

/// <summary>
/// One editing session of one level in a running engine: what outlives the editor's scene (the document
/// and its undo history, the selection, the armed piece, the camera) while a play-test swaps the game in
/// and out, the level list entry it edits, the save into the content folder, and the proof runs.
/// </summary>
public sealed class EditorSession : IDisposable
{
    private readonly EngineRuntime _runtime;
    private LevelPlaytest? _playtest;
    // A play-test is the designer's, not the player's: the level, gold and levels won are put back after it.
    private static readonly string[] _progressKeys = [TaskCfg.CurrentTaskIndexKey, UserCfg.GoldKey, TaskCfg.FinishedTasksKey];
    private readonly int?[] _storedProgress = new int?[_progressKeys.Length];

    private EditorSession(EngineRuntime runtime, string content, int level, string key, string taskPath, LevelEditor editor)
    {
        _runtime = runtime;
        ContentFolder = content;
        Level = level;
        Key = key;
        TaskPath = taskPath;
        Editor = editor;
    }

    /// <summary>The session shown now (one at a time), or null.</summary>
    public static EditorSession? Current { get; private set; }

    /// <summary>The content folder edits are saved into.</summary>
    public string ContentFolder { get; }

    /// <summary>The level's place in the list (1-based).</summary>
    public int Level { get; private set; }

    /// <summary>The level's name in the list.</summary>
    public string Key { get; }

    public string TaskPath { get; }

    public LevelEditor Editor { get; }

    public string Title => $"Level {Level} · {Key}";

    /// <summary>The armed palette piece, or null (pointer selects and moves).</summary>
    public PieceKind? Tool { get; set; }

    /// <summary>The properties panel's focused field.</summary>
    public int Field { get; set; }

    /// <summary>Where the view from above looks and its half height in units (0: fit the level on opening).</summary>
    public System.Numerics.Vector3 Centre { get; set; }

    public float Size { get; set; }

    /// <summary>Whether the view is the game camera's instead of the one from above.</summary>
    public bool GameView { get; set; }

    /// <summary>Whether a play-test is running.</summary>
    public bool Playing => _playtest is not null;

    /// <summary>What the last play-test ended with ("won in 21.3 s", "lost"), or null.</summary>
    public string? PlayResult { get; internal set; }

    /// <summary>The last proof asked for, running or finished, or null.</summary>
    public LevelProver? Proof { get; private set; }

    /// <summary>The screen showing the session now, or null during a play-test.</summary>
    public EditorScreen? Screen { get; private set; }

    /// <summary>
    /// Opens level <paramref name="level"/> (1-based) of the list in <paramref name="content"/> and shows the
    /// editor over it; null, and why, when the list or the level does not load.
    /// </summary>
    public static EditorSession? Open(EngineRuntime runtime, string content, int level, out string? error)
    {
        var list = LevelList.Load(content, out error);
        if (list is null)
        {
            return null;
        }

        if (level < 1 || level > list.Entries.Count)
        {
            error = $"{TaskListFile.ProjectPath}: no level {level} in a list of {list.Entries.Count}";
            return null;
        }

        var entry = list.Entries[level - 1];
        var full = Path.GetFullPath(Path.Combine(content, entry.TaskPath));
        if (!full.StartsWith(Path.GetFullPath(content) + Path.DirectorySeparatorChar, StringComparison.Ordinal))
        {
            error = $"{TaskListFile.ProjectPath}: level {level}'s path '{entry.TaskPath}' leaves the content folder";
            return null;
        }

        var editor = LevelEditor.Open(full, entry.TaskPath, out error);
        if (editor is null)
        {
            return null;
        }

        Current?.Dispose();
        var session = new EditorSession(runtime, content, level, entry.Key, entry.TaskPath, editor) { Levels = list };
        Current = session;
        session.Show();
        return session;
    }

    /// <summary>The level list of the content folder, as the level panel shows and changes it.</summary>
    public LevelList Levels { get; private init; } = null!;

    /// <summary>What the last change of the level list said (null when it went through).</summary>
    public string? LevelsMessage { get; private set; }

    /// <summary>Opens another level of the list in this editor (unsaved edits here are dropped).</summary>
    public EditorSession? OpenLevel(int level)
    {
        var next = Open(_runtime, ContentFolder, level, out var error);
        if (next is null)
        {
            LevelsMessage = error;
        }
        else
        {
            next.ShowLevels = ShowLevels;
        }

        return next;
    }

    /// <summary>A new level from the starter template at the end of the list, opened at once.</summary>
    public EditorSession? NewLevel()
    {
        var index = Levels.NewLevel(null, out var error);
        if (index < 0)
        {
            LevelsMessage = error;
            return null;
        }

        ForgetList();
        return OpenLevel(index + 1);
    }

    /// <summary>Moves level <paramref name="level"/> (1-based) up (-1) or down (+1) in the list; this session follows its own level.</summary>
    public bool MoveLevel(int level, int by)
    {
        if (!Levels.Move(level - 1, by, out var error))
        {
            LevelsMessage = error;
            return false;
        }

        LevelsMessage = null;
        ForgetList();
        for (var i = 0; i < Levels.Entries.Count; i++)
        {
            if (Levels.Entries[i].TaskPath == TaskPath)
            {
                Level = i + 1;
            }
        }

        return true;
    }

    private void ForgetList()
    {
        if (ContentLocation.SamePath(AssetLoader.Instance.ContentRoot, ContentFolder))
        {
            AssetLoader.Instance.Forget(TaskListFile.ProjectPath);
        }
    }

    /// <summary>Fits the view from above to the level, inside the part of the screen the panels leave.</summary>
    public void Frame((float Left, float Right, float Bottom, float Top) band)
    {
        var (min, max) = EditorView.Extent(Editor);
        Centre = (min + max) / 2f;
        var screen = _runtime.Screen;
        var aspect = screen.Height > 0 ? screen.Width / (float)screen.Height : 9f / 16f;
        var halfHeight = (max.Z - min.Z) / 2f / MathF.Max(0.1f, band.Top - band.Bottom);
        var halfWidth = (max.X - min.X) / 2f / aspect / MathF.Max(0.1f, band.Right - band.Left);
        Size = MathF.Max(halfHeight, halfWidth);
    }

    /// <summary>Whether the level list shows on the panel.</summary>
    public bool ShowLevels { get; set; }

    /// <summary>The proof's progress or its rows, for the panel.</summary>
    public string ProofText()
    {
        if (Proof is not { } proof)
        {
            return PlayResult is { } played ? "play-test: " + played : "Prove: novice, casual, expert × 10 seeds";
        }

        if (!proof.Finished)
        {
            return $"proving… {proof.Done}/{proof.Total} runs";
        }

        var lines = proof.Rows.Where(r => !r.IsError).Select(r => $"{r.Player}: {r.Wins}/{r.Runs} won{(r.MedianSecondsToWin is { } t ? $", median {t:0.0} s" : "")}").ToList();
        var errors = proof.Rows.Count(r => r.IsError);
        if (errors > 0)
        {
            lines.Add($"{errors} run{(errors == 1 ? "" : "s")} failed: {proof.Rows.First(r => r.IsError).Error}");
        }

        return string.Join("\n", lines);
    }

    /// <summary>Shows the editor's scene (on opening, and back from a play-test).</summary>
    private void Show()
    {
        // Escape belongs to the editor (drop the tool and selection), not to the host's pause.
        _runtime.GameOwnsPause = true;
        // A landscape window shows the editor across its whole width; the game keeps its portrait view.
        _runtime.Screen.FillWindow = true;
        _runtime.UnloadScene("Editor");
        // The game's audio manager outlives its scene; the next start of the game makes its own.
        foreach (var audio in SceneObject.FindObjectsOfType<MirnBasic.Common.AudioMgr>(includeInactive: true))
        {
            EngineObject.Destroy(audio.SceneObject);
        }

        var screen = new SceneObject("Editor").AddComponent<EditorScreen>();
        screen.Session = this;
        Screen = screen;
    }

    /// <summary>Writes the level to its file; problems are warnings on the panel, never a refusal.</summary>
    public bool Save()
    {
        var ok = Editor.Save();
        if (!ok)
        {
            return false;
        }

        // A level saved here is the designer's: the generator leaves it alone from now on.
        if (!Levels.MarkHandEdited(TaskPath, out var error))
        {
            LevelsMessage = error;
        }

        if (ContentLocation.SamePath(AssetLoader.Instance.ContentRoot, ContentFolder))
        {
            // The game reads the level (and the list with its mark) fresh the next time it builds it.
            AssetLoader.Instance.Forget(TaskPath);
            AssetLoader.Instance.Forget(TaskListFile.ProjectPath);
        }

        return true;
    }

    /// <summary>
    /// Plays the level as edited (not as saved) in the game from its start screen, straight into play;
    /// Escape or the level's end comes back to this editor as it was.
    /// </summary>
    public bool PlayTest()
    {
        if (Playing)
        {
            return false;
        }

        var loader = AssetLoader.Instance;
        if (!ContentLocation.SamePath(loader.ContentRoot, ContentFolder))
        {
            // The game reads the folder edited here (its list, a level just added), as F5 does.
            EngineLog.Log($"Editor: the game reads content from '{ContentFolder}' from now on.");
            loader.UseContentRoot(ContentFolder);
        }

        loader.Forget(TaskListFile.ProjectPath);
        var test = LevelPlaytest.Begin(loader, TaskPath, Editor.Text, out var error);
        if (test is null)
        {
            PlayResult = error;
            return false;
        }

        _playtest = test;
        // The game builds the level it is on: this one, until the test ends.
        for (var i = 0; i < _progressKeys.Length; i++)
        {
            _storedProgress[i] = Prefs.HasKey(_progressKeys[i]) ? Prefs.GetInt(_progressKeys[i]) : null;
        }

        Prefs.SetInt(TaskCfg.CurrentTaskIndexKey, Level - 1);
        Screen = null;
        _runtime.Screen.FillWindow = false;
        if (!SceneLoader.Load("Start"))
        {
            EngineLog.LogError("Editor: the start scene does not load; the play-test ends at once.");
            EndPlayTest();
            return false;
        }

        var watch = new SceneObject("EditorPlaytest");
        EngineObject.DontDestroyOnLoad(watch);
        watch.AddComponent<PlaytestWatch>().Session = this;
        return true;
    }

    /// <summary>Back from a play-test: the file is in play again, the player's level, gold and levels won are as they were, the editor shows.</summary>
    public void EndPlayTest()
    {
        if (_playtest is null)
        {
            return;
        }

        _playtest.Dispose();
        _playtest = null;
        for (var i = 0; i < _progressKeys.Length; i++)
        {
            if (_storedProgress[i] is { } value)
            {
                Prefs.SetInt(_progressKeys[i], value);
            }
            else
            {
                Prefs.DeleteKey(_progressKeys[i]);
            }
        }

        Show();
    }

    /// <summary>Starts a proof of the level as edited (a running one is stopped first).</summary>
    public void Prove()
    {
        Proof?.Dispose();
        Proof = new LevelProver(Level, Editor.Text, contentRoot: ContentFolder);
        Proof.Start();
    }

    /// <summary>The frame the last editor closed in (its F2 must not open the next one).</summary>
    public static int ClosedFrame { get; private set; } = -1;

    /// <summary>Leaves the editor for the game's start screen.</summary>
    public void Close()
    {
        ClosedFrame = _runtime.Clock.FrameCount;
        Dispose();
        _runtime.GameOwnsPause = false;
        _runtime.Screen.FillWindow = false;
        if (!SceneLoader.Load("Start"))
        {
            _runtime.UnloadScene("Start");
        }
    }

    public void Dispose()
    {
        Proof?.Dispose();
        _playtest?.Dispose();
        _playtest = null;
        Editor.Dispose();
        if (ReferenceEquals(Current, this))
        {
            Current = null;
        }
    }
}
