using System.Text.Json;

namespace Tavo.StudioServer;

/// <summary>Reads and checks the fields of one decoded message body. Keys are matched exactly, case included.</summary>
public readonly struct MessageFields
{
    public const int MaxMachineLength = 64;
    public const int MaxNickNameLength = 24;

    private readonly JsonElement _root;

    public MessageFields(JsonElement root)
    {
        if (root.ValueKind != JsonValueKind.Object)
        {
            throw new BadRequestException("body must be a JSON object");
        }

        _root = root;
    }

    public int Int(string name, int min, int max)
    {
        var e = Get(name);
        if (e.ValueKind != JsonValueKind.Number || !e.TryGetInt32(out var v))
        {
            throw new BadRequestException($"field '{name}' must be a whole number");
        }

        if (v < min || v > max)
        {
            throw new BadRequestException($"field '{name}' must be from {min} to {max}, got {v}");
        }

        return v;
    }

    public double Number(string name)
    {
        var e = Get(name);
        if (e.ValueKind != JsonValueKind.Number || !e.TryGetDouble(out var v) || !double.IsFinite(v) || Math.Abs(v) > float.MaxValue)
        {
            throw new BadRequestException($"field '{name}' must be a finite number");
        }

        return v;
    }

    /// <summary>The device id: 1 to 64 letters, digits, '-' or '_'.</summary>
    public string Machine()
    {
        var s = String("Machine", allowNull: false)!;
        if (s.Length == 0 || s.Length > MaxMachineLength)
        {
            throw new BadRequestException($"field 'Machine' must have 1 to {MaxMachineLength} characters");
        }

        foreach (var ch in s)
        {
            if (!(char.IsAsciiLetterOrDigit(ch) || ch == '-' || ch == '_'))
            {
                throw new BadRequestException("field 'Machine' may hold only letters, digits, '-' and '_'");
            }
        }

        return s;
    }

    /// <summary>A nickname, trimmed: at most 24 characters, no control characters; null when the field is null.</summary>
    public string? NickName(bool allowNull)
    {
        var s = String("NickName", allowNull);
        if (s == null)
        {
            return null;
        }

        s = s.Trim();
        if (s.Length > MaxNickNameLength)
        {
            throw new BadRequestException($"field 'NickName' must have at most {MaxNickNameLength} characters");
        }

        foreach (var ch in s)
        {
            if (char.IsControl(ch))
            {
                throw new BadRequestException("field 'NickName' may not hold control characters");
            }
        }

        return s;
    }

    private string? String(string name, bool allowNull)
    {
        var e = Get(name);
        if (e.ValueKind == JsonValueKind.Null && allowNull)
        {
            return null;
        }

        if (e.ValueKind != JsonValueKind.String)
        {
            throw new BadRequestException($"field '{name}' must be a string");
        }

        return Text(e, name);
    }

    /// <summary>The string of <paramref name="e"/>; a lone surrogate escape or bytes that are not UTF-8 are the client's fault.</summary>
    public static string Text(JsonElement e, string name)
    {
        try
        {
            return e.GetString()!;
        }
        catch (InvalidOperationException)
        {
            throw new BadRequestException($"field '{name}' is not valid text (invalid UTF-8 or a lone UTF-16 surrogate)");
        }
    }

    private JsonElement Get(string name)
    {
        if (!_root.TryGetProperty(name, out var e))
        {
            throw new BadRequestException($"field '{name}' is missing");
        }

        return e;
    }
}
