/*
 * Loads the house adverts from a JSON file into immutable records, checking each entry's shape on
 * the way. A missing file means no adverts, whereas malformed JSON, an incomplete entry or a
 * failed read raises StudioServerSetupException with the path in its message. Loading is all or
 * nothing: one bad entry rejects the whole list.
 */
using System.Text.Json;

namespace Tavo.StudioServer;

/// <summary>One entry of Ads/adverts.json: a screen position, an image (file in Ads/ or an address), a link, the advertised app.</summary>
public sealed record HouseAdvert(int ClientType, string Image, string LinkUrl, string? Package)
{
    /// <summary>Reads {"adverts":[{"ClientType":1,"Image":"a.png","LinkUrl":"…","Package":"…"}]}.</summary>
    public static List<HouseAdvert> Load(string path)
    {
        if (!File.Exists(path))
        {
            return new List<HouseAdvert>();
        }

        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllBytes(path));
            if (!doc.RootElement.TryGetProperty("adverts", out var arr) || arr.ValueKind != JsonValueKind.Array)
            {
                throw new StudioServerSetupException($"{path}: field 'adverts' must be an array");
            }

            var list = new List<HouseAdvert>();
            var i = 0;
            foreach (var e in arr.EnumerateArray())
            {
                // The object check comes first because TryGetProperty throws on other kinds of
                // element. The index in the message counts from zero, so a second entry without an
                // Image is reported as adverts[1].
                if (e.ValueKind != JsonValueKind.Object
                    || !e.TryGetProperty("ClientType", out var ct) || !ct.TryGetInt32(out var clientType)
                    || !e.TryGetProperty("Image", out var img) || img.ValueKind != JsonValueKind.String
                    || !e.TryGetProperty("LinkUrl", out var link) || link.ValueKind != JsonValueKind.String)
                {
                    throw new StudioServerSetupException($"{path}: adverts[{i}] needs ClientType (number), Image and LinkUrl (strings)");
                }

                // Package is optional: when absent or not a string it becomes null and the entry
                // is still kept.
                var package = e.TryGetProperty("Package", out var p) && p.ValueKind == JsonValueKind.String ? p.GetString() : null;
                list.Add(new HouseAdvert(clientType, img.GetString()!, link.GetString()!, package));
                i++;
            }

            return list;
        }
        catch (JsonException ex)
        {
            throw new StudioServerSetupException($"{path} is not valid JSON: {ex.Message}", ex);
        }
        catch (IOException ex)
        {
            throw new StudioServerSetupException($"cannot read {path}: {ex.Message}", ex);
        }
    }
}
