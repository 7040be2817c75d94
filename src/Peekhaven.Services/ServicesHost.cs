/*
 * Assembles and configures the web application that serves the routes. BuildAsync sets the Kestrel
 * limits, registers storage, store and rate limiter, migrates the database, and only then adds
 * middleware and routes, so the returned app has its schema ready before it is run. A request
 * passes through HandleErrors, the optional forwarded-header step and the rate limiter before it
 * reaches a route. Exceptions travel back to HandleErrors, and both it and the limiter's rejection
 * go through WriteError, which gives failures one JSON shape.
 */
using System.Text.Json;
using System.Threading.RateLimiting;
using Microsoft.AspNetCore.HttpOverrides;
using Peekhaven.Online;
using Peekhaven.Services.Store;

namespace Peekhaven.Services;

/// <summary>
/// The game-services server: HTTP routes over <see cref="GameServicesStore"/>. It keeps nothing between
/// requests (tickets and boards live in the database), so several copies can run behind one load balancer.
/// </summary>
public static class ServicesHost
{
    public const string DefaultDatabase = "peekhaven-services.db";

    /// <summary>Largest request body accepted: a full analytics batch with room to spare.</summary>
    public const long MaxRequestBodyBytes = 512 * 1024;

    /// <summary>
    /// Web defaults write camelCase names and match names case-insensitively on reading. Requests
    /// and replies share this instance, so a change here alters the wire format in both directions.
    /// </summary>
    public static readonly JsonSerializerOptions Json = new(JsonSerializerDefaults.Web);

    /// <summary>Builds the server and migrates its database; <paramref name="configure"/> lets tests replace services.</summary>
    public static async Task<WebApplication> BuildAsync(string[] args, Action<WebApplicationBuilder>? configure = null)
    {
        var builder = WebApplication.CreateBuilder(args);
        var config = builder.Configuration;

        builder.WebHost.ConfigureKestrel(k =>
        {
            k.Limits.MaxRequestBodySize = MaxRequestBodyBytes;
            k.Limits.MaxRequestHeadersTotalSize = 16 * 1024;
            k.Limits.MaxRequestLineSize = 4 * 1024;
            k.AddServerHeader = false;
        });

        var options = new GameServicesOptions();
        // Bind overwrites just the properties present in the section; the others keep the defaults
        // of GameServicesOptions.
        config.GetSection("GameServices").Bind(options);
        builder.Services.AddSingleton(options);
        builder.Services.AddSingleton(TimeProvider.System);
        // The factory runs on first resolve, after configure, so a test that registers its own
        // IGameStorage keeps this database from being opened.
        builder.Services.AddSingleton<IGameStorage>(_ => GameStorageFactory.Open(config["db"] ?? DefaultDatabase));
        builder.Services.AddSingleton(sp => new GameServicesStore(
            sp.GetRequiredService<IGameStorage>(), sp.GetRequiredService<GameServicesOptions>(), sp.GetRequiredService<TimeProvider>()));

        // With the defaults a client that has been idle can send 60 requests at once and then 20
        // per second; an empty bucket is full again after 3 seconds.
        int perSecond = config.GetValue("RateLimit:PerSecond", 20);
        int burst = config.GetValue("RateLimit:Burst", 60);
        builder.Services.AddRateLimiter(o =>
        {
            // One token bucket per client address, held in this process's memory, so several
            // copies of the server count separately. Connections without an address share the
            // "unknown" bucket. A queue limit of 0 rejects at once instead of making the request
            // wait.
            o.GlobalLimiter = PartitionedRateLimiter.Create<HttpContext, string>(ctx =>
                RateLimitPartition.GetTokenBucketLimiter(ctx.Connection.RemoteIpAddress?.ToString() ?? "unknown", _ =>
                    new TokenBucketRateLimiterOptions
                    {
                        TokenLimit = burst,
                        TokensPerPeriod = perSecond,
                        ReplenishmentPeriod = TimeSpan.FromSeconds(1),
                        QueueLimit = 0,
                        AutoReplenishment = true,
                    }));
            o.OnRejected = (ctx, ct) => WriteError(ctx.HttpContext, GameServicesErrorKind.RateLimited, "Too many requests; wait a moment and try again.", ct);
        });
        // Read again below to add the middleware; the two checks must use the same key, since
        // these options have no effect until UseForwardedHeaders runs.
        if (config.GetValue("TrustForwardedHeaders", false))
        {
            // Behind a load balancer the client's address arrives in X-Forwarded-For; the rate limiter partitions on it.
            builder.Services.Configure<ForwardedHeadersOptions>(f =>
            {
                f.ForwardedHeaders = ForwardedHeaders.XForwardedFor | ForwardedHeaders.XForwardedProto;
                f.KnownIPNetworks.Clear();
                f.KnownProxies.Clear();
            });
        }

        // Runs after the registrations above because the last registration of a service wins when
        // it is resolved.
        configure?.Invoke(builder);
        var app = builder.Build();

        var storage = app.Services.GetRequiredService<IGameStorage>();
        // A failed migration throws out of BuildAsync, so the server does not start on an outdated
        // schema.
        await storage.MigrateAsync();
        app.Logger.LogInformation("Game services on {Engine} storage", storage.EngineName);

        // Added first so that it wraps the middleware and routes that follow; anything placed
        // before it would throw past this handler.
        app.Use(HandleErrors);
        if (config.GetValue("TrustForwardedHeaders", false))
            app.UseForwardedHeaders();
        // Must come after the forwarded headers, which replace RemoteIpAddress; in the other
        // order, clients behind one load balancer would share a bucket.
        app.UseRateLimiter();
        Routes.Map(app);
        return app;
    }

