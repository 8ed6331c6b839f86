using System.Security.Cryptography;
using System.Text;
using Contract;
using Server.Limits;
using Server.Players;
using Server.Review;

namespace Server.Api;

/// <summary>
/// Review over HTTP for operators: the held battles, and approve, reject or ban. Each request carries
/// the admin key of the settings as "Authorization: Bearer KEY" (compared in constant time, never
/// logged) and may name its operator in X-Operator; without a key in the settings the endpoints are not there.
/// </summary>
public static class AdminEndpoints
{
    public const string OperatorHeader = "X-Operator";

    public static void Map(IEndpointRouteBuilder app, ServerOptions options)
    {
        if (string.IsNullOrEmpty(options.AdminKey)) return;
        var key = SHA256.HashData(Encoding.UTF8.GetBytes(options.AdminKey));
        var admin = app.MapGroup("/v1/admin").RequireRateLimiting(RateLimits.Reads).AddEndpointFilter(async (context, next) =>
        {
            var header = context.HttpContext.Request.Headers.Authorization.ToString();
            bool proven = header.StartsWith("Bearer ", StringComparison.Ordinal)
                && CryptographicOperations.FixedTimeEquals(key, SHA256.HashData(Encoding.UTF8.GetBytes(header["Bearer ".Length..])));
            return proven ? await next(context) : Problem.Refused(StatusCodes.Status401Unauthorized, "the admin key is missing or wrong");
        });
        admin.MapGet("/held", async (OperatorReview review, CancellationToken ct) => Results.Json(await review.ListAsync(ct)));
        admin.MapPost("/held/{ticket}/approve", (string ticket, HttpRequest request, OperatorReview review, CancellationToken ct) => Decide(ticket, true, request, review, ct));
        admin.MapPost("/held/{ticket}/reject", (string ticket, HttpRequest request, OperatorReview review, CancellationToken ct) => Decide(ticket, false, request, review, ct));
        admin.MapPost("/players/{player}/ban", async (string player, HttpRequest request, OperatorReview review, CancellationToken ct) =>
            await review.BanAsync(player, Who(request), ct) is { } line ? Results.Json(new SubmitAnswer("banned", line))
                : Problem.Refused(StatusCodes.Status404NotFound, "no such player to ban"));
    }

    private static async Task<IResult> Decide(string ticket, bool approve, HttpRequest request, OperatorReview review, CancellationToken ct) =>
        await review.DecideAsync(ticket, approve, Who(request), ct) is { } line ? Results.Json(new SubmitAnswer(approve ? "approved" : "rejected", line))
            : Problem.Refused(StatusCodes.Status404NotFound, "no battle of that ticket is held");

    /// <summary>The operator as the request names them (cleaned as a player's name is), marked as coming through the admin key.</summary>
    private static string Who(HttpRequest request) =>
        (request.Headers[OperatorHeader].ToString() is { Length: > 0 } named ? NameCleaner.Clean(named) : "an operator") + " (admin key)";
}
