using System.Collections.Concurrent;
using Tavo.Engine;
using Tavo.Engine.Assets;
using Tavo.Engine.Diagnostics;
using Tavo.Engine.Hosting;
using Tavo.Engine.Serialization;

namespace Tavo.Validate;

/// <summary>
/// <c>tavo validate</c>: reads every scene, template (.prefab) and data asset (.asset) of a content
/// folder through the engine's own loader, exactly as the game would, and reports each fault with its
/// file, JSON path and what was expected. Scenes are read and checked, not built, so no game code runs.
/// Every level (each entry of a level list, and any template with a TaskMgr on its root) then gets the
/// game's own checks (<see cref="LevelChecks"/>).
/// </summary>
public static class ContentValidator
{
    /// <summary>
    /// Checks <paramref name="contentRoot"/>, printing to <paramref name="output"/>; the exit code. Without
    /// a folder it checks the repository's src/Game/content/ when run from the repository, else the copy
    /// beside the program, and logs which.
    /// </summary>
    public static int Run(string? contentRoot, TextWriter output)
    {
        ArgumentNullException.ThrowIfNull(output);
        var root = string.IsNullOrEmpty(contentRoot) ? DefaultFolder() : Path.GetFullPath(contentRoot);
        if (!Directory.Exists(root))
        {
            output.WriteLine($"validate: the content folder '{root}' does not exist");
            output.WriteLine("validate: 0 files checked, 1 problem");
            return Program.ExitFailed;
        }

        var report = Check(root);
        foreach (var p in report.Problems)
        {
            output.WriteLine(p.ToString());
        }

        output.WriteLine(report.CountLine());
        return report.Ok ? Program.ExitOk : Program.ExitFailed;
    }

    private static string DefaultFolder()
    {
        var folder = ContentLocation.Editable(out var inRepository);
        EngineLog.Log(inRepository
            ? $"validate: checking '{folder}' (the repository's source content)"
            : $"validate: checking '{folder}' (the content beside the program)");
        return folder;
    }

    /// <summary>Checks every file of <paramref name="contentRoot"/> and returns what is wrong.</summary>
    public static ContentReport Check(string contentRoot)
    {
        var report = new ContentReport();
        var all = ContentFiles.List(contentRoot, report.Problems);
        var files = all.Where(f => Kind(f) != FileKind.None).ToList();

        // The game's component types must be known before anything names them.
        ComponentRegistry.RegisterAssembly(typeof(GameMain).Assembly);
        var sink = EngineLog.Sink;
        var errors = new ConcurrentQueue<string>();
        LogMessageHandler handler = (text, _, type) =>
        {
            if (type is LogType.Error or LogType.Exception or LogType.Assert or LogType.Warning)
            {
                errors.Enqueue(text);
            }
        };
        EngineLog.Sink = null;
        EngineLog.MessageReceivedThreaded += handler;
        try
        {
            using var host = new HeadlessHost(new EngineOptions { ContentRoot = contentRoot });
            var loader = AssetLoader.Instance;
            var levels = new SortedSet<string>(StringComparer.Ordinal);
            var unloadable = new HashSet<string>(StringComparer.Ordinal);
            foreach (var file in files)
            {
                errors.Clear();
                var loaded = CheckFile(file, Kind(file), loader, report, levels);
                var any = false;
                while (errors.TryDequeue(out var e))
                {
                    report.Problems.Add(new ContentProblem(file, e));
                    any = true;
                }

                if (!loaded && !any)
                {
                    report.Problems.Add(new ContentProblem(file, "could not be loaded"));
                }

                if (!loaded)
                {
                    unloadable.Add(file);
                }
            }

            // A level that does not load was reported above; the game's checks need it built.
            foreach (var level in levels.Where(l => !unloadable.Contains(l)))
            {
                errors.Clear();
                CheckLevel(level, loader, report);
                while (errors.TryDequeue(out var e))
                {
                    report.Problems.Add(new ContentProblem(level, e));
                }
            }

            CheckOtherFiles(contentRoot, all, report);
        }
        finally
        {
            EngineLog.MessageReceivedThreaded -= handler;
            EngineLog.Sink = sink;
        }

        // A template built twice (as a level and for the level checks) warns twice: say each thing once.
        var said = new HashSet<ContentProblem>();
        report.Problems.RemoveAll(p => !said.Add(p));
        return report;
    }