    /// <summary>Every failure leaves as a short JSON message; nothing of the server's insides is shown.</summary>
    private static async Task HandleErrors(HttpContext ctx, RequestDelegate next)
    {
        try
        {
            await next(ctx);
        }
        catch (GameServicesException e)
        {
            // The exception's message goes to the client word for word, so text put in a
            // GameServicesException must be fit for players to see.
            await WriteError(ctx, e.kind, e.Message, ctx.RequestAborted);
        }
        catch (BadHttpRequestException e) when (e.StatusCode == StatusCodes.Status413PayloadTooLarge)
        {
            // The status is passed explicitly because StatusOf would turn InvalidInput into 400.
            // The message works out as 524288 / 1024 = 512 KB.
            await WriteError(ctx, GameServicesErrorKind.InvalidInput, $"The request is larger than {MaxRequestBodyBytes / 1024} KB.", ctx.RequestAborted,
                StatusCodes.Status413PayloadTooLarge);
        }
        catch (BadHttpRequestException)
        {
            await WriteError(ctx, GameServicesErrorKind.InvalidInput, "The request could not be read.", ctx.RequestAborted);
        }
        catch (OperationCanceledException) when (ctx.RequestAborted.IsCancellationRequested)
        {
            // The client went away; nobody is left to answer.
        }
        catch (Exception e)
        {
            // The details go to the log alone; the client gets a fixed sentence.
            ctx.RequestServices.GetRequiredService<ILoggerFactory>().CreateLogger("Peekhaven.Services")
                .LogError(e, "Request {Method} {Path} failed", ctx.Request.Method, ctx.Request.Path);
            await WriteError(ctx, GameServicesErrorKind.ServerError, "The server failed to handle the request; try again later.", ctx.RequestAborted);
        }
    }

    /// <summary>
    /// Kinds not listed, ServerError among them, become 500, so a new kind needs its own arm to get
    /// another status.
    /// </summary>
    public static int StatusOf(GameServicesErrorKind kind) => kind switch
    {
        GameServicesErrorKind.InvalidInput => StatusCodes.Status400BadRequest,
        GameServicesErrorKind.Unauthorised => StatusCodes.Status401Unauthorized,
        GameServicesErrorKind.RateLimited => StatusCodes.Status429TooManyRequests,
        GameServicesErrorKind.Unreachable => StatusCodes.Status503ServiceUnavailable,
        _ => StatusCodes.Status500InternalServerError,
    };

    private static async ValueTask WriteError(HttpContext ctx, GameServicesErrorKind kind, string message, CancellationToken ct, int? status = null)
    {
        // Once the response has started, its status and headers are already sent and cannot be
        // replaced, so the error is dropped.
        if (ctx.Response.HasStarted)
            return;
        ctx.Response.Clear();
        ctx.Response.StatusCode = status ?? StatusOf(kind);
        // One second matches the limiter's replenishment period.
        if (kind == GameServicesErrorKind.RateLimited)
            ctx.Response.Headers.RetryAfter = "1";
        await ctx.Response.WriteAsJsonAsync(new ErrorReply(kind.ToString(), message), Json, ct);
    }
}

/// <summary>The body of every refused or failed request.</summary>
public sealed record ErrorReply(string Error, string Message);
