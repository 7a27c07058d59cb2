using System.Globalization;
using System.Text.Json;
using Tavo.Engine.Diagnostics;

namespace Tavo.Autoplay;

/// <summary>
/// The human limits of each skill, read from one small JSON table beside the program (a row per skill
/// with limits; the expert has none). A fault names the file, the JSON path and what was expected; the row
/// it spoils is dropped, so that skill plays without limits, and <see cref="Problems"/> says why.
/// </summary>
public sealed class HumanSkillTable
{
    /// <summary>The shipped table, relative to the program's folder.</summary>
    public const string RelativePath = "Autoplay/HumanSkills.json";

    private static readonly Lazy<HumanSkillTable> _shipped = new(() => Load(Path.Combine(AppContext.BaseDirectory, RelativePath)));

    private readonly Dictionary<AutoplaySkill, HumanLimits> _rows = new();
    private readonly List<string> _problems = new();

    private HumanSkillTable()
    {
    }

    /// <summary>The table shipped beside the program, read once.</summary>
    public static HumanSkillTable Shipped => _shipped.Value;

    /// <summary>What was wrong with the file, one line each; empty when it read cleanly.</summary>
    public IReadOnlyList<string> Problems => _problems;

    /// <summary>The limits of <paramref name="skill"/>, or null when it plays without any (the expert, or a spoilt row).</summary>
    public HumanLimits? For(AutoplaySkill skill) => _rows.TryGetValue(skill, out var row) ? row : null;

    /// <summary>Reads the table at <paramref name="path"/>; a missing or broken file gives a table with problems.</summary>
    public static HumanSkillTable Load(string path)
    {
        string text;
        try
        {
            text = File.ReadAllText(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            var table = new HumanSkillTable();
            table.Fail(path, "$", $"a readable skill table ({ex.Message})");
            return table;
        }

        return Parse(text, path);
    }

    /// <summary>Reads the table from <paramref name="json"/>; <paramref name="file"/> names it in problems.</summary>
    public static HumanSkillTable Parse(string json, string file)
    {
        var table = new HumanSkillTable();
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip });
        }
        catch (JsonException ex)
        {
            table.Fail(file, "$", $"JSON ({ex.Message})");
            return table;
        }

        using (doc)
        {
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                table.Fail(file, "$", "an object with a row per skill");
                return table;
            }

            var seen = new HashSet<AutoplaySkill>();
            foreach (var row in doc.RootElement.EnumerateObject())
            {
                var path = "$." + row.Name;
                if (!TryParseSkill(row.Name, out var skill) || skill == AutoplaySkill.Expert)
                {
                    table.Fail(file, path, "a row named novice or casual (the expert has no limits)");
                    continue;
                }

                seen.Add(skill);
                if (table.ReadRow(file, path, row.Value) is { } limits)
                {
                    table._rows[skill] = limits;
                }
            }

            foreach (var skill in new[] { AutoplaySkill.Novice, AutoplaySkill.Casual })
            {
                if (!seen.Contains(skill))
                {
                    table.Fail(file, "$." + Name(skill), "a row of limits for this skill, but it is missing");
                }
            }
        }

        return table;
    }

    /// <summary>The skill's name as the command line and the table spell it.</summary>
    public static string Name(AutoplaySkill skill) => skill switch
    {
        AutoplaySkill.Novice => "novice",
        AutoplaySkill.Casual => "casual",
        _ => "expert",
    };

    /// <summary>The skill a name spells (exactly as <see cref="Name"/> writes it).</summary>
    public static bool TryParseSkill(string? name, out AutoplaySkill skill)
    {
        foreach (var s in Enum.GetValues<AutoplaySkill>())
        {
            if (name == Name(s))
            {
                skill = s;
                return true;
            }
        }

        skill = AutoplaySkill.Expert;
        return false;
    }

    private HumanLimits? ReadRow(string file, string path, JsonElement row)
    {
        if (row.ValueKind != JsonValueKind.Object)
        {
            Fail(file, path, "an object of limits");
            return null;
        }

        var before = _problems.Count;
        foreach (var field in row.EnumerateObject())
        {
            if (Array.IndexOf(Fields, field.Name) < 0)
            {
                Fail(file, $"{path}.{field.Name}", "one of " + string.Join(", ", Fields));
            }
        }

        var limits = new HumanLimits
        {
            ReactionSeconds = Number(file, path, row, "reactionSeconds", 0f, 2f),
            AimNoiseDegrees = Number(file, path, row, "aimNoiseDegrees", 0f, 90f),
            OnScreenOnly = Flag(file, path, row, "onScreenOnly"),
            PlanSeconds = Number(file, path, row, "planSeconds", 0.2f, 5f),
            LiftsPerMinute = Number(file, path, row, "liftsPerMinute", 0f, 60f),
            LiftSeconds = Number(file, path, row, "liftSeconds", 0f, 3f),
            TurnDegrees = Number(file, path, row, "turnDegrees", 1f, 90f),
        };
        return _problems.Count == before ? limits : null;
    }

    private static readonly string[] Fields =
    {
        "reactionSeconds", "aimNoiseDegrees", "onScreenOnly", "planSeconds", "liftsPerMinute", "liftSeconds", "turnDegrees",
    };

    private float Number(string file, string path, JsonElement row, string name, float min, float max)
    {
        if (row.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.Number && v.TryGetSingle(out var f)
            && float.IsFinite(f) && f >= min && f <= max)
        {
            return f;
        }

        var got = row.TryGetProperty(name, out var bad) ? $", got {bad.GetRawText()}" : ", but it is missing";
        Fail(file, $"{path}.{name}", string.Create(CultureInfo.InvariantCulture, $"a number from {min} to {max}{got}"));
        return 0f;
    }

    private bool Flag(string file, string path, JsonElement row, string name)
    {
        if (row.TryGetProperty(name, out var v) && v.ValueKind is JsonValueKind.True or JsonValueKind.False)
        {
            return v.GetBoolean();
        }

        var got = row.TryGetProperty(name, out var bad) ? $", got {bad.GetRawText()}" : ", but it is missing";
        Fail(file, $"{path}.{name}", "true or false" + got);
        return false;
    }

    private void Fail(string file, string path, string expected)
    {
        var line = $"{file}: {path}: expected {expected}";
        _problems.Add(line);
        EngineLog.LogError("Skill table: " + line + "; that skill plays without human limits.");
    }
}
