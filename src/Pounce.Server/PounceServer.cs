using Pounce.Backend;

namespace Pounce.Server;

/// <summary>Builds the server host: settings from appsettings.json, environment variables and the command line; bound to 127.0.0.1 unless "Urls" says otherwise.</summary>
public static class PounceServer
{
    public const string DefaultUrl = "http://127.0.0.1:5080";

    public static WebApplication Build(string[] args, Action<WebApplicationBuilder>? configure = null)
    {
        // Settings are read beside the program, wherever it is started from.
        var builder = WebApplication.CreateBuilder(new WebApplicationOptions { Args = args, ContentRootPath = AppContext.BaseDirectory });
        if (string.IsNullOrEmpty(builder.Configuration["Urls"]))
            builder.WebHost.UseUrls(DefaultUrl);
        configure?.Invoke(builder);
        builder.AddPounceServices();
        var app = builder.Build();
        app.MapPounceEndpoints();
        return app;
    }

    /// <summary>"publish-global --env Staging --type GlobalConfig --file global.json [--id entityId]": stores the file as the environment's global entity.</summary>
    public static async Task<int> PublishGlobalAsync(string[] args)
    {
        string? Arg(string name)
        {
            var i = Array.IndexOf(args, name);
            return i >= 0 && i + 1 < args.Length ? args[i + 1] : null;
        }
        var environment = Arg("--env");
        var type = Arg("--type");
        var file = Arg("--file");
        if (environment is null || type is null || file is null)
        {
            Console.Error.WriteLine("usage: publish-global --env Development|Staging|Production --type EntityType --file data.json [--id entityId]");
            return 2;
        }
        var builder = WebApplication.CreateBuilder(new WebApplicationOptions { Args = args, ContentRootPath = AppContext.BaseDirectory });
        var options = new BackendOptions();
        builder.Configuration.GetSection("Backend").Bind(options);
        await using var service = await BackendService.CreateAsync(options, log: Console.Error.WriteLine);
        try
        {
            var record = await service.PublishGlobalEntityAsync(environment, type, Arg("--id"), await File.ReadAllTextAsync(file));
            Console.WriteLine($"Published {record.EntityType} ({record.EntityId}) version {record.Version} to {record.Environment}.");
            return 0;
        }
        catch (BackendException e)
        {
            Console.Error.WriteLine(e.Message);
            return 1;
        }
    }
}
