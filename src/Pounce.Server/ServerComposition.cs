/*
 * Wires the host in two phases: services are registered on the builder before it is built, and
 * endpoints are mapped on the finished app. The room server is a singleton that a hosted service
 * starts and stops with the host, while the HTTP side offers a health check, the backend endpoints
 * and optional pack downloads. Configuration decides whether the room server and the pack route
 * exist at all.
 */
using Pounce.Multiplayer.Server;

namespace Pounce.Server;

/// <summary>The services this host carries. Each service adds its registration and its endpoints here.</summary>
public static class ServerComposition
{
    public static WebApplicationBuilder AddPounceServices(this WebApplicationBuilder builder)
    {
        builder.AddBackendService();
        builder.AddRoomService();
        return builder;
    }

    /// <summary>The real-time room server, on its own UDP port, started and stopped with the host.</summary>
    public static WebApplicationBuilder AddRoomService(this WebApplicationBuilder builder)
    {
        var section = builder.Configuration.GetSection("RoomServer");
        // The room server is on unless "Enabled" is set to false, in which case neither the
        // singleton nor the hosted service is registered.
        if (!section.GetValue("Enabled", true)) return builder;
        var file = section["SettingsFile"];
        var defaults = new RoomServerSettings();
        // A settings file replaces the whole section: with "SettingsFile" set, BindAddress, Port,
        // AppId and AppVersion are not read here.
        var settings = !string.IsNullOrEmpty(file)
            ? RoomServerSettings.Load(file)
            : new RoomServerSettings
            {
                BindAddress = section["BindAddress"] ?? defaults.BindAddress,
                Port = section.GetValue("Port", defaults.Port),
                AppId = section["AppId"] ?? defaults.AppId,
                AppVersion = section["AppVersion"] ?? defaults.AppVersion,
            };
        // The factory runs when RoomServerService is first resolved, so logging is available by
        // then.
        builder.Services.AddSingleton(sp =>
        {
            var logger = sp.GetRequiredService<ILoggerFactory>().CreateLogger("RoomServer");
            return new RoomServerHost(settings, line => logger.LogInformation("{Line}", line));
        });
        builder.Services.AddHostedService<RoomServerService>();
        return builder;
    }

    private sealed class RoomServerService(RoomServerHost host) : IHostedService
    {
        public Task StartAsync(CancellationToken cancellationToken)
        {
            host.Start();
            return Task.CompletedTask;
        }

        public Task StopAsync(CancellationToken cancellationToken)
        {
            host.Stop();
            return Task.CompletedTask;
        }
    }

    public static WebApplication MapPounceEndpoints(this WebApplication app)
    {
        app.MapGet("/health", () => Results.Json(new { status = "ok" }));
        app.MapBackendEndpoints();
        app.MapContentPacks();
        return app;
    }

    /// <summary>
    /// Serves the game's content packs from the folder set as "ContentPacks:Folder" (GET and HEAD with
    /// byte ranges, so downloads resume). Only plain "name.pack" files directly in that folder are served.
    /// </summary>
    public static WebApplication MapContentPacks(this WebApplication app)
    {
        var folder = app.Configuration["ContentPacks:Folder"];
        // Without a folder no route is mapped.
        if (string.IsNullOrEmpty(folder)) return app;
        var root = Path.GetFullPath(folder);
        IResult Serve(string file)
        {
            // The name check must come before Path.Combine, which would keep ".." segments and
            // drop root for a rooted name.
            if (!IsPackName(file)) return Results.NotFound();
            var path = Path.Combine(root, file);
            return File.Exists(path) ? Results.File(path, "application/octet-stream", enableRangeProcessing: true) : Results.NotFound();
        }
        app.MapMethods("/packs/{file}", ["GET", "HEAD"], (string file) => Serve(file));
        return app;
    }

    /// <summary>
    /// More than 5 characters means something must precede ".pack": "a.pack" passes, while ".pack",
    /// "a..pack" and "x/a.pack" do not.
    /// </summary>
    private static bool IsPackName(string name)
        => name.Length is > 5 and <= 128
            && name.EndsWith(".pack", StringComparison.Ordinal)
            && name.All(c => char.IsAsciiLetterOrDigit(c) || c is '-' or '_' or '.')
            && !name.StartsWith('.')
            && !name.Contains("..", StringComparison.Ordinal);
}
