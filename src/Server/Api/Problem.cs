using System.Text.Json;
using Contract;
using Microsoft.AspNetCore.WebUtilities;

namespace Server.Api;

/// <summary>
/// Every error the server answers: an RFC 7807 problem body (type, title, detail) that also carries
/// the fields of <see cref="SubmitAnswer"/> the game reads (status as the kind of answer, reason,
/// score, rank, frame). A problem's "status" member is advisory and a consumer ignores it when it is
/// not a number, so one body serves both. It is sent as application/problem+json, except to a request
/// without an Accept header, as the game's released clients send, which read only application/json.
/// </summary>
public sealed class Problem(int status, SubmitAnswer answer) : IResult
{
    public const string MediaType = "application/problem+json";

    public static Problem Refused(int status, string reason) => new(status, new SubmitAnswer(SubmitAnswer.Refused, reason));

    public Task ExecuteAsync(HttpContext httpContext) => WriteAsync(httpContext, status, answer);

    public static async Task WriteAsync(HttpContext http, int status, SubmitAnswer answer)
    {
        var response = http.Response;
        response.StatusCode = status;
        response.ContentType = (http.Request.Headers.Accept.Count == 0 ? "application/json" : MediaType) + "; charset=utf-8";
        var body = new Body("about:blank", ReasonPhrases.GetReasonPhrase(status), answer.Reason, answer.Status, answer.Reason, answer.Score, answer.Rank, answer.Frame);
        await JsonSerializer.SerializeAsync(response.Body, body, JsonSerializerOptions.Web, http.RequestAborted);
    }

    private sealed record Body(string Type, string Title, string Detail, string Status, string Reason, long? Score, long? Rank, int? Frame);
}
