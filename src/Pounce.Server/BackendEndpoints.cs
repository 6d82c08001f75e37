/*
 * Connects the backend service to an ASP.NET Core host. AddBackendService must run before the
 * application is built: it registers the options, the opener that creates the service at start-up
 * and Kestrel's body limit. MapBackendEndpoints then adds the player route and the admin routes,
 * whose handlers fetch the opened service for each request. A player request has its body read
 * under a size limit, goes to HandleAsync and comes back through WriteAsync, while admin requests
 * must first pass AdminAllowed.
 */
using System.Buffers;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json.Nodes;
using Microsoft.Extensions.Options;
using Pounce.Backend;

namespace Pounce.Server;

/// <summary>Serves the backend over HTTP: POST /api/v1/{operation} with a JSON body and "Authorization: Bearer token".</summary>
public static class BackendEndpoints
{
    public static WebApplicationBuilder AddBackendService(this WebApplicationBuilder builder)
    {
        builder.Services.Configure<BackendOptions>(builder.Configuration.GetSection("Backend"));
        // Creating the service is asynchronous and a container factory is not, so the container
        // holds the opener, and the delegate given to it runs later in StartAsync.
        builder.Services.AddSingleton(provider =>
        {
            var options = provider.GetRequiredService<IOptions<BackendOptions>>().Value;
            var logger = provider.GetRequiredService<ILoggerFactory>().CreateLogger("Pounce.Backend");
            return new BackendServiceOpener(() => BackendService.CreateAsync(options, log: message => logger.LogWarning("{Message}", message)));
        });
        // Opening the store at start-up makes a bad connection string fail now, not on the first player's request.
        builder.Services.AddHostedService(provider => provider.GetRequiredService<BackendServiceOpener>());
        // The limit is one byte above the backend's own, so that ReadBodyAsync can see a body go
        // over and answer with the JSON 413. With a maximum of 1,000, Kestrel allows 1,001 bytes,
        // and a body of that size is refused by this class. A missing setting falls back to the
        // LimitOptions default.
        builder.WebHost.ConfigureKestrel(kestrel =>
        {
            var max = builder.Configuration.GetValue<int?>("Backend:Limits:MaxRequestBytes") ?? new LimitOptions().MaxRequestBytes;
            kestrel.Limits.MaxRequestBodySize = max + 1;
        });
        return builder;
    }

    public static WebApplication MapBackendEndpoints(this WebApplication app)
    {
        var opener = app.Services.GetRequiredService<BackendServiceOpener>();
        // The lambda delays the lookup until a request arrives. Routes are mapped before the host
        // starts, when reading opener.Service would throw.
        Map(app, () => opener.Service);
        return app;
    }

    /// <summary>Opens the service while the host starts (before it takes requests) and closes it when the host stops.</summary>
    private sealed class BackendServiceOpener(Func<Task<BackendService>> open) : IHostedService, IAsyncDisposable
    {
        /// <summary>
        /// Null until StartAsync has finished and again once disposal begins; Service throws in
        /// both states.
        /// </summary>
        private BackendService? _service;

        public BackendService Service => _service ?? throw new InvalidOperationException("The backend service is not open yet: the host has not started.");

        /// <summary>
        /// A failure in the delegate propagates and stops the host from starting. A repeated start
        /// keeps the service that is already open.
        /// </summary>
        public async Task StartAsync(CancellationToken cancellationToken) => _service ??= await open();

        /// <summary>
        /// Stopping leaves the service open; it is closed in DisposeAsync, when the container is
        /// disposed.
        /// </summary>
        public Task StopAsync(CancellationToken cancellationToken) => Task.CompletedTask;

        public async ValueTask DisposeAsync()
        {
            // The field is cleared before the await, so a second call finds nothing to close. That
            // matters because the same opener is registered both as a singleton and as a hosted
            // service, and the container may dispose it through each registration.
            if (_service is { } service)
            {
                _service = null;
                await service.DisposeAsync();
            }
        }
    }

