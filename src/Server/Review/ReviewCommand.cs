using Microsoft.Extensions.Configuration;
using Server.Storage;

namespace Server.Review;

/// <summary>
/// "review list|approve TICKET|reject TICKET|ban PLAYER", run beside the server on its settings
/// (appsettings.json, environment, --Leaderboard:Key=value after the action): the operator is the
/// user running it. A held battle's replay is fetched from the server like any other and plays with --replay.
/// </summary>
public static class ReviewCommand
{
    public const string Name = "review";
    private const string Usage = "usage: review list | review approve TICKET | review reject TICKET | review ban PLAYER";

    public static async Task<int> RunAsync(string[] args, TextWriter output)
    {
        var (action, target, settings) = args switch
        {
            ["list", .. var rest] => ("list", "", rest),
            [var verb and ("approve" or "reject" or "ban"), var id, .. var rest] => (verb, id, rest),
            _ => ("", "", Array.Empty<string>()),
        };
        if (action == "")
        {
            output.WriteLine(Usage);
            return 2;
        }
        var configuration = new ConfigurationBuilder().SetBasePath(AppContext.BaseDirectory).AddJsonFile("appsettings.json", optional: true)
            .AddEnvironmentVariables().AddCommandLine(settings).Build();
        var options = configuration.GetSection(ServerOptions.Section).Get<ServerOptions>() ?? new ServerOptions();
        using var logs = LoggerFactory.Create(b => b.AddSimpleConsole(o => o.SingleLine = true));
        await using var store = StoreChoice.Open(options, TimeProvider.System);
        await store.MigrateAsync();
        var review = new OperatorReview(store, logs.CreateLogger("Server.Review"), TimeProvider.System);
        var who = Environment.UserName;
        string? line = action switch
        {
            "list" => string.Join(Environment.NewLine, (await review.ListAsync()).Select(OperatorReview.Describe).DefaultIfEmpty("no battle is held for review")),
            "ban" => await review.BanAsync(target, who),
            _ => await review.DecideAsync(target, action == "approve", who),
        };
        output.WriteLine(line ?? (action == "ban" ? $"no player {target} to ban" : $"no battle of ticket {target} is held"));
        return line == null ? 1 : 0;
    }
}
