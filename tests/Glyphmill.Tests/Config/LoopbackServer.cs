using System.Net;
using System.Net.Sockets;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Logging;

namespace Glyphmill.Tests.Config;

/// <summary>
/// A real web server on the loopback interface, on a port the system picks, answering the ways a
/// tuning server can go wrong.
/// </summary>
public sealed class LoopbackServer : IAsyncLifetime
{
    public const string GoodDocument = """
        {"commonConfig":{"androidReviewUrl":"https://example.org/rate"},
         "panels":[{"id":"A","odds":50,"config":{"lineGainStart":6}},{"id":"B","odds":50,"config":{"lineGainStart":9}}]}
        """;

    private WebApplication? _app;

    // Bound but never listening: connections are refused, and no other process can take the port meanwhile.
    private readonly Socket _refusing = new(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);

    public string BaseUrl { get; private set; } = "";

    /// <summary>An address on which nothing listens: connections are refused.</summary>
    public string RefusedUrl { get; private set; } = "";

    public string Url(string path) => BaseUrl + "/" + path;

    public async Task InitializeAsync()
    {
        var builder = WebApplication.CreateSlimBuilder();
        builder.Logging.ClearProviders();
        builder.WebHost.UseUrls("http://127.0.0.1:0");
        var app = builder.Build();
        app.MapGet("/good", () => Results.Text(GoodDocument, "application/json"));
        app.MapGet("/500", () => Results.StatusCode(500));
        app.MapGet("/html", () => Results.Text("<!DOCTYPE html><html><body><h1>Service unavailable</h1></body></html>", "text/html"));
        app.MapGet("/empty", () => Results.Text("", "application/json"));
        app.MapGet("/malformed", () => Results.Text("""{"panels":[{"id":"A","odds":50,""", "application/json"));
        app.MapGet("/nopanels", () => Results.Text("""{"commonConfig":{"androidReviewUrl":"https://example.org/rate"}}""", "application/json"));
        app.MapGet("/nocommon", () => Results.Text("""{"panels":[{"id":"A","odds":50,"config":{"lineGainStart":6}},{"id":"B","odds":50,"config":{"lineGainStart":9}}]}""", "application/json"));
        app.MapGet("/wrongtype", () => Results.Text("""{"commonConfig":{},"panels":[{"id":"B","odds":50,"config":{"lineGainStart":"lots"}}]}""", "application/json"));
        app.MapGet("/drip", Drip);
        app.MapGet("/huge", Huge);
        await app.StartAsync();
        _app = app;
        BaseUrl = app.Urls.First().TrimEnd('/');
        _refusing.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        RefusedUrl = "http://127.0.0.1:" + ((IPEndPoint)_refusing.LocalEndPoint!).Port + "/config.json";
    }

    /// <summary>A valid document, one byte every half second: the whole takes far longer than the time-out.</summary>
    private static async Task Drip(HttpContext context)
    {
        context.Response.ContentType = "application/json";
        try
        {
            foreach (char c in GoodDocument)
            {
                await context.Response.WriteAsync(c.ToString(), context.RequestAborted);
                await context.Response.Body.FlushAsync(context.RequestAborted);
                await Task.Delay(500, context.RequestAborted);
            }
        }
        catch (OperationCanceledException) { }
    }

    /// <summary>Fifty megabytes: an object whose one key is a very long text.</summary>
    private static async Task Huge(HttpContext context)
    {
        context.Response.ContentType = "application/json";
        var chunk = new byte[64 * 1024];
        Array.Fill(chunk, (byte)'x');
        try
        {
            await context.Response.WriteAsync("""{"commonConfig":{"androidReviewUrl":" """, context.RequestAborted);
            for (int sent = 0; sent < 50 * 1024 * 1024; sent += chunk.Length)
                await context.Response.Body.WriteAsync(chunk, context.RequestAborted);
            await context.Response.WriteAsync("\"},\"panels\":[]}", context.RequestAborted);
        }
        catch (Exception e) when (e is OperationCanceledException or IOException) { }
    }

    public async Task DisposeAsync()
    {
        _refusing.Dispose();
        if (_app is not null) await _app.DisposeAsync();
    }
}
