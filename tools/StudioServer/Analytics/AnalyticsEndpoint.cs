using System.Data.Common;
using System.Text.Json;

namespace Tavo.StudioServer.Analytics;

/// <summary>
/// POST /analytics/events: one device's batch of records, checked whole (400 naming the first bad field,
/// 413 past <see cref="MaxBodyBytes"/>) and stored once per (device, id). The answer says how many were
/// new and how many the store already had, so a batch sent again is harmless.
/// </summary>
internal static class AnalyticsEndpoint
{
    public const string Route = "/analytics/events";

    /// <summary>Room for a full batch of events with their parameters.</summary>
    public const long MaxBodyBytes = 512 * 1024;

    public static void Map(WebApplication app) => app.MapPost(Route, Ingest);

    private static async Task<IResult> Ingest(HttpContext ctx, IAnalyticsStore store)
    {
        var body = await StudioServerApp.ReadBody(ctx, MaxBodyBytes);
        if (body == null)
        {
            return StudioServerApp.Refuse(ctx, StatusCodes.Status413PayloadTooLarge, $"body over {MaxBodyBytes} bytes");
        }

        AnalyticsBatch batch;
        try
        {
            batch = AnalyticsBatch.Parse(body);
        }
        catch (BadRequestException ex)
        {
            return StudioServerApp.Refuse(ctx, StatusCodes.Status400BadRequest, ex.Message);
        }

        int added;
        try
        {
            added = await store.AddAsync(batch, ctx.RequestAborted);
        }
        catch (DbException ex)
        {
            return StudioServerApp.Refuse(ctx, StatusCodes.Status500InternalServerError, "database: " + ex.Message);
        }

        using var ms = new MemoryStream();
        using (var w = new Utf8JsonWriter(ms))
        {
            w.WriteStartObject();
            w.WriteNumber("accepted", added);
            w.WriteNumber("duplicates", batch.Events.Count - added);
            w.WriteEndObject();
        }

        return Results.Bytes(ms.ToArray(), "application/json");
    }
}
