/*
 * Builds one ASP.NET Core app that answers binary game messages, serves rule documents and house
 * adverts with their images, and mounts the analytics and dashboard routes. Build loads the byte
 * maps, opens the stores, registers them as singletons that the handlers receive as parameters,
 * and wraps the routes in one middleware that handles exceptions and writes the request log.
 * Handlers turn a request down through Refuse, and the middleware answers exceptions through Fail;
 * both leave their reason in HttpContext.Items under ReasonKey, where the middleware picks it up
 * for the log line. The app is returned unstarted, and its stores are disposed once it has
 * stopped.
 */
using System.Data.Common;
using System.Diagnostics;
using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.RegularExpressions;
using Microsoft.AspNetCore.Http.Features;
using Tavo.StudioServer.Analytics;
using Tavo.StudioServer.Dashboard;

namespace Tavo.StudioServer;

/// <summary>Builds the studio server: game server, configuration server and house-ad service in one app.</summary>
public static partial class StudioServerApp
{
    /// <summary>
    /// Key in HttpContext.Items for the text the log line shows in brackets. Refuse and Fail
    /// overwrite an earlier reason, while the middleware's last check for a closed request only
    /// adds one when none is there.
    /// </summary>
    internal const string ReasonKey = "studio.reason";

    /// <summary>The log's status for a request whose answer was never (completely) sent, as proxies write it.</summary>
    public const int ClientClosed = 499;

    /// <summary>Builds the app with its data loaded and checked; throws <see cref="StudioServerSetupException"/> on bad data.</summary>
    public static WebApplication Build(StudioServerOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        // Loaded before the stores are opened, so a failure here leaves no database to close.
        var maps = ByteMaps.Load(options.ResolvedByteMapPath);
        var builder = WebApplication.CreateSlimBuilder(new WebApplicationOptions
        {
            Args = Array.Empty<string>(),
            ContentRootPath = AppContext.BaseDirectory,
        });
        builder.Logging.ClearProviders();
        builder.Logging.AddSimpleConsole(o => o.SingleLine = true);
        builder.Logging.SetMinimumLevel(LogLevel.Warning);
        // A failed start (a port in use) is reported once, by the caller, without the host's stack trace.
        builder.Logging.AddFilter("Microsoft.Extensions.Hosting.Internal.Host", LogLevel.None);
        // Several addresses may be given, separated by semicolons; blanks around them and empty
        // entries are dropped, so "a; ;b" yields two.
        builder.WebHost.UseUrls(options.Urls.Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries));
        builder.WebHost.ConfigureKestrel(k =>
        {
            // The handlers enforce the real limit; this hard cap only ends what is not worth reading.
            k.Limits.MaxRequestBodySize = DrainCap(options.MaxBodyBytes);
            // Kestrel enforces these two limits while parsing, before the middleware or a handler
            // sees the request.
            k.Limits.MaxRequestHeadersTotalSize = 16 * 1024;
            k.Limits.MaxRequestLineSize = 4 * 1024;
        });

        var store = LeaderboardStores.Open(options.DbPath);
        builder.Services.AddSingleton(options);
        builder.Services.AddSingleton(maps);
        builder.Services.AddSingleton(store);
        builder.Services.AddSingleton(new FaultTable());
        // One instance for the whole app, so the rate limiter's state is shared by all requests
        // rather than starting afresh with each.
        builder.Services.AddSingleton(new GameMessages(store, options.BoardSize, new SubmitRateLimiter(options.SubmitsPerMinute, options.Clock)));
        var analytics = AnalyticsStores.Open(options.DbPath);
        builder.Services.AddSingleton<IAnalyticsStore>(analytics);
        builder.Services.AddSingleton<IDashboardBoards>(new LeaderboardBoards(store));
        builder.Services.AddSingleton(options.DashboardToken is { } token ? new DashboardToken(token) : DashboardToken.Generate());

