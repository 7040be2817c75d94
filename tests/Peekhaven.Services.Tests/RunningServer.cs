/*
 * Hosts the application from ServicesHost inside the test process and reaches it over real HTTP.
 * StartAsync is the way to get an instance, and the server is already listening when it returns;
 * DisposeAsync stops it before releasing it.
 */
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;
using Peekhaven.Services;

namespace Peekhaven.Services.Tests;

/// <summary>The real server on a free loopback port.</summary>
public sealed class RunningServer : IAsyncDisposable
{
    private readonly WebApplication app;
    public Uri Address { get; }

    private RunningServer(WebApplication app, Uri address)
    {
        this.app = app;
        Address = address;
    }

    public static async Task<RunningServer> StartAsync(string db, TimeProvider clock, Action<IServiceCollection>? services = null, params string[] settings)
    {
        // Port 0 lets the system choose, so several servers can run side by side.
        string[] args = ["--urls", "http://127.0.0.1:0", "--db", db, .. settings];
        var app = await ServicesHost.BuildAsync(args, b =>
        {
            b.Logging.ClearProviders();
            // Registered as TimeProvider, the parameter's type, whatever the actual class of the
            // clock.
            b.Services.AddSingleton(clock);
            services?.Invoke(b.Services);
        });
        await app.StartAsync();
        // The chosen port is known only once the server has started.
        string address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
        return new RunningServer(app, new Uri(address));
    }

    public async ValueTask DisposeAsync()
    {
        await app.StopAsync();
        await app.DisposeAsync();
    }
}
