using System.Numerics;
using BenchmarkDotNet.Attributes;
using Tavo.Editor;

namespace Tavo.Bench;

/// <summary>
/// The editor's work on the largest shipped level (level 10): one move with the live checks after it, and
/// one undo with its redo (each rebuilds the tree from the level's text).
/// </summary>
[MemoryDiagnoser]
public class EditorBenchmarks
{
    private Tavo.Engine.Hosting.HeadlessHost? _host;
    private LevelEditor? _editor;
    private string _dir = string.Empty;
    private string _rock = string.Empty;
    private int _step;

    [GlobalSetup]
    public void Setup()
    {
        _host = new Tavo.Engine.Hosting.HeadlessHost(new Tavo.Engine.Hosting.EngineOptions { Seed = 1 });
        _dir = Directory.CreateTempSubdirectory("tavo-bench-editor-").FullName;
        var file = Path.Combine(_dir, "Level_10.prefab");
        File.Copy(Path.Combine(AppContext.BaseDirectory, "content", "Assets", "DodovAred", "Resources", "Game", "Level", "Level_10.prefab"), file);
        _editor = LevelEditor.Open(file, "Level_10.prefab", out var error) ?? throw new InvalidOperationException(error);
        _rock = _editor.Pieces().First(p => PieceCatalog.KindOf(p.Piece) == PieceKind.Rock).Path;
        _editor.MoveTo(_editor.Find(_rock)!, new Vector3(-5f, 0f, 3f));
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _editor?.Dispose();
        _host?.Dispose();
        Directory.Delete(_dir, true);
    }

    [Benchmark]
    public int MoveAndCheck()
    {
        _step++;
        _editor!.DragTo(_editor.Find(_rock)!, new Vector3(-5f, 0f, (_step % 2 == 0) ? 2.5f : 3f));
        _editor.Check();
        return _editor.LastProblems.Count;
    }

    [Benchmark]
    public bool UndoRedo() => _editor!.Undo() && _editor.Redo();
}
