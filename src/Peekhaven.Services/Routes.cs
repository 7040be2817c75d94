/*
 * Maps the HTTP surface onto GameServicesStore. Each /v1 handler takes its inputs from the route,
 * the query string, the ticket header or the JSON body, calls one store method and returns its
 * result as JSON, or 204 when there is nothing to return. Tickets are passed on unchecked, so the
 * comparison with the player id is left to the store. Failures are thrown rather than turned into
 * responses here; the HandleErrors middleware in ServicesHost writes the reply.
 */
using System.Text.Json;
using Peekhaven.Online;
using Peekhaven.Services.Store;

namespace Peekhaven.Services;

/// <summary>
/// One route per backend call. Routes that change a player carry its id, and the ticket must be that player's.
/// The ticket travels in the <see cref="GameServicesLimits.TicketHeader"/> header.
/// </summary>
public static class Routes
{
    /// <summary>
    /// The serializer leaves CustomId null when the JSON omits it, despite the non-nullable type,
    /// which is why the handlers apply ?? "" to body strings.
    /// </summary>
    public sealed record LoginRequest(string CustomId);
    public sealed record DisplayNameBody(string DisplayName);
    /// <summary>
    /// An omitted Value arrives as 0, while 3000000000 does not fit an int and is refused as
    /// InvalidInput.
    /// </summary>
    public sealed record StatisticBody(string Name, int Value);

    public static void Map(WebApplication app)
    {
        var v1 = app.MapGroup("/v1");

        // Mapped outside the /v1 group and needs no ticket, but the global rate limiter still
        // counts it.
        app.MapGet("/health", (IGameStorage storage) => Results.Json(new { status = "ok", engine = storage.EngineName }, ServicesHost.Json));

        v1.MapPost("/login", async (HttpContext ctx, GameServicesStore store) =>
        {
            var body = await Body<LoginRequest>(ctx);
            return Results.Json(await store.LoginAsync(body.CustomId ?? "", ctx.RequestAborted), ServicesHost.Json);
        });

        v1.MapPost("/players/{playerId}/functions/GetDisplayName", async (string playerId, HttpContext ctx, GameServicesStore store) =>
            Results.Json(new { displayName = await store.GenerateDisplayNameAsync(Ticket(ctx), playerId, ctx.RequestAborted) }, ServicesHost.Json));

        v1.MapPut("/players/{playerId}/display-name", async (string playerId, HttpContext ctx, GameServicesStore store) =>
        {
            var body = await Body<DisplayNameBody>(ctx);
            await store.UpdateDisplayNameAsync(Ticket(ctx), body.DisplayName ?? "", playerId, ctx.RequestAborted);
            return Results.NoContent();
        });

        v1.MapPost("/players/{playerId}/statistics", async (string playerId, HttpContext ctx, GameServicesStore store) =>
        {
            var body = await Body<StatisticBody>(ctx);
            await store.UpdateStatisticAsync(Ticket(ctx), body.Name ?? "", body.Value, playerId, ctx.RequestAborted);
            return Results.NoContent();
        });

        v1.MapGet("/players/{playerId}/statistics", async (string playerId, HttpContext ctx, GameServicesStore store) =>
            Results.Json(await store.GetPlayerStatisticsAsync(Ticket(ctx), playerId, ctx.RequestAborted), ServicesHost.Json));

        v1.MapPost("/players/{playerId}/events", async (string playerId, HttpContext ctx, GameServicesStore store) =>
        {
            // An empty array passes through to the store; a JSON null is refused by Body.
            var events = await Body<List<AnalyticsEventRecord>>(ctx);
            await store.PostEventsAsync(Ticket(ctx), events, playerId, ctx.RequestAborted);
            return Results.NoContent();
        });

        // Without a query this asks for start 0 and max 20. Values that are given go to the store
        // unclamped.
        v1.MapGet("/leaderboards/{statistic}", async (string statistic, int? start, int? max, HttpContext ctx, GameServicesStore store) =>
            Results.Json(await store.GetLeaderboardAsync(Ticket(ctx), statistic, start ?? 0, max ?? 20, ctx.RequestAborted), ServicesHost.Json));

        v1.MapGet("/leaderboards/{statistic}/around-player", async (string statistic, int? max, HttpContext ctx, GameServicesStore store) =>
            Results.Json(await store.GetLeaderboardAroundPlayerAsync(Ticket(ctx), statistic, max ?? 20, ctx.RequestAborted), ServicesHost.Json));
    }

    /// <summary>
    /// A missing header gives an empty string, not null, so the store is still called and decides
    /// what to do with it.
    /// </summary>
    private static string Ticket(HttpContext ctx) => ctx.Request.Headers[GameServicesLimits.TicketHeader].ToString();

    private static async Task<T> Body<T>(HttpContext ctx) where T : class
    {
        try
        {
            // ReadFromJsonAsync returns null for the JSON literal null. An empty body or a wrongly
            // typed field raises JsonException, and a non-JSON content type raises
            // InvalidOperationException.
            return await ctx.Request.ReadFromJsonAsync<T>(ServicesHost.Json, ctx.RequestAborted)
                   ?? throw new GameServicesException(GameServicesErrorKind.InvalidInput, "The request has no body.");
        }
        catch (JsonException)
        {
            throw new GameServicesException(GameServicesErrorKind.InvalidInput, "The request body is not the JSON this route takes.");
        }
        catch (InvalidOperationException)
        {
            throw new GameServicesException(GameServicesErrorKind.InvalidInput, "The request body must be JSON (Content-Type: application/json).");
        }
    }
}
