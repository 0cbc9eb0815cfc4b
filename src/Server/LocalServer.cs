using System.Net;
using System.Text.Json;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Server.Api;
using Server.GameRules;
using Server.Storage;
using Server.Wire;

namespace Server;

/// <summary>A running server: its base URL (ending in "/") and the way to stop it.</summary>
public sealed class LocalServerHandle : IAsyncDisposable
{
    readonly WebApplication m_app;

    internal LocalServerHandle(WebApplication app, string baseUrl)
    {
        m_app = app;
        BaseUrl = baseUrl;
    }

    public string BaseUrl { get; }

    public async ValueTask DisposeAsync()
    {
        await m_app.StopAsync();
        await m_app.DisposeAsync();
    }
}

/// <summary>The game server as the desktop starts it: in-process, loopback only, one SQLite file.</summary>
public static class LocalServer
{
    public static async Task<LocalServerHandle> StartAsync(ServerOptions options, CancellationToken cancel = default)
    {
        var app = Build(options);
        await app.StartAsync(cancel);
        var address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
        return new LocalServerHandle(app, address.TrimEnd('/') + "/");
    }

    public static WebApplication Build(ServerOptions options)
    {
        if (!IPAddress.TryParse(options.Host, out var address) || !IPAddress.IsLoopback(address))
        {
            // Tokens travel in the clear; beyond loopback they would need TLS, which this host does not set up.
            throw new ArgumentException("the server binds to a loopback address only", nameof(options));
        }
        var data = GameData.Load(options.DataFolder);
        var database = new Database(options.DatabasePath);
        var state = new ServerState(options, data, database);

        var builder = WebApplication.CreateSlimBuilder(new WebApplicationOptions { EnvironmentName = "Production", ApplicationName = typeof(LocalServer).Assembly.GetName().Name });
        builder.Logging.ClearProviders();
        builder.WebHost.UseKestrel(k =>
        {
            k.Listen(address, options.Port);
            k.Limits.MaxRequestBodySize = Math.Max(options.MaxBodyBytes, Pipeline.DrainLimit);
            k.Limits.MaxRequestHeadersTotalSize = 16 * 1024;
            k.AddServerHeader = false;
        });
        var app = builder.Build();
        app.Use(async (http, next) =>
        {
            try
            {
                await next(http);
            }
            catch (Exception e) when (e is not OperationCanceledException || !http.RequestAborted.IsCancellationRequested)
            {
                // Whatever went wrong, the caller sees a code, never the exception.
                options.RequestLog?.Invoke($"fault {e.GetType().Name} on {http.Request.Method} {http.Request.Path}");
                var code = e is BadHttpRequestException ? ErrorCodes.InvalidRequest : ErrorCodes.ServerError;
                await Pipeline.WriteError(http, code, code == ErrorCodes.InvalidRequest ? "bad request" : "server error");
            }
        });
        Routes.Map(app, state);
        return app;
    }
}
