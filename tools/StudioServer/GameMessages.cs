/*
 * Turns a decoded request body into a leaderboard store call and, for three of the four messages,
 * a JSON answer. HandleAsync parses the body, reads the fields the messages share, then branches
 * on the id to submit a score, read a board, or change a player's country or nickname. Write
 * builds the JSON, while Frame is a separate step that puts the id in front and applies the encode
 * table, so HandleAsync itself deals only in plain JSON. Bad JSON and unknown ids end in
 * BadRequestException, a refused submission in RateLimitedException.
 */
using System.Buffers;
using System.Buffers.Binary;
using System.Text.Json;

namespace Tavo.StudioServer;

/// <summary>
/// The game server's messages: 20005 score, 20006 leaderboard, 20007 country, 20008 nickname. A body is
/// UTF-8 JSON after the decode table; an answer is the wire id (4 bytes, little-endian) and UTF-8 JSON,
/// through the encode table.
/// </summary>
public sealed class GameMessages
{
    public const uint RankSend = 20005;
    public const uint RankQuest = 20006;
    public const uint RankSendCountryID = 20007;
    public const uint RankSendNickName = 20008;

    private const int MaxKind = 1_000_000;
    private const int MaxCountry = 9999;

    private readonly ILeaderboardStore _store;
    private readonly int _boardSize;
    private readonly SubmitRateLimiter _limiter;

    public GameMessages(ILeaderboardStore store, int boardSize, SubmitRateLimiter? limiter = null)
    {
        _store = store;
        _boardSize = boardSize;
        _limiter = limiter ?? new SubmitRateLimiter(0);
    }

    /// <summary>
    /// Must stay in step with the switch in HandleAsync: an id accepted here but without a case
    /// there ends in the default branch's BadRequestException.
    /// </summary>
    public static bool IsKnown(uint id) => id is RankSend or RankQuest or RankSendCountryID or RankSendNickName;

    /// <summary>Handles one decoded body; returns the JSON payload of the answer, or null when the message has none.</summary>
    public async Task<byte[]?> HandleAsync(uint id, ReadOnlyMemory<byte> body, CancellationToken ct = default)
    {
        JsonDocument doc;
        try
        {
            // Nesting deeper than 8 levels fails as a JsonException and so becomes a bad request.
            // The document reads from body without copying it, so that buffer must stay unchanged
            // until the using block ends.
            doc = JsonDocument.Parse(body, new JsonDocumentOptions { MaxDepth = 8 });
        }
        catch (JsonException ex)
        {
            throw new BadRequestException($"body is not valid JSON after substitution ({ex.Message})");
        }

        using (doc)
        {
            var f = new MessageFields(doc.RootElement);
            var kind = f.Int("KindID", 1, MaxKind);
            var machine = f.Machine();
            switch (id)
            {
                case RankSend:
                {
                    var nick = f.NickName(allowNull: true);
                    var type = f.Int("RankType", 1, 2);
                    var num = f.Number("Num");
                    // Runs only after the fields have been read, so a body that throws on one of
                    // them never reaches the limiter; a refusal throws before anything is stored.
                    if (!_limiter.TryTake(kind, machine, out var wait))
                    {
                        throw new RateLimitedException(wait);
                    }

                    await _store.AddScoreAsync(kind, machine, nick, type, num, ct);
                    return null;
                }

                case RankQuest:
                {
                    var type = f.Int("rankType", 1, 2);
                    return await BoardAnswerAsync(kind, machine, type, ct);
                }

                case RankSendCountryID:
                {
                    var country = f.Int("CountryID", 0, MaxCountry);
                    await _store.SetCountryAsync(kind, machine, country, ct);
                    return Write(w =>
                    {
                        w.WriteNumber("KindID", kind);
                        w.WriteString("Machine", machine);
                        w.WriteNumber("CountryID", country);
                    });
                }

                case RankSendNickName:
                {
                    var nick = f.NickName(allowNull: false)!;
                    await _store.SetNickNameAsync(kind, machine, nick, ct);
                    return Write(w =>
                    {
                        w.WriteNumber("KindID", kind);
                        w.WriteString("Machine", machine);
                        w.WriteString("NickName", nick);
                    });
                }

                default:
                    // Reached only after KindID and the machine have been read, so a fault in
                    // those is reported ahead of the unknown id.
                    throw new BadRequestException($"unknown message id {id}");
            }
        }
    }

    /// <summary>The answer frame: id, then payload, both through the encode table.</summary>
    public static byte[] Frame(uint id, ReadOnlySpan<byte> payload, byte[] encode)
    {
        // An empty payload gives just the four id bytes. Before encoding, id 20005 (0x4E25) is
        // laid out as 25 4E 00 00; the table is then applied in place over id and payload alike.
        var bytes = new byte[4 + payload.Length];
        BinaryPrimitives.WriteUInt32LittleEndian(bytes, id);
        payload.CopyTo(bytes.AsSpan(4));
        ByteMaps.Apply(encode, bytes);
        return bytes;
    }

    private async Task<byte[]> BoardAnswerAsync(int kind, string machine, int type, CancellationToken ct)
    {
        var rows = await _store.BoardAsync(kind, type, _boardSize, ct);
        // Asked for separately because the player may stand below the listed rows: with a board
        // size of 100 and a player in place 250, the list holds 100 entries and UserRank is 250.
        var me = await _store.PlayerAsync(kind, type, machine, ct);
        return Write(w =>
        {
            w.WriteStartArray("list");
            foreach (var r in rows)
            {
                w.WriteStartObject();
                w.WriteNumber("Rank", r.Rank);
                w.WriteString("NickName", r.NickName);
                w.WriteNumber("Num", r.Num);
                w.WriteNumber("CountryID", r.CountryID);
                w.WriteString("Machine", r.Machine);
                w.WriteEndObject();
            }

            w.WriteEndArray();
            w.WriteNumber("UserRank", me.Rank);
            w.WriteString("UserNickName", me.NickName);
            w.WriteNumber("UserNum", me.Num);
            w.WriteNumber("UserCountryID", me.CountryID);
            w.WriteNumber("RankType", type);
        });
    }

    private static byte[] Write(Action<Utf8JsonWriter> fields)
    {
        var buffer = new ArrayBufferWriter<byte>(256);
        // The writer buffers its output and flushes on dispose, so this block must close before
        // WrittenSpan is read.
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            fields(w);
            w.WriteEndObject();
        }

        return buffer.WrittenSpan.ToArray();
    }
}
