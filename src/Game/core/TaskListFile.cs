using System.Text.Json;

/// <summary>
/// The level list file (TaskCfg) as text, the one layout both the level generator and the level editor
/// write: one entry a line, in play order, <c>"handEdited": true</c> only on the entries that carry it.
/// <see cref="Merge"/> is how the generator updates a list the editor may have changed. Reading names the
/// file's JSON path of any fault and gives no entries.
/// </summary>
public static class TaskListFile
{
    /// <summary>The list's project path in content/.</summary>
    public const string ProjectPath = "Assets/DodovAred/Resources/Game/Config/TaskCfg.asset";

    /// <summary>The list's text: what <see cref="Read"/> reads back to the same entries.</summary>
    public static string Write(IEnumerable<TaskStruct> entries)
    {
        ArgumentNullException.ThrowIfNull(entries);
        var lines = entries.Select(e =>
            $"    {{ \"key\": {JsonSerializer.Serialize(e.key)}, \"TaskPath\": {JsonSerializer.Serialize(e.TaskPath)}{(e.handEdited ? ", \"handEdited\": true" : string.Empty)} }}");
        return "{\n  \"type\": \"TaskCfg\",\n  \"taskStructs\": [\n" + string.Join(",\n", lines) + "\n  ]\n}\n";
    }

    /// <summary>The entries of a list's text; null, and the JSON path of the fault, when it is not a level list.</summary>
    public static List<TaskStruct>? Read(string text, out string? error)
    {
        ArgumentNullException.ThrowIfNull(text);
        try
        {
            using var doc = JsonDocument.Parse(text);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("type", out var type) || type.ValueKind != JsonValueKind.String || type.GetString() != nameof(TaskCfg))
            {
                error = "$.type: expected \"TaskCfg\"";
                return null;
            }

            if (!root.TryGetProperty("taskStructs", out var list) || list.ValueKind != JsonValueKind.Array)
            {
                error = "$.taskStructs: expected the list of levels";
                return null;
            }

            var entries = new List<TaskStruct>();
            var i = 0;
            foreach (var e in list.EnumerateArray())
            {
                if (ReadEntry(e, $"$.taskStructs[{i++}]", out error) is not { } entry)
                {
                    return null;
                }

                entries.Add(entry);
            }

            error = null;
            return entries;
        }
        catch (JsonException ex)
        {
            error = $"$: not JSON ({ex.Message})";
            return null;
        }
    }

    /// <summary>
    /// The list the generator writes over <paramref name="existing"/> (null: none yet): the existing order
    /// kept, each generated level's label taken from <paramref name="generated"/> unless the entry is hand
    /// edited, other entries kept as they are, and generated levels not yet listed added at the end.
    /// </summary>
    public static List<TaskStruct> Merge(IReadOnlyList<TaskStruct>? existing, IReadOnlyList<TaskStruct> generated)
    {
        ArgumentNullException.ThrowIfNull(generated);
        var made = generated.ToDictionary(g => g.TaskPath, StringComparer.Ordinal);
        var merged = new List<TaskStruct>();
        var listed = new HashSet<string>(StringComparer.Ordinal);
        foreach (var e in existing ?? Array.Empty<TaskStruct>())
        {
            listed.Add(e.TaskPath);
            var key = !e.handEdited && made.TryGetValue(e.TaskPath, out var g) ? g.key : e.key;
            merged.Add(new TaskStruct { key = key, TaskPath = e.TaskPath, handEdited = e.handEdited });
        }

        merged.AddRange(generated.Where(g => !listed.Contains(g.TaskPath)).Select(g => new TaskStruct { key = g.key, TaskPath = g.TaskPath }));
        return merged;
    }

    private static TaskStruct? ReadEntry(JsonElement e, string at, out string? error)
    {
        if (e.ValueKind != JsonValueKind.Object)
        {
            error = at + ": expected an entry { \"key\", \"TaskPath\" }";
            return null;
        }

        var entry = new TaskStruct();
        foreach (var p in e.EnumerateObject())
        {
            switch (p.Name)
            {
                case nameof(TaskStruct.key) when p.Value.ValueKind == JsonValueKind.String:
                    entry.key = p.Value.GetString()!;
                    break;
                case nameof(TaskStruct.TaskPath) when p.Value.ValueKind == JsonValueKind.String:
                    entry.TaskPath = p.Value.GetString()!;
                    break;
                case nameof(TaskStruct.handEdited) when p.Value.ValueKind is JsonValueKind.True or JsonValueKind.False:
                    entry.handEdited = p.Value.GetBoolean();
                    break;
                case nameof(TaskStruct.key) or nameof(TaskStruct.TaskPath) or nameof(TaskStruct.handEdited):
                    error = $"{at}.{p.Name}: expected a {(p.Name == nameof(TaskStruct.handEdited) ? "true or false" : "string")}, found {p.Value.ValueKind}";
                    return null;
                default:
                    error = $"{at}.{p.Name}: unknown field of a level entry (key, TaskPath, handEdited)";
                    return null;
            }
        }

        error = null;
        return entry;
    }
}
