using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;

namespace Glyphmill.ConfigServer;

/// <summary>
/// The tuning server: serves one panels document at "/config.json" (and "/"), whatever the query
/// string, and its state at "/health".
/// </summary>
public static class ConfigServerApp
{
    public const string DefaultUrl = "http://127.0.0.1:5080";
    public const string DefaultDocument = "panels.example.json";

    /// <summary>
    /// Builds the server from its switches: --document FILE (default: the example beside the server)
    /// and --urls as ASP.NET Core reads it (default: loopback port 5080). Null when the document cannot
    /// be served; the reason has been logged.
    /// </summary>
    public static WebApplication? Create(string[] args)
    {
        var builder = WebApplication.CreateSlimBuilder(args);
        if (string.IsNullOrEmpty(builder.Configuration["urls"])) builder.WebHost.UseUrls(DefaultUrl);
        builder.Logging.AddSimpleConsole(o => { o.SingleLine = true; o.TimestampFormat = "HH:mm:ss "; });
        builder.Logging.AddFilter("Microsoft.AspNetCore", LogLevel.Warning);
        string document = builder.Configuration["document"] ?? Path.Combine(AppContext.BaseDirectory, DefaultDocument);

        var app = builder.Build();
        var log = app.Services.GetRequiredService<ILoggerFactory>().CreateLogger("Glyphmill.ConfigServer");
        var store = new DocumentStore(document, log);
        if (!store.Reload())
        {
            store.Dispose();
            return null;
        }
        app.Lifetime.ApplicationStopped.Register(store.Dispose);

        IResult Serve(HttpContext context)
        {
            var served = store.Current!;
            context.Response.Headers.CacheControl = "no-store";
            return Results.Text(served.Text, "application/json; charset=utf-8");
        }
        app.MapGet("/config.json", Serve);
        app.MapGet("/", Serve);
        app.MapGet("/health", () =>
        {
            var served = store.Current!;
            return Results.Json(new HealthAnswer("ok", store.DocumentPath, served.PanelCount, served.LoadedUtc, store.LastProblem),
                HealthJson.Default.HealthAnswer);
        });
        return app;
    }

    /// <summary>A reloaded file that the server refused is reported here, while the last good document is served.</summary>
    public sealed record HealthAnswer(string Status, string Document, int Panels, DateTime LoadedUtc, string? Refused);
}

[System.Text.Json.Serialization.JsonSerializable(typeof(ConfigServerApp.HealthAnswer))]
[System.Text.Json.Serialization.JsonSourceGenerationOptions(PropertyNamingPolicy = System.Text.Json.Serialization.JsonKnownNamingPolicy.CamelCase)]
internal sealed partial class HealthJson : System.Text.Json.Serialization.JsonSerializerContext;
