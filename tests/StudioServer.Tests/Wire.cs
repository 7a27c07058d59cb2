/*
 * Encodes JSON messages for the server and decodes its answers, so tests can speak the protocol
 * without the game itself. Both directions swap each byte through a lookup table; the two tables
 * are read from the game's content on first use and then shared. Quest runs the whole path:
 * encode, post to the base URL plus id, check the status, decode, parse.
 */
using System.Buffers.Binary;
using System.Net.Http.Headers;
using System.Runtime.CompilerServices;
using System.Text;
using System.Text.Json;

namespace Tavo.StudioServer.Tests;

/// <summary>The game's side of the wire, from the tables the game ships, to talk to the server by hand.</summary>
internal static class Wire
{
    private static readonly Lazy<(byte[] Send, byte[] Recv)> _client = new(() =>
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(ClientTablesPath));
        static byte[] Read(JsonElement e) => e.EnumerateArray().Select(x => (byte)x.GetInt32()).ToArray();
        return (Read(doc.RootElement.GetProperty("send")), Read(doc.RootElement.GetProperty("recv")));
    });

    /// <summary>
    /// The compiler fills in the path of the calling source file, so the climb of two folders
    /// reaches the root only for callers as deep as this one.
    /// </summary>
    public static string RepoRoot([CallerFilePath] string here = "") => Path.GetFullPath(Path.Combine(Path.GetDirectoryName(here)!, "..", ".."));

    public static string ClientTablesPath => Path.Combine(RepoRoot(), "src", "Game", "content", "Resources", "NetByteMap.json");

    public static byte[] Send => _client.Value.Send;

    public static byte[] Recv => _client.Value.Recv;

    public static byte[] Encode(string json) => EncodeBytes(Encoding.UTF8.GetBytes(json));

    /// <summary>Substitutes raw body bytes, which need not be valid UTF-8.</summary>
    public static byte[] EncodeBytes(byte[] raw)
    {
        var b = raw.ToArray();
        for (var i = 0; i < b.Length; i++)
        {
            b[i] = Send[b[i]];
        }

        return b;
    }

    /// <summary>
    /// The first four decoded bytes are the id, little-endian, so 01 02 00 00 reads as 513. A
    /// shorter reply gives id 0 and keeps its bytes as payload.
    /// </summary>
    public static (uint Id, byte[] Payload) Decode(byte[] reply)
    {
        var b = reply.Select(x => Recv[x]).ToArray();
        if (b.Length < 4)
        {
            return (0, b);
        }

        return (BinaryPrimitives.ReadUInt32LittleEndian(b), b[4..]);
    }

    public static async Task<HttpResponseMessage> Post(HttpClient http, string url, byte[] body)
    {
        var content = new ByteArrayContent(body);
        content.Headers.ContentType = new MediaTypeHeaderValue("application/octet-stream");
        return await http.PostAsync(url, content);
    }

    /// <summary>Posts a message and returns the decoded answer.</summary>
    public static async Task<(uint Id, JsonElement Json)> Quest(HttpClient http, string baseUrl, uint id, string json)
    {
        using var resp = await Post(http, baseUrl + id, Encode(json));
        var text = resp.IsSuccessStatusCode ? string.Empty : await resp.Content.ReadAsStringAsync();
        Assert.True(resp.IsSuccessStatusCode, $"{(int)resp.StatusCode}: {text}");
        var (rid, payload) = Decode(await resp.Content.ReadAsByteArrayAsync());
        using var doc = JsonDocument.Parse(payload);
        // The clone outlives the document, which is disposed on return.
        return (rid, doc.RootElement.Clone());
    }
}
