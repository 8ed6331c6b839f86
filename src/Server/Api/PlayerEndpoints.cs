using Contract;
using Server.Limits;
using Server.Players;
using Server.Storage;

namespace Server.Api;

/// <summary>Sign-in: a new player, with nothing personal asked, gets an id and the token that proves it, shown this once.</summary>
public static class PlayerEndpoints
{
    public static void Map(IEndpointRouteBuilder app) => app.MapPost("/v1/players", async (IScoreStore store, CancellationToken ct) =>
    {
        var (id, token) = PlayerTokens.NewPlayer();
        await store.CreatePlayerAsync(id, PlayerTokens.Hash(token), ct);
        return Results.Json(new SignInAnswer(id, token), statusCode: StatusCodes.Status201Created);
    }).RequireRateLimiting(RateLimits.SignIns);
}