        var app = builder.Build();
        var log = options.RequestLog ?? (line => Console.Out.WriteLine(line));
        // The container does not dispose singletons that were handed to it as finished instances,
        // so both stores are released here, after the server has stopped taking requests.
        app.Lifetime.ApplicationStopped.Register(store.Dispose);
        app.Lifetime.ApplicationStopped.Register(analytics.Dispose);
        var errors = app.Services.GetRequiredService<ILoggerFactory>().CreateLogger("StudioServer");
        // Added ahead of the mapped endpoints so that it surrounds them. The local status stays
        // null when the handler returns normally, and the log then takes the response's own status
        // code; a value is set only where the two would differ or an exception was handled.
        app.Use(async (ctx, next) =>
        {
            var sw = Stopwatch.StartNew();
            int? status = null;
            try
            {
                await next(ctx);
            }
            catch (Exception ex) when (ctx.RequestAborted.IsCancellationRequested)
            {
                // This filter comes first because a client that leaves usually surfaces as a
                // cancellation or I/O exception, which the general catch below would report as an
                // internal error.
                ctx.Items[ReasonKey] = "client closed the request; nothing sent: " + ex.GetType().Name;
                status = ClientClosed;
            }
            catch (BadHttpRequestException ex)
            {
                // The body could not be read (malformed, too slow): the server answers with the status it names.
                status = await Fail(ctx, ex.StatusCode, ex.Message);
            }
            catch (Exception ex)
            {
                errors.LogError(ex, "{Method} {Path} failed", ctx.Request.Method, Printable(ctx.Request.Path.Value));
                status = await Fail(ctx, StatusCodes.Status500InternalServerError, "internal error: " + ex.GetType().Name);
            }
            finally
            {
                // Covers a handler that returned normally although the client had gone, such as
                // GameMessage giving up a held answer. TryAdd keeps a more precise reason if the
                // handler left one.
                if (status == null && ctx.RequestAborted.IsCancellationRequested && !ctx.Response.HasStarted)
                {
                    ctx.Items.TryAdd(ReasonKey, "client closed the request; nothing sent");
                    status = ClientClosed;
                }

                var reason = ctx.Items.TryGetValue(ReasonKey, out var r) ? " (" + r + ")" : string.Empty;
                // The byte count is the declared Content-Length, not what was read, so a chunked
                // body is logged as 0B.
                log(string.Create(CultureInfo.InvariantCulture,
                    $"{DateTime.UtcNow:HH:mm:ss.fff} {ctx.Connection.RemoteIpAddress} {ctx.Request.Method} {Printable(ctx.Request.Path.Value)} {status ?? ctx.Response.StatusCode} {ctx.Request.ContentLength ?? 0}B {sw.Elapsed.TotalMilliseconds:0.0}ms{reason}"));
            }
        });

        app.MapGet("/", () => Results.Text("studio server: game messages POST /{id}, GET /Config/{kind}/{platform}/ADRuleCfg_{name}.json, POST /ads/list, GET /ads/img/{file}\n"));
        app.MapPost("/{id}", GameMessage);
        app.MapGet("/Config/{kind}/{platform}/{file}", ConfigDocument);
        app.MapPost("/ads/list", AdvertList);
        app.MapGet("/ads/img/{file}", AdvertImage);
        AnalyticsEndpoint.Map(app);
        DashboardEndpoint.Map(app);
        // The fault table is registered whatever this option says, because GameMessage takes it as
        // a parameter; only the routes that script faults depend on it.
        if (options.EnableTestControl)
        {
            app.MapPost("/_test/fault/{id}", SetFault);
            app.MapDelete("/_test/fault", (FaultTable f) =>
            {
                f.ClearAll();
                return Results.Ok();
            });
        }

