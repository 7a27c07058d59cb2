using System.Reflection;
using System.Text.Json;
using Tavo.Engine.Assets;
using Tavo.Engine.Storage;

namespace Tavo.Validate;

/// <summary>
/// What the game opens without any content file naming it: the start scene, and, once that scene holds
/// the game's entry, the screens, effects, sounds, font and tables the code opens by path. Missing one
/// of them shows only in play (a screen that never opens, a silent win).
/// </summary>
internal static class StartChecks
{
    /// <summary>The start scene, as the game loads it.</summary>
    public const string StartScene = "Scenes/Start.scene";

    /// <summary>The font the window draws text with when a text names none.</summary>
    public const string DefaultFont = "Fonts/Quicksand-Bold.ttf";

    /// <summary>Adds a problem for the start scene or any file the game's code needs that <paramref name="files"/> lacks.</summary>
    public static void Check(ISet<string> files, bool startHoldsGame, List<ContentProblem> problems)
    {
        if (!files.Contains(StartScene))
        {
            problems.Add(new ContentProblem(StartScene, "the start scene is missing: the game would start on an empty scene"));
            return;
        }

        if (!startHoldsGame)
        {
            return;
        }

        foreach (var (path, user) in CodePaths())
        {
            if (!files.Contains(path))
            {
                problems.Add(new ContentProblem(path, $"missing: {user} opens it by this path"));
            }
        }
    }

    /// <summary>True when the scene file at <paramref name="path"/> carries a GameMain component anywhere.</summary>
    public static bool HoldsGame(string path)
    {
        try
        {
            using var doc = JsonDocument.Parse(RegularFile.ReadAll(path, AssetLoader.MaxFileBytes));
            return Holds(doc.RootElement);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or JsonException)
        {
            // The loader reports the scene itself.
            return false;
        }
    }

    private static bool Holds(JsonElement e) => e.ValueKind switch
    {
        JsonValueKind.Object => e.EnumerateObject().Any(p => (p.Name == "type" && p.Value.ValueKind == JsonValueKind.String && p.Value.GetString() == nameof(GameMain)) || Holds(p.Value)),
        JsonValueKind.Array => e.EnumerateArray().Any(Holds),
        _ => false,
    };

    /// <summary>Every project path the game's code holds as a constant, with the constant that names it.</summary>
    private static IEnumerable<(string Path, string User)> CodePaths()
    {
        foreach (var type in new[] { typeof(GameMain), typeof(EffectPathConst), typeof(SoundPathConst) })
        {
            foreach (var field in type.GetFields(BindingFlags.Public | BindingFlags.Static))
            {
                if (field.IsLiteral && field.GetRawConstantValue() is string path && Path.HasExtension(path) && !path.Contains('{', StringComparison.Ordinal))
                {
                    yield return (path, $"{type.Name}.{field.Name}");
                }
            }
        }

        yield return (DefaultFont, "the window's text");
        yield return ("Resources/" + MirnBasic.Common.NetMgr.ByteMapResource + ".json", "NetMgr");
    }
}
