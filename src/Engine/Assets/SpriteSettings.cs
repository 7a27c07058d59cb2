/*
 * Turns the raw bytes of an image's JSON sidecar into a value that is usable whatever the input.
 * Read starts from defaults that fit the given texture, then goes through the object's properties
 * and replaces one field for each value that passes its check. Floats does the shape check for the
 * array fields, and Warn logs each rejection under its JSON path. Nothing is kept between calls,
 * and one bad field does not discard the others.
 */
using System.Numerics;
using System.Text.Json;
using Tavo.Engine.Diagnostics;
using Tavo.Engine.Mathematics;

namespace Tavo.Engine.Assets;

/// <summary>
/// The optional sidecar "&lt;image&gt;.json" of a sprite: "rect" [x, y, w, h] in pixels (origin bottom
/// left), "pivot" [x, y] as fractions, "border" [left, bottom, right, top] in pixels, "pixelsPerUnit"
/// and "smooth". A bad sidecar is reported and its faulty fields fall back to the defaults.
/// </summary>
internal readonly record struct SpriteSettings(Rect Rect, Vector2 Pivot, float PixelsPerUnit, Vector4 Border, bool? Smooth)
{
    /// <summary>
    /// The texture must already hold its decoded image, since its size gives the default rectangle
    /// and the limits for "rect".
    /// </summary>
    public static SpriteSettings Read(byte[]? json, string sourceName, Texture texture)
    {
        var full = new Rect(0f, 0f, texture.Width, texture.Height);
        // Smooth stays null unless the file sets it, so a caller can tell "not stated" from an
        // explicit false.
        var settings = new SpriteSettings(full, new Vector2(0.5f, 0.5f), 100f, Vector4.Zero, null);
        if (json == null)
        {
            return settings;
        }

        try
        {
            // The whole text is parsed before any field is applied, so a syntax error, or an empty
            // byte array, leaves the defaults untouched.
            using var doc = JsonDocument.Parse(json, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                Warn(sourceName, "$", "expected an object");
                return settings;
            }

            foreach (var p in doc.RootElement.EnumerateObject())
            {
                // Names match case-sensitively. A value that fails its guarded case drops to the
                // plain case of the same name, which only warns. If a key is repeated, the last
                // acceptable value wins.
                switch (p.Name)
                {
                    // Edges may touch the image border: in a 64x32 texture [32, 0, 32, 32] passes
                    // because 32 + 32 = 64, while [40, 0, 32, 32] reaches 72 and is refused.
                    case "rect" when Floats(p.Value, 4) is { } r && r[2] > 0 && r[3] > 0 && r[0] >= 0 && r[1] >= 0 && r[0] + r[2] <= texture.Width && r[1] + r[3] <= texture.Height:
                        settings = settings with { Rect = new Rect(r[0], r[1], r[2], r[3]) };
                        break;
                    // Fractions outside 0..1 are accepted, which puts the pivot outside the
                    // rectangle.
                    case "pivot" when Floats(p.Value, 2) is { } v:
                        settings = settings with { Pivot = new Vector2(v[0], v[1]) };
                        break;
                    case "border" when Floats(p.Value, 4) is { } b && b.All(x => x >= 0):
                        settings = settings with { Border = new Vector4(b[0], b[1], b[2], b[3]) };
                        break;
                    // The kind is tested first because GetSingle throws on a non-number; a huge
                    // number such as 1e39 reads as infinity, which the last test refuses.
                    case "pixelsPerUnit" when p.Value.ValueKind == JsonValueKind.Number && p.Value.GetSingle() is > 0 and var ppu && float.IsFinite(ppu):
                        settings = settings with { PixelsPerUnit = ppu };
                        break;
                    case "smooth" when p.Value.ValueKind is JsonValueKind.True or JsonValueKind.False:
                        settings = settings with { Smooth = p.Value.GetBoolean() };
                        break;
                    case "rect":
                        Warn(sourceName, "$.rect", $"expected [x, y, width, height] inside the {texture.Width}x{texture.Height} image");
                        break;
                    case "pivot":
                        Warn(sourceName, "$.pivot", "expected [x, y]");
                        break;
                    case "border":
                        Warn(sourceName, "$.border", "expected [left, bottom, right, top], none negative");
                        break;
                    case "pixelsPerUnit":
                        Warn(sourceName, "$.pixelsPerUnit", "expected a positive number");
                        break;
                    case "smooth":
                        Warn(sourceName, "$.smooth", "expected true or false");
                        break;
                    default:
                        Warn(sourceName, "$." + p.Name, "unknown key (rect, pivot, border, pixelsPerUnit, smooth)");
                        break;
                }
            }
        }
        catch (JsonException ex)
        {
            Warn(sourceName, "$", "expected valid JSON (" + ex.Message + ")");
        }

        return settings;
    }

    /// <summary>
    /// All or nothing: a wrong length or a single unusable element gives null, so [1, 2, 3] with n
    /// = 4 never yields a partly filled array.
    /// </summary>
    private static float[]? Floats(JsonElement e, int n)
    {
        if (e.ValueKind != JsonValueKind.Array || e.GetArrayLength() != n)
        {
            return null;
        }

        var result = new float[n];
        var i = 0;
        foreach (var item in e.EnumerateArray())
        {
            if (item.ValueKind != JsonValueKind.Number || !float.IsFinite(item.GetSingle()))
            {
                return null;
            }

            result[i++] = item.GetSingle();
        }

        return result;
    }

    private static void Warn(string file, string path, string expected) =>
        EngineLog.LogWarning($"Sprite settings '{file}': {path}: {expected}; the default is used.");
}
