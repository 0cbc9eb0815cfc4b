using System.Net;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Server.Api;
using Server.GameRules;
using Server.Http;
using Server.Storage;

namespace Server;

/// <summary>A running server: its base URL (ending in "/") and the way to stop it.</summary>
public sealed class LocalServerHandle : IAsyncDisposable
{
    readonly WebApplication m_app;

    internal LocalServerHandle(WebApplication app, ServerState state, string baseUrl)
    {
        m_app = app;
        State = state;
        BaseUrl = baseUrl;
    }

    public string BaseUrl { get; }

    internal ServerState State { get; }

    /// <summary>Stops taking requests, lets the ones in flight finish (up to the shutdown timeout), then closes the database.</summary>
    public async ValueTask DisposeAsync()
    {
        try
        {
            await m_app.StopAsync();
            await m_app.DisposeAsync();
        }
        finally
        {
            State.Database.Close();
        }
    }
}

/// <summary>The game server as the desktop starts it: in-process, loopback only, one SQLite file.</summary>
public static class LocalServer
{
    /// <summary>
    /// Starts serving. An account database that cannot be opened throws <see cref="DatabaseStartException"/>;
    /// a port that cannot be bound, an <see cref="IOException"/>.
    /// </summary>
    public static async Task<LocalServerHandle> StartAsync(ServerOptions options, CancellationToken cancel = default)
    {
        var (app, state) = Build(options);
        try
        {
            await app.StartAsync(cancel);
        }
        catch
        {
            // a port already taken, say: the database opened for this start is closed again
            await app.DisposeAsync();
            state.Database.Close();
            throw;
        }
        var address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
        return new LocalServerHandle(app, state, address.TrimEnd('/') + "/");
    }

    static (WebApplication App, ServerState State) Build(ServerOptions options)
    {
        if (!IPAddress.TryParse(options.Host, out var address) || !IPAddress.IsLoopback(address))
        {
            // Tokens travel in the clear; beyond loopback they would need TLS, which this host does not set up.
            throw new ArgumentException("the server binds to a loopback address only", nameof(options));
        }
        var data = GameData.Load(options.DataFolder);
        var database = new Database(options.DatabasePath, options.MaxPageCount);
        var state = new ServerState(options, data, database);

        var builder = WebApplication.CreateSlimBuilder(new WebApplicationOptions { EnvironmentName = "Production", ApplicationName = typeof(LocalServer).Assembly.GetName().Name });
        builder.Logging.ClearProviders();
        builder.Services.Configure<HostOptions>(o => o.ShutdownTimeout = options.ShutdownTimeout);
        builder.WebHost.UseKestrel(k =>
        {
            k.Listen(address, options.Port);
            k.Limits.MaxRequestBodySize = Math.Max(options.MaxBodyBytes, Pipeline.DrainLimit);
            k.Limits.MaxRequestHeadersTotalSize = 16 * 1024;
            k.AddServerHeader = false;
        });
        var app = builder.Build();
        app.Use((http, next) => Pipeline.Guard(http, next, options));
        Routes.Map(app, state);
        return (app, state);
    }
}
