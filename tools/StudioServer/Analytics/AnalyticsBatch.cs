/*
 * Turns a posted body into a checked batch, or throws at the first fault, so no partly checked
 * batch gets out. Parse tests the encoding, the JSON and the top-level fields, then hands each
 * array element to Event. The string helpers stack: Checked limits length and control characters,
 * Text also demands that the field exists and is a string, and Token narrows the characters
 * allowed. Parameters the dashboard reads are treated more gently: a Level, Result or Seconds that
 * does not fit becomes null and the event is kept.
 */
using System.Globalization;
using System.Text.Unicode;
using System.Text.Json;

namespace Tavo.StudioServer.Analytics;

/// <summary>
/// A batch one device posts: {"device","package","events":[{"id","time","kind","name","parameters",
/// "value"?,"currency"?}]}. <see cref="Parse"/> checks every field and throws
/// <see cref="BadRequestException"/> naming the first one that is wrong (invalid text included).
/// </summary>
public sealed record AnalyticsBatch(string Device, string Package, IReadOnlyList<AnalyticsEvent> Events)
{
    public const int MaxEvents = 500;
    public const int MaxIdLength = 64;
    public const int MaxNameLength = 64;
    public const int MaxParameters = 32;
    public const int MaxParameterValueLength = 256;

    /// <summary>Names of the game's level events and of the ad events, and the parameters the dashboard reads.</summary>
    public const string LevelStart = "GameStart";
    public const string LevelEnd = "GameEnd";
    public const string AdEvent = "AdEvent";

    /// <summary>
    /// Matched exactly, case included: "Purchase" is refused.
    /// </summary>
    private static readonly string[] _kinds = ["event", "purchase", "activate"];

    public static AnalyticsBatch Parse(byte[] body)
    {
        // Comes first because JsonDocument can accept bad bytes inside a string and fail only when
        // that string is decoded.
        if (!Utf8.IsValid(body))
        {
            throw new BadRequestException("body is not valid UTF-8");
        }

        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(body);
        }
        catch (JsonException ex)
        {
            throw new BadRequestException("body is not valid JSON: " + ex.Message);
        }

