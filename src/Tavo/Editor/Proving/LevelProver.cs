using System.Collections.Concurrent;
using Tavo.Difficulty;

namespace Tavo.Editor.Proving;

/// <summary>
/// Proves a level as edited (its template text, saved or not): the novice, the casual player and the
/// expert each play it headless over <see cref="Seeds"/> seeds, every run a child process of this
/// program given a temporary copy of the text (deleted once the proof ends), as many at once as there
/// are cores but one. Nothing blocks the caller: <see cref="Start"/> returns at once, and a frame reads
/// <see cref="Done"/> of <see cref="Total"/>, <see cref="Finished"/> and then <see cref="Rows"/>.
/// <para>Usage: <c>var proof = new LevelProver(levelNumber, text, contentRoot: list.ContentRoot); proof.Start();</c> each frame
/// <c>if (proof.Finished) show(proof.Rows);</c>; <c>proof.Cancel()</c> stops the children (<c>Dispose</c> also waits the moment they take to end).
/// A run that fails (a level that does not load, a child that dies) is an error row, never a throw.</para>
/// </summary>
public sealed class LevelProver : IDisposable
{
    /// <summary>The players of a proof, in row order.</summary>
    public static readonly string[] Players = { "novice", "casual", "expert" };

    private readonly string _text;
    private readonly CancellationTokenSource _cancel = new();
    private Task? _work;
    private int _done;
    private volatile IReadOnlyList<ProveRow>? _rows;

    /// <param name="level">The level's place in the list (1-based): the entry whose file the text stands in for.</param>
    /// <param name="templateText">The level's template as edited.</param>
    /// <param name="seeds">Runs per player (seeds 1 to N).</param>
    /// <param name="contentRoot">
    /// The content folder the children read the list and the rest of the level from: the folder the editor
    /// edits (a level just added is listed only there). Null: the content beside the program.
    /// </param>
    public LevelProver(int level, string templateText, int seeds = 10, string? contentRoot = null)
    {
        ArgumentNullException.ThrowIfNull(templateText);
        ArgumentOutOfRangeException.ThrowIfLessThan(level, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(seeds, 1);
        Level = level;
        Seeds = seeds;
        _text = templateText;
        ContentRoot = contentRoot is null ? null : Path.GetFullPath(contentRoot);
    }

    public int Level { get; }

    public int Seeds { get; }

    public string? ContentRoot { get; }

    /// <summary>Runs in the whole proof.</summary>
    public int Total => Players.Length * Seeds;

    /// <summary>Runs answered (or failed) so far.</summary>
    public int Done => Volatile.Read(ref _done);

    /// <summary>Whether the proof has ended (all runs in, or cancelled); <see cref="Rows"/> is then set.</summary>
    public bool Finished => _rows is not null;

    /// <summary>Whether <see cref="Cancel"/> was asked.</summary>
    public bool Cancelled => _cancel.IsCancellationRequested;

    /// <summary>One row per player, then one per failed run; empty until <see cref="Finished"/>.</summary>
    public IReadOnlyList<ProveRow> Rows => _rows ?? Array.Empty<ProveRow>();

    /// <summary>The background work, for callers (tests, tools) that may wait; a frame never should.</summary>
    public Task Completion => _work ?? Task.CompletedTask;

    /// <summary>The temporary copy the children play; gone once the proof has ended.</summary>
    internal string? LevelFile { get; private set; }

    /// <summary>Starts the runs in the background; a second call does nothing.</summary>
    public void Start()
    {
        if (_work is not null)
        {
            return;
        }

        _work = Task.Run(Run);
    }

    /// <summary>Stops the proof: running children are ended, the rest never start; the rows hold what came in.</summary>
    public void Cancel()
    {
        if (!_cancel.IsCancellationRequested)
        {
            _cancel.Cancel();
        }
    }

    public void Dispose()
    {
        Cancel();
        try
        {
            Completion.Wait();
        }
        catch (AggregateException)
        {
            // Run reports its own faults as rows; nothing else is left to say here.
        }

        _cancel.Dispose();
    }

    private void Run()
    {
        var results = new ConcurrentBag<RunResult>();
        var failures = new ConcurrentQueue<(string Player, string Error)>();
        string? dir = null;
        try
        {
            dir = Directory.CreateTempSubdirectory("tavo-prove-").FullName;
            LevelFile = Path.Combine(dir, "level.prefab");
            File.WriteAllText(LevelFile, _text);
            var jobs = Players.SelectMany(p => Enumerable.Range(1, Seeds).Select(s => (Player: p, Seed: s))).ToArray();
            // One core is left to the editor's own frames.
            var parallel = new ParallelOptions { MaxDegreeOfParallelism = Math.Max(1, Environment.ProcessorCount - 1) };
            Parallel.ForEach(jobs, parallel, job =>
            {
                if (_cancel.IsCancellationRequested)
                {
                    return;
                }

                var result = DifficultyCommand.RunChild(Level, job.Player, job.Seed, out var error, LevelFile, ContentRoot, _cancel.Token);
                if (result is not null)
                {
                    results.Add(result);
                }
                else if (!_cancel.IsCancellationRequested)
                {
                    failures.Enqueue((job.Player, error ?? "no result"));
                }

                Interlocked.Increment(ref _done);
            });
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or AggregateException or InvalidOperationException or System.ComponentModel.Win32Exception)
        {
            failures.Enqueue((string.Empty, "the proof could not run: " + ex.Message));
        }
        finally
        {
            Delete(dir);
            _rows = Compose(results.ToList(), failures.ToList());
        }
    }

    private List<ProveRow> Compose(List<RunResult> results, List<(string Player, string Error)> failures)
    {
        var table = new DifficultyTable(new[] { string.Empty }, Seeds, results);
        var rows = new List<ProveRow>();
        foreach (var player in Players)
        {
            rows.Add(new ProveRow(player, table.Wins(Level, player), results.Count(r => r.Player == player), table.MedianWinSeconds(Level, player)));
        }

        foreach (var (player, error) in failures.OrderBy(f => Array.IndexOf(Players, f.Player)))
        {
            rows.Add(new ProveRow(player, 0, 0, null, error));
        }

        return rows;
    }

    private static void Delete(string? dir)
    {
        if (dir is null)
        {
            return;
        }

        try
        {
            Directory.Delete(dir, true);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // A copy left in the temporary folder harms nothing.
        }
    }
}