    /// <summary>Maps the backend's routes onto any endpoint builder, for a given service instance.</summary>
    public static void Map(IEndpointRouteBuilder endpoints, Func<BackendService> service)
    {
        // The catch-all parameter lets an operation name contain slashes: /api/v1/a/b gives "a/b".
        endpoints.MapPost("/api/v1/{**operation}", async (HttpContext context, string operation) =>
        {
            var backend = service();
            var body = await ReadBodyAsync(context.Request, backend.Options.Limits.MaxRequestBytes);
            // A null body means too large and is answered without calling the backend. Otherwise
            // HandleAsync receives the raw text and a token that may be null, so judging both is
            // left to it.
            var response = body is null
                ? BackendService.Error(413, ReasonCodes.TooLarge, $"The request body is larger than {backend.Options.Limits.MaxRequestBytes} bytes.")
                : await backend.HandleAsync(new BackendRequest(operation, body, BearerToken(context.Request), context.Connection.RemoteIpAddress?.ToString() ?? "unknown"));
            await WriteAsync(context, response);
        });

        endpoints.MapPost("/admin/global/{environment}/{entityType}", async (HttpContext context, string environment, string entityType) =>
        {
            var backend = service();
            // The key is checked before the body is read, so a refused request costs no buffering.
            if (!AdminAllowed(backend.Options.Admin.ApiKey, context.Request.Headers["X-Admin-Key"].ToString()))
            {
                await WriteAsync(context, BackendService.Error(403, ReasonCodes.Forbidden, "Admin requests are off or the admin key is wrong."));
                return;
            }
            var body = await ReadBodyAsync(context.Request, backend.Options.Limits.MaxRequestBytes);
            // Only BackendException becomes a JSON error with its own status and reason code;
            // other exceptions go on to the host's pipeline.
            try
            {
                var record = await backend.PublishGlobalEntityAsync(environment, entityType, context.Request.Query["entityId"].FirstOrDefault(), body ?? "");
                var data = new JsonObject { ["entityId"] = record.EntityId, ["entityType"] = record.EntityType, ["version"] = record.Version };
                await WriteAsync(context, new BackendResponse(200, new JsonObject { ["status"] = 200, ["data"] = data }.ToJsonString()));
            }
            catch (BackendException e)
            {
                await WriteAsync(context, BackendService.Error(e.Status, e.ReasonCode, e.Message));
            }
        });

        MapAnalyticsInspection(endpoints, service);
    }

    private static void MapAnalyticsInspection(IEndpointRouteBuilder endpoints, Func<BackendService> service) =>
        endpoints.MapGet("/admin/analytics", (HttpContext context) => InspectAnalyticsAsync(context, service()));

    private static async Task InspectAnalyticsAsync(HttpContext context, BackendService backend)
    {
        if (!AdminAllowed(backend.Options.Admin.ApiKey, context.Request.Headers["X-Admin-Key"].ToString()))
        {
            await WriteAsync(context, BackendService.Error(403, ReasonCodes.Forbidden, "Admin requests are off or the admin key is wrong."));
            return;
        }
        // A number is forced into 1 to 1000, and anything that does not parse as an int gives 100.
        // So "5000" becomes 1000, "0" becomes 1, and a missing value becomes 100.
        var limit = int.TryParse(context.Request.Query["limit"].FirstOrDefault(), out var n) ? Math.Clamp(n, 1, 1000) : 100;
        var events = await backend.Store.ReadAsync(s => s.ListAnalyticsEventsAsync(limit));
        var list = new JsonArray();
        foreach (var e in events)
        {
            // Both property sets are stored as JSON text. Parsing them nests them as real JSON
            // instead of escaped strings, and text that is not valid JSON would throw here.
            list.Add(new JsonObject
            {
                ["name"] = e.Name,
                ["time"] = e.EventTime,
                ["receivedAt"] = e.ReceivedAt,
                ["profileId"] = e.ProfileId,
                ["installationId"] = e.InstallationId,
                ["properties"] = JsonNode.Parse(e.Properties),
                ["userProperties"] = JsonNode.Parse(e.UserProperties),
            });
        }
        await WriteAsync(context, new BackendResponse(200, new JsonObject { ["status"] = 200, ["data"] = new JsonObject { ["events"] = list } }.ToJsonString()));
    }