        // Everything kept from the document is a new string or a parsed value, so the batch stays
        // usable after the document is disposed.
        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                throw new BadRequestException("body must be a JSON object");
            }

            var device = Token(root, "device", "device", MessageFields.MaxMachineLength, dots: false);
            var package = Token(root, "package", "package", 128, dots: true);
            if (!root.TryGetProperty("events", out var list) || list.ValueKind != JsonValueKind.Array)
            {
                throw new BadRequestException("field 'events' must be an array");
            }

            var count = list.GetArrayLength();
            // An empty array is refused as well, so a parsed batch holds at least one event.
            if (count is 0 or > MaxEvents)
            {
                throw new BadRequestException($"field 'events' must hold 1 to {MaxEvents} events, got {count}");
            }

            var events = new List<AnalyticsEvent>(count);
            var i = 0;
            foreach (var e in list.EnumerateArray())
            {
                events.Add(Event(e, $"events[{i++}]"));
            }

            return new AnalyticsBatch(device, package, events);
        }
    }

    /// <summary>
    /// The at argument is the event's path, such as events[3], and serves only to build error
    /// messages.
    /// </summary>
    private static AnalyticsEvent Event(JsonElement e, string at)
    {
        if (e.ValueKind != JsonValueKind.Object)
        {
            throw new BadRequestException($"field '{at}' must be an object");
        }

        var id = Token(e, "id", at + ".id", MaxIdLength, dots: false);
        var timeText = Text(e, "time", at + ".time", 40);
        // Text without an offset is read as UTC and text with one is converted: 12:00+02:00
        // becomes 10:00. The year is tested after that conversion, so 2100-01-01T00:00+02:00
        // passes as the last evening of 2099.
        if (!DateTime.TryParse(timeText, CultureInfo.InvariantCulture, DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal, out var time)
            || time.Year is < 2000 or >= 2100)
        {
            // A device's clock may be off by days; only a time no clock gives is refused.
            throw new BadRequestException($"field '{at}.time' must be an ISO 8601 UTC time from 2000 to 2099, got '{timeText}'");
        }

        var kind = Text(e, "kind", at + ".kind", 16);
        if (Array.IndexOf(_kinds, kind) < 0)
        {
            throw new BadRequestException($"field '{at}.kind' must be one of {string.Join(", ", _kinds)}, got '{kind}'");
        }

        var name = Text(e, "name", at + ".name", MaxNameLength);
        if (name.Length == 0)
        {
            throw new BadRequestException($"field '{at}.name' must not be empty");
        }

        if (e.TryGetProperty("value", out var value) && value.ValueKind is not (JsonValueKind.Number or JsonValueKind.String or JsonValueKind.Null))
        {
            throw new BadRequestException($"field '{at}.value' must be a number");
        }

        // Optional, but when present it must be a string of at most 8 characters. A null is
        // refused here, while value may be null. Text is called for its checks alone.
        if (e.TryGetProperty("currency", out _))
        {
            Text(e, "currency", at + ".currency", 8);
        }

        // Names are compared by exact characters, so "level" does not fill Level.
        var parameters = new Dictionary<string, string?>(StringComparer.Ordinal);
        if (e.TryGetProperty("parameters", out var p))
        {
            if (p.ValueKind != JsonValueKind.Object)
            {
                throw new BadRequestException($"field '{at}.parameters' must be an object");
            }

            foreach (var prop in p.EnumerateObject())
            {
                string key;
                try
                {
                    // Decoding the name throws when it holds an escaped lone surrogate, so it
                    // happens inside its own try and becomes a bad request.
                    key = prop.Name;
                }
                catch (InvalidOperationException)
                {
                    throw new BadRequestException($"field '{at}.parameters' has a name that is not valid text");
                }

                var where = $"{at}.parameters.{Printable(key)}";
                if (key.Length is 0 or > MaxNameLength || HasControl(key))
                {
                    throw new BadRequestException($"field '{where}' must have a name of 1 to {MaxNameLength} printable characters");
                }

                // Tested before the insert, so 32 entries pass and the next property is refused. A
                // repeated name below the limit overwrites the earlier value and does not raise
                // the count.
                if (parameters.Count == MaxParameters)
                {
                    throw new BadRequestException($"field '{at}.parameters' must hold at most {MaxParameters} entries");
                }

                // Numbers and booleans keep their JSON spelling: 3 becomes "3" and 1.0 stays
                // "1.0". Objects and arrays are refused, which keeps parameters flat.
                parameters[key] = prop.Value.ValueKind switch
                {
                    JsonValueKind.String => Checked(prop.Value, where, MaxParameterValueLength),
                    JsonValueKind.Number or JsonValueKind.True or JsonValueKind.False => prop.Value.GetRawText(),
                    JsonValueKind.Null => null,
                    _ => throw new BadRequestException($"field '{where}' must be a string, number, true, false or null"),
                };
            }
        }

        // When the event has no parameters, p is a default element of kind Undefined, and an empty
        // object is stored instead.
        var json = p.ValueKind == JsonValueKind.Object ? p.GetRawText() : "{}";
        return new AnalyticsEvent(id, time, kind, name, json,
            Level: Whole(parameters, "Level", 1, 1_000_000),
            Result: parameters.GetValueOrDefault("Result") is "win" or "lose" ? parameters["Result"] : null,
            Seconds: Seconds(parameters),
            Network: parameters.GetValueOrDefault("Network"),
            Placement: parameters.GetValueOrDefault("Placement"),
            State: parameters.GetValueOrDefault("State"));
    }

    /// <summary>
    /// NumberStyles.None takes digits only: "12" gives 12, while "+12", " 12", "12.0" and "1e3"
    /// give null, as do a missing key and a number outside min to max.
    /// </summary>
    private static int? Whole(Dictionary<string, string?> p, string key, int min, int max) =>
        p.GetValueOrDefault(key) is { } s && int.TryParse(s, NumberStyles.None, CultureInfo.InvariantCulture, out var v) && v >= min && v <= max ? v : null;

    /// <summary>
    /// Accepts fractions and exponents, so "12.5" gives 12.5 and "1e3" gives 1000. Negative,
    /// non-finite or unreadable values and those above 1e7 give null.
    /// </summary>
    private static double? Seconds(Dictionary<string, string?> p) =>
        p.GetValueOrDefault("Seconds") is { } s && double.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) && double.IsFinite(v) && v >= 0 && v <= 1e7 ? v : null;

    /// <summary>A required string of 1 to <paramref name="max"/> letters, digits, '-', '_' (and '.' when <paramref name="dots"/>).</summary>
    private static string Token(JsonElement e, string key, string where, int max, bool dots)
    {
        // Text lets an empty string through, so the emptiness test is made here. Letters and
        // digits are ASCII only: "é" is refused.
        var s = Text(e, key, where, max);
        if (s.Length == 0 || !s.All(c => char.IsAsciiLetterOrDigit(c) || c is '-' or '_' || (dots && c == '.')))
        {
            throw new BadRequestException($"field '{where}' must be 1 to {max} letters, digits, {(dots ? "'.', " : string.Empty)}'_' or '-'");
        }

        return s;
    }

    /// <summary>
    /// A missing field and one of another type, null included, get the same message. The result may
    /// be empty, so a caller that needs content must test for it, as Event does for name.
    /// </summary>
    private static string Text(JsonElement e, string key, string where, int max)
    {
        if (!e.TryGetProperty(key, out var v) || v.ValueKind != JsonValueKind.String)
        {
            throw new BadRequestException($"field '{where}' must be a string");
        }

        return Checked(v, where, max);
    }

    /// <summary>
    /// The caller must already know that v is a string: GetString returns null only for a JSON
    /// null, and on other kinds it throws the same exception that is reported here as a lone
    /// surrogate.
    /// </summary>
    private static string Checked(JsonElement v, string where, int max)
    {
        string s;
        try
        {
            s = v.GetString()!;
        }
        catch (InvalidOperationException)
        {
            // An escaped lone surrogate: JSON allows it, text does not.
            throw new BadRequestException($"field '{where}' is not valid text (a lone UTF-16 surrogate)");
        }

        // Counts UTF-16 units, so an emoji outside the basic plane takes two.
        if (s.Length > max)
        {
            throw new BadRequestException($"field '{where}' must have at most {max} characters");
        }

        if (HasControl(s))
        {
            throw new BadRequestException($"field '{where}' must not hold control characters");
        }

        return s;
    }

    /// <summary>
    /// Covers tab and line breaks as well as U+007F to U+009F.
    /// </summary>
    private static bool HasControl(string s) => s.Any(char.IsControl);

    /// <summary>
    /// Keeps long or unprintable names out of error messages. It affects the message only: a valid
    /// 40-character name is accepted but appears as "?" if its value is refused.
    /// </summary>
    private static string Printable(string s) => s.Length > 32 || HasControl(s) ? "?" : s;
}
