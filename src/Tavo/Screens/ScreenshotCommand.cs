using System.Globalization;
using Tavo.Engine.Mathematics;

namespace Tavo.Screens;

/// <summary>
/// <c>tavo screenshots [FOLDER]</c>: takes the README's pictures of every screen a player meets, in a real
/// window (a virtual screen will do), and prints what each picture laid out and any collision the
/// layout check finds. FOLDER defaults to docs/screens of the repository (found by walking up to
/// Tavo.slnx), else ./screens. Exits 1 when a picture could not be taken or a layout collides.
/// </summary>
public static class ScreenshotCommand
{
    /// <summary>The sizes the hall and play are shown at besides the main one (phone, tall phone, landscape).</summary>
    public static readonly (int Width, int Height)[] OtherSizes = { (360, 640), (540, 1170), (960, 540) };

    public static int Run(string? folder, TextWriter output)
    {
        ArgumentNullException.ThrowIfNull(output);
        folder ??= DefaultFolder();
        Directory.CreateDirectory(folder);
        var prefsDir = Directory.CreateTempSubdirectory("tavo-shots-").FullName;
        var run = new Session(folder, output);
        try
        {
            run.Main(Path.Combine(prefsDir, "main.json"));
            foreach (var (w, h) in OtherSizes)
            {
                run.Sized(w, h, Path.Combine(prefsDir, $"{w}x{h}.json"));
            }

            foreach (var level in new[] { 4, 5, 10 })
            {
                run.Level(level, Path.Combine(prefsDir, $"level{level}.json"));
            }

            // The editor works on a copy: the pictures never change the content they are taken from.
            var content = Tavo.Editor.EditorSample.ContentCopy(prefsDir);
            run.Editor(540, 960, Path.Combine(prefsDir, "editor.json"), content, play: true);
            run.Editor(960, 540, Path.Combine(prefsDir, "editor-wide.json"), content, play: false);
        }
        catch (InvalidOperationException ex)
        {
            output.WriteLine($"screenshots: {ex.Message}");
            run.Failed = true;
        }
        finally
        {
            Directory.Delete(prefsDir, true);
        }

        output.WriteLine($"screenshots: {run.Taken} pictures in {folder}, {run.Faults} layout collisions");
        return run.Failed || run.Faults > 0 ? Program.ExitFailed : Program.ExitOk;
    }

    private static string DefaultFolder()
    {
        for (var dir = new DirectoryInfo(Environment.CurrentDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Tavo.slnx")))
            {
                return Path.Combine(dir.FullName, "docs", "screens");
            }
        }

        return Path.Combine(Environment.CurrentDirectory, "screens");
    }

    private sealed class Session
    {
        private readonly string _folder;
        private readonly TextWriter _out;

        public Session(string folder, TextWriter output)
        {
            _folder = folder;
            _out = output;
        }

        public int Taken { get; private set; }

        public int Faults { get; private set; }

        public bool Failed { get; set; }

        public void Main(string prefs)
        {
            // A player three levels in: the hall says "LEVEL 4" and ticks the first three.
            File.WriteAllText(prefs, string.Create(CultureInfo.InvariantCulture, $"{{ \"{UserCfg.GoldKey}\": 1500, \"{TaskCfg.CurrentTaskIndexKey}\": 3, \"{TaskCfg.FinishedTasksKey}\": 7 }}\n"));
            using var tour = Open(540, 960, prefs);
            tour.Hall();
            Shot(tour, "hall");
            tour.Settings(ask: false);
            Shot(tour, "settings");
            tour.Settings(ask: true);
            Shot(tour, "settings-reset");
            tour.CloseSettings();
            tour.Attract(4f);
            Shot(tour, "attract");
            tour.Touch();
            tour.Guide();
            Shot(tour, "guide");
            tour.Play(5f);
            Shot(tour, "play");
            tour.Pause();
            Shot(tour, "pause");
            tour.Resume();
            tour.Win(0.45f);
            Shot(tour, "win");
            tour.Over();
            Shot(tour, "over-win");
            tour.Next();
            tour.Guide();
            tour.Play(1.5f);
            tour.Lose();
            tour.Over();
            Shot(tour, "over-lose");
        }

        public void Sized(int w, int h, string prefs)
        {
            using var tour = Open(w, h, prefs);
            var size = string.Create(CultureInfo.InvariantCulture, $"{w}x{h}");
            tour.Hall();
            Shot(tour, "hall-" + size);
            tour.Guide();
            tour.Play(4f);
            Shot(tour, "play-" + size);
        }

        public void Level(int level, string prefs)
        {
            File.WriteAllText(prefs, string.Create(CultureInfo.InvariantCulture, $"{{ \"{TaskCfg.CurrentTaskIndexKey}\": {level - 1} }}\n"));
            using var tour = Open(540, 960, prefs);
            tour.Guide();
            tour.Play(4f);
            Shot(tour, string.Create(CultureInfo.InvariantCulture, $"level{level}"));
        }

        /// <summary>The editor over a level made from nothing, and (with <paramref name="play"/>) that level in play.</summary>
        public void Editor(int w, int h, string prefs, string content, bool play)
        {
            using var tour = Open(w, h, prefs);
            var level = Tavo.Editor.EditorSample.EmptyNewLevel(content);
            var session = Tavo.Editor.EditorSession.Open(tour.Host.Runtime, content, level, out var error) ?? throw new InvalidOperationException(error);
            try
            {
                tour.Host.Step(2);
                Tavo.Editor.EditorSample.Build(session.Editor, withProblem: !play);
                tour.Wait(0.5f);
                var wide = w > h;
                Shot(tour, wide ? string.Create(CultureInfo.InvariantCulture, $"editor-{w}x{h}") : "editor", layout: false);
                if (!play)
                {
                    return;
                }

                session.Editor.Save();
                if (!session.PlayTest())
                {
                    throw new InvalidOperationException("the editor's play-test did not start: " + session.PlayResult);
                }

                tour.Wait(1.2f);
                tour.Play(4f);
                Shot(tour, "editor-play", layout: false);
            }
            finally
            {
                session.Dispose();
            }
        }

        private ScreenTour Open(int w, int h, string prefs) =>
            ScreenTour.Open(w, h, prefs, null, out var error) ?? throw new InvalidOperationException(error ?? "no window");

        /// <param name="layout">Whether the picture counts in the layout check (the game's screens; the editor's tool panels are not held to it).</param>
        private void Shot(ScreenTour tour, string name, bool layout = true)
        {
            var path = Path.Combine(_folder, name + ".png");
            var boxes = LayoutCheck.Measure();
            var screen = tour.Host.Runtime.Screen;
            var faults = layout ? LayoutCheck.Faults(boxes, new Rect(0f, 0f, screen.Width, screen.Height)) : new();
            if (!tour.Save(path))
            {
                Failed = true;
                return;
            }

            Taken++;
            Faults += faults.Count;
            _out.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{name}.png ({screen.Width}x{screen.Height}): {boxes.Count} elements, {faults.Count} collisions"));
            _out.WriteLine(LayoutCheck.Describe(boxes));
            foreach (var f in faults)
            {
                _out.WriteLine("  COLLISION " + f);
            }
        }
    }
}