    /// <summary>An empty key turns admin requests off; a set key is compared in constant time.</summary>
    private static bool AdminAllowed(string configured, string given) =>
        configured.Length > 0 && CryptographicOperations.FixedTimeEquals(Encoding.UTF8.GetBytes(configured), Encoding.UTF8.GetBytes(given));

    /// <summary>
    /// The scheme is matched without regard to case and its 7 characters, space included, are cut
    /// off: "bearer abc" gives "abc". A missing header or another scheme, such as "Basic abc",
    /// gives null.
    /// </summary>
    private static string? BearerToken(HttpRequest request)
    {
        var header = request.Headers.Authorization.ToString();
        return header.StartsWith("Bearer ", StringComparison.OrdinalIgnoreCase) ? header[7..].Trim() : null;
    }

    /// <summary>The body as text, or null when it is larger than <paramref name="maxBytes"/>. Read into a pooled buffer.</summary>
    private static async Task<string?> ReadBodyAsync(HttpRequest request, int maxBytes)
    {
        // Refuses an announced oversize body before reading any of it, and keeps the int cast
        // below in range. Without a Content-Length the comparison is false, and the loop enforces
        // the limit instead.
        if (request.ContentLength > maxBytes)
            return null;
        var pool = ArrayPool<byte>.Shared;
        // Room for one byte more than announced, so the end of the body is seen without growing.
        var buffer = pool.Rent(request.ContentLength is { } announced ? (int)announced + 1 : 4096);
        var used = 0;
        try
        {
            while (true)
            {
                // A full buffer must grow before the next read, because reading into an empty
                // slice returns 0 and would look like the end of the body. The size doubles up to
                // maxBytes + 1: with a maximum of 10,000, a request for 4,096 is followed by 8,192
                // and then 10,001. That last size is enough to detect an oversize body.
                if (used == buffer.Length)
                {
                    var larger = pool.Rent(Math.Min(maxBytes + 1, buffer.Length * 2));
                    buffer.AsSpan(0, used).CopyTo(larger);
                    // The old array goes back only after its bytes are copied, and the variable
                    // then moves to the new one, so the finally block returns each rented array
                    // exactly once.
                    pool.Return(buffer);
                    buffer = larger;
                }
                var read = await request.Body.ReadAsync(buffer.AsMemory(used));
                if (read == 0)
                    break;
                used += read;
                // Checked after each read, so an oversize body is dropped early; exactly maxBytes
                // is still accepted.
                if (used > maxBytes)
                    return null;
            }
            // Decoding waits for the whole body, so a character split between two reads stays
            // intact.
            return Encoding.UTF8.GetString(buffer, 0, used);
        }
        catch (BadHttpRequestException)
        {
            // Kestrel throws this when the body passes its own limit, so the caller sees the same
            // null as for the checks above.
            return null;
        }
        finally
        {
            pool.Return(buffer);
        }
    }

    private static async Task WriteAsync(HttpContext context, BackendResponse response)
    {
        // Status and headers must be set before the body is written, since the first write can
        // send them to the client.
        context.Response.StatusCode = response.Status;
        context.Response.ContentType = "application/json; charset=utf-8";
        if (response.RetryAfterSeconds is { } seconds)
            context.Response.Headers.RetryAfter = seconds.ToString(System.Globalization.CultureInfo.InvariantCulture);
        await context.Response.WriteAsync(response.Json);
    }
}