        return app;
    }

    /// <summary>
    /// Runs one message: check the id, read the body, decode, handle, then frame and encode the
    /// reply. Scripted faults act at two points. Status and Throw end the request before the
    /// message is handled, while the other kinds act afterwards, so the message has taken its
    /// effect in the store even though the client gets a late, damaged or missing answer.
    /// </summary>
    private static async Task<IResult> GameMessage(string id, HttpContext ctx, ByteMaps maps, GameMessages messages, FaultTable faults, StudioServerOptions options, IHostApplicationLifetime lifetime)
    {
        if (!TryParseId(id, out var wire) || !GameMessages.IsKnown(wire))
        {
            return Refuse(ctx, StatusCodes.Status404NotFound, $"unknown message id '{id}'");
        }

        var body = await ReadBody(ctx, options.MaxBodyBytes);
        if (body == null)
        {
            return Refuse(ctx, StatusCodes.Status413PayloadTooLarge, $"body over {options.MaxBodyBytes} bytes");
        }

        // Taken only after the id and body have been accepted, so a request refused above does not
        // use up one of the fault's scripted times.
        var fault = faults.Take(wire);
        if (fault is { Kind: FaultKind.Status })
        {
            return Refuse(ctx, fault.Status, "scripted status");
        }

        if (fault is { Kind: FaultKind.Throw })
        {
            throw new InvalidOperationException("scripted failure");
        }

        // The body is decoded in place; HandleAsync below must see the decoded bytes, so this has
        // to stay ahead of it.
        ByteMaps.Apply(maps.Decode, body);
        byte[]? payload;
        try
        {
            payload = await messages.HandleAsync(wire, body, ctx.RequestAborted);
        }
        catch (BadRequestException ex)
        {
            return Refuse(ctx, StatusCodes.Status400BadRequest, ex.Message);
        }
        catch (RateLimitedException ex)
        {
            // Whole seconds, rounded up so that the client does not return too early, and at least
            // 1: 12.3 seconds become 13, and 0 becomes 1.
            ctx.Response.Headers.RetryAfter = Math.Max(1, (int)Math.Ceiling(ex.RetryAfter.TotalSeconds)).ToString(CultureInfo.InvariantCulture);
            return Refuse(ctx, StatusCodes.Status429TooManyRequests, ex.Message);
        }
        catch (DbException ex)
        {
            // DbException is the common base of ADO.NET provider errors, so this does not depend
            // on which database is behind the store.
            return Refuse(ctx, StatusCodes.Status500InternalServerError, "database: " + ex.Message);
        }

        if (fault != null)
        {
            // A held answer ends when the client gives up or the server stops, whichever comes first.
            using var hold = CancellationTokenSource.CreateLinkedTokenSource(ctx.RequestAborted, lifetime.ApplicationStopping);
            try
            {
                // Nothing waits without end. Any other kind waits for its DelayMs first, so a
                // delay combines with a damaged reply: Short with 500 ms sends its two bytes after
                // half a second.
                if (fault.Kind == FaultKind.Nothing)
                {
                    await Task.Delay(Timeout.Infinite, hold.Token);
                }
                else if (fault.DelayMs > 0)
                {
                    await Task.Delay(fault.DelayMs, hold.Token);
                }
            }
            catch (OperationCanceledException)
            {
                return Results.Empty;
            }
        }

        // A message without a reply gets an empty 200. The reply faults below have nothing to
        // alter then, though their delay has already been served.
        if (payload == null)
        {
            return Results.Ok();
        }

        // Each fault damages one thing: Short cuts a frame to its first two bytes, OtherId puts
        // the true payload under another id, BadJson stops in the middle of an object, and
        // NoPayload sends a frame with no content. Delay, or no fault, falls to the last arm.
        // Nothing cannot arrive here, since its wait ends only by cancellation.
        byte[] reply = fault?.Kind switch
        {
            FaultKind.Short => GameMessages.Frame(wire, ReadOnlySpan<byte>.Empty, maps.Encode)[..2],
            FaultKind.OtherId => GameMessages.Frame(fault.OtherId, payload, maps.Encode),
            FaultKind.BadJson => GameMessages.Frame(wire, "{\"list\":[{\"Rank\":"u8, maps.Encode),
            FaultKind.NoPayload => GameMessages.Frame(wire, ReadOnlySpan<byte>.Empty, maps.Encode),
            _ => GameMessages.Frame(wire, payload, maps.Encode),
        };
        return Results.Bytes(reply, "application/octet-stream");
    }

    private static IResult ConfigDocument(string kind, string platform, string file, HttpContext ctx, StudioServerOptions options)
    {
        // All three segments must match their patterns before a path is built from them; a
        // mismatch gets the same answer as a missing file.
        if (!NumberSegment().IsMatch(kind) || !NumberSegment().IsMatch(platform) || !RuleFileName().IsMatch(file))
        {
            return Refuse(ctx, StatusCodes.Status404NotFound, "no such document");
        }

        var path = Inside(options.ResolvedConfigDir, kind, platform, file);
        if (path == null || !File.Exists(path))
        {
            return Refuse(ctx, StatusCodes.Status404NotFound, "no such document");
        }

        // Read anew for each request, so an edited document is served without a restart. The parse
        // below is only a check; the bytes go out exactly as they are on disk.
        var bytes = File.ReadAllBytes(path);
        try
        {
            using var _ = JsonDocument.Parse(bytes);
        }
        catch (JsonException ex)
        {
            // Better no document than a broken one: the game falls back to its local copy.
            return Refuse(ctx, StatusCodes.Status500InternalServerError, $"{file} is not valid JSON: {ex.Message}");
        }

        return Results.Bytes(bytes, "application/json");
    }

    private static async Task<IResult> AdvertList(HttpContext ctx, StudioServerOptions options)
    {
        var body = await ReadBody(ctx, options.MaxBodyBytes);
        if (body == null)
        {
            return Refuse(ctx, StatusCodes.Status413PayloadTooLarge, $"body over {options.MaxBodyBytes} bytes");
        }

        string package;
        try
        {
            using var doc = JsonDocument.Parse(body);
            // The kind of the root is tested first because TryGetProperty throws
            // InvalidOperationException on anything but an object, which the catches below do not
            // cover. A body such as [] therefore gets a 400.
            if (doc.RootElement.ValueKind != JsonValueKind.Object || !doc.RootElement.TryGetProperty("PackageName", out var p) || p.ValueKind != JsonValueKind.String)
            {
                return Refuse(ctx, StatusCodes.Status400BadRequest, "field 'PackageName' must be a string");
            }

            package = MessageFields.Text(p, "PackageName");
        }
        catch (JsonException ex)
        {
            return Refuse(ctx, StatusCodes.Status400BadRequest, "body is not valid JSON: " + ex.Message);
        }
        catch (BadRequestException ex)
        {
            return Refuse(ctx, StatusCodes.Status400BadRequest, ex.Message);
        }

        if (!PackageName().IsMatch(package))
        {
            return Refuse(ctx, StatusCodes.Status400BadRequest, "field 'PackageName' must be 1 to 128 letters, digits, '.', '_' or '-'");
        }

        var listPath = Path.Combine(options.ResolvedAdsDir, "adverts.json");
        List<HouseAdvert> adverts;
        try
        {
            // The list is loaded per request, so a broken adverts.json turns into a 500 for this
            // call and is picked up again once mended.
            adverts = HouseAdvert.Load(listPath);
        }
        catch (StudioServerSetupException ex)
        {
            return Refuse(ctx, StatusCodes.Status500InternalServerError, ex.Message);
        }

        // Never from the Host header: a client could make the list point anywhere.
        var baseUrl = (options.PublicUrl?.TrimEnd('/') ?? string.Create(CultureInfo.InvariantCulture, $"http://127.0.0.1:{ctx.Connection.LocalPort}")) + "/ads/img/";
        using var ms = new MemoryStream();
        // The writer has its own scope because it buffers: disposing it flushes the closing
        // brackets into the stream before ToArray copies it.
        using (var w = new Utf8JsonWriter(ms))
        {
            w.WriteStartObject();
            w.WriteStartArray("list");
            foreach (var a in adverts)
            {
                // Never advertise an app to itself.
                if (string.Equals(a.Package, package, StringComparison.Ordinal))
                {
                    continue;
                }

                w.WriteStartObject();
                w.WriteNumber("ClientType", a.ClientType);
                // An image containing "://" is sent unchanged. Any other is taken as a file name
                // and escaped onto baseUrl, so "promo.png" ends in /ads/img/promo.png, the route
                // AdvertImage answers.
                w.WriteString("ImgUrl", a.Image.Contains("://", StringComparison.Ordinal) ? a.Image : baseUrl + Uri.EscapeDataString(a.Image));
                w.WriteString("LinkUrl", a.LinkUrl);
                w.WriteEndObject();
            }

            w.WriteEndArray();
            w.WriteEndObject();
        }

        return Results.Bytes(ms.ToArray(), "application/json");
    }

    private static IResult AdvertImage(string file, HttpContext ctx, StudioServerOptions options)
    {
        var path = ImageFileName().IsMatch(file) ? Inside(options.ResolvedAdsDir, file) : null;
        if (path == null || !File.Exists(path))
        {
            return Refuse(ctx, StatusCodes.Status404NotFound, "no such image");
        }

        // The name pattern knows .png and .jpg in lower case, so whatever does not end in .png is
        // sent as JPEG.
        return Results.File(path, file.EndsWith(".png", StringComparison.Ordinal) ? "image/png" : "image/jpeg");
    }

    private static IResult SetFault(string id, HttpContext ctx, FaultTable faults)
    {
        var q = ctx.Request.Query;
        // Enum.TryParse also accepts numbers, so IsDefined is needed to turn away a value like 99
        // that names no kind.
        if (!TryParseId(id, out var wire) || !Enum.TryParse<FaultKind>(q["kind"].ToString(), ignoreCase: true, out var kind) || !Enum.IsDefined(kind))
        {
            return Refuse(ctx, StatusCodes.Status400BadRequest, "expects /_test/fault/{id}?kind=Delay|Status|Short|OtherId|BadJson|NoPayload|Nothing");
        }

        static int Int(string? s, int fallback) => int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : fallback;
        // The result is ignored on purpose: a missing or malformed otherId leaves 0, which matters
        // only to the OtherId kind.
        _ = TryParseId(q["otherId"].ToString(), out var other);
        // Out-of-range values are pulled in rather than refused: status 700 becomes 599, a missing
        // one 500. Likewise below, a negative delay becomes 0, times=0 becomes 1, and without
        // times the fault stays for int.MaxValue requests.
        var status = Math.Clamp(Int(q["status"], 500), 400, 599);
        faults.Set(wire, new Fault(kind, Math.Max(0, Int(q["delayMs"], 0)), status, other), Math.Max(1, Int(q["times"], int.MaxValue)));
        return Results.Ok();
    }

    /// <summary>
    /// The body, or null when it is over the limit. A body somewhat over the limit is read to its end
    /// and dropped, so the client gets a clean 413 instead of a reset connection while it still writes.
    /// </summary>
    internal static async Task<byte[]?> ReadBody(HttpContext ctx, long max)
    {
        var drainCap = DrainCap(max);
        // A declared length over the cap is refused unread. A chunked request has no length, the
        // comparison with null is false, and the loop below does the counting instead.
        if (ctx.Request.ContentLength > drainCap)
        {
            return null;
        }

        // The declared length sizes the buffer only when it is within the limit, so an oversized
        // claim reserves no memory.
        using var ms = new MemoryStream(ctx.Request.ContentLength is { } n && n <= max ? (int)n : 256);
        var buffer = new byte[4096];
        long total = 0;
        try
        {
            int read;
            while ((read = await ctx.Request.Body.ReadAsync(buffer, ctx.RequestAborted)) > 0)
            {
                total += read;
                if (total > drainCap)
                {
                    return null;
                }

                // Past the limit, bytes are still counted but no longer kept, so memory stays
                // bounded while draining. With a limit of 1000, a body of exactly 1000 bytes is
                // returned, and one of 3000 is read to its end and answered with null.
                if (total <= max)
                {
                    ms.Write(buffer, 0, read);
                }
            }
        }
        catch (BadHttpRequestException ex) when (ex.StatusCode == StatusCodes.Status413PayloadTooLarge)
        {
            // Kestrel's own cap, set in Build from the same DrainCap, may trip first; turning it
            // into null gives callers one outcome for every oversized body. Other read errors pass
            // on to the middleware.
            return null;
        }

        return total > max ? null : ms.ToArray();
    }

    /// <summary>
    /// Answers a request that failed before its answer was written; the status the log shows is the one
    /// sent, or <see cref="ClientClosed"/> when the answer had already begun and the connection is cut.
    /// </summary>
    private static async Task<int> Fail(HttpContext ctx, int status, string reason)
    {
        ctx.Items[ReasonKey] = reason;
        if (ctx.Response.HasStarted)
        {
            // The status line is already out and cannot be changed, so cutting the connection is
            // the only way left to show the client that the answer is incomplete.
            ctx.Abort();
            return ClientClosed;
        }

        // Drops headers and status the handler had set before it failed. Clear throws once the
        // response has started, which is why that case returns above.
        ctx.Response.Clear();
        ctx.Response.StatusCode = status;
        ctx.Response.ContentType = "text/plain; charset=utf-8";
        await ctx.Response.WriteAsync(reason + "\n");
        return status;
    }

    /// <summary>
    /// Four times the limit, but at least 1 MiB: a limit of 64 KiB drains up to 1 MiB, one of 1 MiB
    /// up to 4 MiB. Kestrel's cap and ReadBody both use it and must agree.
    /// </summary>
    private static long DrainCap(long max) => Math.Max(1024 * 1024, max * 4);

    /// <summary>
    /// Only records the reason and builds the result; nothing is sent until the handler returns it.
    /// The client reads the same text that the log shows.
    /// </summary>
    internal static IResult Refuse(HttpContext ctx, int status, string reason)
    {
        ctx.Items[ReasonKey] = reason;
        return Results.Text(reason + "\n", "text/plain", Encoding.UTF8, status);
    }

    /// <summary>
    /// Accepts plain ASCII digits only, without sign or blanks. Ten digits is the length of the
    /// largest uint, 4294967295; 4294967296 passes the length check but fails in TryParse. Leading
    /// zeros are allowed, so "007" is 7. On failure id is 0.
    /// </summary>
    private static bool TryParseId(string? s, out uint id)
    {
        id = 0;
        return !string.IsNullOrEmpty(s) && s.Length <= 10 && s.All(char.IsAsciiDigit) && uint.TryParse(s, NumberStyles.None, CultureInfo.InvariantCulture, out id);
    }

    /// <summary>The file under <paramref name="root"/>, or null if the parts lead outside it.</summary>
    private static string? Inside(string root, params string[] parts)
    {
        // GetFullPath resolves any ".." before the comparison, and a rooted part would replace the
        // root in Combine, so the check must be made on this final path.
        var full = Path.GetFullPath(Path.Combine(root, Path.Combine(parts)));
        // The closing separator keeps a sibling from passing as a child: without it,
        // "/data/ads-old/x" would start with the root "/data/ads".
        var rootFull = Path.GetFullPath(root).TrimEnd(Path.DirectorySeparatorChar) + Path.DirectorySeparatorChar;
        return full.StartsWith(rootFull, StringComparison.Ordinal) ? full : null;
    }

    /// <summary>
    /// Makes a request path fit for one log line: control characters, line breaks among them,
    /// become '?', and a path of 300 characters is cut to 200 plus an ellipsis. Null or empty is
    /// shown as "/".
    /// </summary>
    private static string Printable(string? s)
    {
        if (string.IsNullOrEmpty(s))
        {
            return "/";
        }

        s = s.Length > 200 ? s[..200] + "…" : s;
        return s.Any(char.IsControl) ? new string(s.Select(c => char.IsControl(c) ? '?' : c).ToArray()) : s;
    }

    [GeneratedRegex("^[0-9]{1,9}$")]
    private static partial Regex NumberSegment();

    [GeneratedRegex("^ADRuleCfg_[A-Za-z0-9]{1,32}\\.json$")]
    private static partial Regex RuleFileName();

    [GeneratedRegex("^[A-Za-z0-9_-]{1,64}\\.(png|jpg)$")]
    private static partial Regex ImageFileName();

    /// <summary>
    /// The matched name is only compared with each advert's Package and never becomes part of a
    /// path, so dots are allowed anywhere in it.
    /// </summary>
    [GeneratedRegex("^[A-Za-z0-9._-]{1,128}$")]
    private static partial Regex PackageName();
}
