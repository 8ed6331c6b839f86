using System.Threading.RateLimiting;
using Contract;
using Microsoft.AspNetCore.RateLimiting;

namespace Server.Limits;

/// <summary>
/// The request budgets per client address, each its own: board and replay reads, sign-ins, and
/// submissions (a player's own submissions are counted apart, once they are proven). The address is
/// the connection's, or the forwarded one when the connection comes from a named proxy; an IPv6
/// client is one /64. A fixed window a minute; the partitioned limiter drops a partition once it has
/// been idle a while, so the memory the budgets take follows the clients of the last minute or so.
/// </summary>
public static class RateLimits
{
    public const string Reads = "reads";
    public const string SignIns = "sign-ins";
    public const string Submits = "submits";

    public static void Add(IServiceCollection services, ServerOptions options) => services.AddRateLimiter(r =>
    {
        r.AddPolicy(Reads, http => PerAddress(http, options.ReadsPerAddressPerMinute));
        r.AddPolicy(SignIns, http => PerAddress(http, options.SignInsPerAddressPerMinute));
        r.AddPolicy(Submits, http => PerAddress(http, options.SubmitsPerAddressPerMinute));
        r.OnRejected = (context, ct) =>
        {
            var response = context.HttpContext.Response;
            // an upload refused here is not read: the connection closes rather than waiting for it
            if (context.HttpContext.Request.ContentLength > 0 || context.HttpContext.Request.Headers.TransferEncoding.Count > 0)
                response.Headers.Connection = "close";
            response.Headers.RetryAfter = "60";
            return new ValueTask(Api.Problem.WriteAsync(context.HttpContext, StatusCodes.Status429TooManyRequests,
                new SubmitAnswer(SubmitAnswer.Refused, "too many requests from this address; try again later")));
        };
    });

    private static RateLimitPartition<string> PerAddress(HttpContext http, int perMinute) =>
        RateLimitPartition.GetFixedWindowLimiter(ClientAddress.Key(http.Connection.RemoteIpAddress),
            _ => new FixedWindowRateLimiterOptions { PermitLimit = perMinute, Window = TimeSpan.FromMinutes(1), QueueLimit = 0 });
}