    /// <summary>The start scene and what the code opens by path, numbers in every JSON file, tables, rule documents, fonts and images.</summary>
    private static void CheckOtherFiles(string root, List<string> all, ContentReport report)
    {
        var present = new HashSet<string>(all, StringComparer.Ordinal);
        StartChecks.Check(present, present.Contains(StartChecks.StartScene) && StartChecks.HoldsGame(Path.Combine(root, StartChecks.StartScene)), report.Problems);
        foreach (var file in all)
        {
            var resource = ResourceChecks.Handles(file);
            var json = file.EndsWith(".json", StringComparison.OrdinalIgnoreCase);
            if (resource || json)
            {
                report.OtherFiles++;
            }

            if (resource)
            {
                ResourceChecks.Check(root, file, report.Problems);
            }

            if (json || Kind(file) != FileKind.None)
            {
                // The loader and the resource checks say when their own files are not JSON.
                NumberChecks.Check(root, file, report.Problems, reportBadJson: json && !resource);
            }
        }
    }

    /// <summary>The game's checks of one level; a level that does not load was reported with its file already.</summary>
    private static void CheckLevel(string file, AssetLoader loader, ContentReport report)
    {
        var handle = loader.Load<Template>(file);
        try
        {
            if (handle.Asset is { } template)
            {
                LevelChecks.Check(file, template, report.Problems);
            }
        }
        finally
        {
            handle.Release();
        }
    }

    /// <summary>Each entry of a level list must name a level template in the content folder.</summary>
    private static void CheckLevelList(string file, TaskCfg cfg, AssetLoader loader, ContentReport report, ISet<string> levels)
    {
        var entries = cfg.taskStructs ?? Array.Empty<TaskStruct>();
        if (entries.Length == 0)
        {
            report.Problems.Add(new ContentProblem(file, "$.taskStructs: the level list is empty, so the game has no level to build"));
        }

        for (var i = 0; i < entries.Length; i++)
        {
            var path = entries[i]?.TaskPath;
            var at = $"$.taskStructs[{i}].TaskPath";
            if (string.IsNullOrWhiteSpace(path))
            {
                report.Problems.Add(new ContentProblem(file, $"{at}: expected the project path of a level template, found none"));
            }
            else if (Kind(path) != FileKind.Template)
            {
                report.Problems.Add(new ContentProblem(file, $"{at}: expected a level template (.prefab), found \"{path}\""));
            }
            else if (!loader.Exists(path))
            {
                report.Problems.Add(new ContentProblem(file, $"{at}: \"{path}\" names no file in content/"));
            }
            else
            {
                levels.Add(path.Replace('\\', '/'));
            }
        }
    }

    private static bool CheckFile(string file, FileKind kind, AssetLoader loader, ContentReport report, ISet<string> levels)
    {
        switch (kind)
        {
            case FileKind.Scene:
            {
                report.Scenes++;
                if (!loader.TryReadBytes(file, out var bytes, out var error))
                {
                    report.Problems.Add(new ContentProblem(file, $"Scene '{file}': {error}"));
                    return true;
                }

                var bp = TemplateReader.ReadScene(bytes, file, loader, out var dependencies);
                foreach (var h in dependencies)
                {
                    h.Release();
                }

                return bp != null;
            }

            case FileKind.Template:
            {
                report.Templates++;
                var handle = loader.Load<Template>(file);
                var ok = handle.Asset != null;
                if (IsLevel(handle.Asset))
                {
                    levels.Add(file);
                }

                handle.Release();
                return ok;
            }

            default:
            {
                report.DataAssets++;
                var handle = loader.Load<DataAsset>(file);
                var ok = handle.Asset != null;
                if (handle.Asset is TaskCfg cfg)
                {
                    CheckLevelList(file, cfg, loader, report, levels);
                }

                if (handle.Asset is UserCfg tuning)
                {
                    TuningChecks.Check(file, tuning, report.Problems);
                }

                handle.Release();
                return ok;
            }
        }
    }

    /// <summary>A template whose root holds a TaskMgr is a level, listed or not.</summary>
    private static bool IsLevel(Template? template)
    {
        if (template is null)
        {
            return false;
        }

        var holder = new SceneObject("validate");
        holder.SetActive(false);
        try
        {
            return template.Instantiate(holder.Transform)?.GetComponent<TaskMgr>() is not null;
        }
        finally
        {
            EngineObject.DestroyImmediate(holder);
        }
    }

    private static FileKind Kind(string file) => Path.GetExtension(file).ToLowerInvariant() switch
    {
        ".scene" => FileKind.Scene,
        ".prefab" => FileKind.Template,
        ".asset" => FileKind.DataAsset,
        _ => FileKind.None,
    };

    private enum FileKind
    {
        None,
        Scene,
        Template,
        DataAsset,
    }
}
