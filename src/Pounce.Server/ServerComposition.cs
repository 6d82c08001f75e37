namespace Pounce.Server;

/// <summary>The services this host carries. Each service adds its registration and its endpoints here.</summary>
public static class ServerComposition
{
    public static WebApplicationBuilder AddPounceServices(this WebApplicationBuilder builder)
    {
        builder.AddBackendService();
        return builder;
    }

    public static WebApplication MapPounceEndpoints(this WebApplication app)
    {
        app.MapGet("/health", () => Results.Json(new { status = "ok" }));
        app.MapBackendEndpoints();
        return app;
    }
}
