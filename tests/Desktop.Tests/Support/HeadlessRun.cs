/*
 * Runs the desktop program inside the test process and keeps what it leaves behind for a test to
 * inspect. The constructor does all the work: it makes a fresh data folder, builds the arguments,
 * runs to the end and only then reads the output and the log. Disposing deletes the folder, so
 * read files found through PathOf before that.
 */
using Desktop.App;
using Desktop.Cli;

namespace Desktop.Tests.Support;

/// <summary>A --headless run in this process on the stand-in content, with its log kept in a file.</summary>
public sealed class HeadlessRun : IDisposable
{
    public HeadlessRun(string? script = null, params string[] extra)
    {
        Data = Fixture.TempFolder("rr-headless");
        LogFile = Path.Combine(Data, "run.log");
        var args = new List<string> { "--headless", "--content", Fixture.Content, "--data-dir", Data, "--log", LogFile, "--fixed-dt", "0.02" };
        if (script is not null)
        {
            var file = Path.Combine(Data, "script.txt");
            File.WriteAllText(file, script);
            args.AddRange(["--script", file]);
        }
        args.AddRange(extra);
        var options = CommandLine.Parse(args, out var error) ?? throw new ArgumentException(error);
        var output = new StringWriter();
        ExitCode = new DesktopRunner(options, TestGame.Register).Run(output, output);
        Output = output.ToString();
        Log = File.ReadAllLines(LogFile);
    }

    public string Data { get; }
    public string LogFile { get; }
    public int ExitCode { get; }
    public string Output { get; }
    public string[] Log { get; }

    public IEnumerable<string> Errors => Log.Where(l => l.StartsWith("error ", StringComparison.Ordinal));

    public string PathOf(string name) => Path.Combine(Data, name);

    public void Dispose()
    {
        // An IOException, say from a file still held open, is swallowed so that tidying up does
        // not fail a test.
        try { Directory.Delete(Data, true); } catch (IOException) { }
    }
}
