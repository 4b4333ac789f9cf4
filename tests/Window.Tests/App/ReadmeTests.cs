/*
 * Holds the README, the help text and the real behaviour of the program against each other. The
 * example script is cut out of the README and run, in this process when headless and as a child
 * process for the window. The other tests compare option and command lists, or check a promise
 * about the log. Log.ToConsole is static, so the constructor turns it off and Dispose puts the
 * earlier value back.
 */
using Menagerie.App;
using Menagerie.Engine;

namespace Menagerie.Tests.App;

/// <summary>What the README promises a newcomer: its example script passes as written, and the help lists everything.</summary>
[Collection(ProcessWide.Name)]
public class ReadmeTests : IDisposable
{
    readonly string _dir = WindowRun.TempDir("readme");
    /// <summary>
    /// Field initialisers run before the constructor body, so this keeps the value from before it
    /// is turned off.
    /// </summary>
    readonly bool _console = Log.ToConsole;

    public ReadmeTests() { Log.ToConsole = false; }

    public void Dispose()
    {
        Log.ToConsole = _console;
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    string ExampleScript()
    {
        var path = Path.Combine(_dir, "first.txt");
        File.WriteAllText(path, AppProcess.ReadmeBlock("### Input scripts"));
        return path;
    }

    [Fact]
    public void TheReadmeExampleScriptPassesHeadlessAsWritten()
    {
        var script = ExampleScript();
        Assert.Contains("wait-until-scene Privacy", File.ReadAllText(script));
        var code = Program.Main(["--headless", "--data-dir", Path.Combine(_dir, "data"), "--script", script]);
        var log = File.ReadAllLines(Path.Combine(_dir, "data", "menagerie.log"));
        // On failure the message shows just the script's own log lines.
        Assert.True(code == 0, string.Join("\n", log.Where(l => l.StartsWith("script line", StringComparison.Ordinal))));
        Assert.Contains("Scene loaded: BattleStage_Forest", log);
    }

    [Fact]
    [Trait("Category", "Window")]
    public void TheReadmeExampleScriptPassesInTheWindowAndWritesItsScreenshot()
    {
        WindowRun.RequireDisplay();
        var script = ExampleScript();
        // Run where the reader would, so the script's relative screenshot lands in the working folder.
        var run = AppProcess.Run(_dir, ["--data-dir", "data", "--script", "first.txt"]);
        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.True(Picture.Load(Path.Combine(_dir, "menu.png")).DistinctColours() > 20, "the menu screenshot should show the menu");
    }

    [Fact]
    public void TheConsentLinesTheReadmeCountsAreTheOnesThatPassTheScreen()
    {
        var readme = AppProcess.Readme();
        // Blank lines and # comments are dropped, so the count below covers commands alone.
        var lines = AppProcess.ReadmeBlock("### Input scripts").Split('\n').Where(l => l.Length > 0 && !l.StartsWith('#')).ToList();
        var first = lines.FindIndex(l => l.StartsWith("wait-until-scene MainMenu", StringComparison.Ordinal));
        // The index of the MainMenu wait equals the number of commands before it; with five before
        // it, first is 5 and word 4 is "five". The line break is part of the text looked for, so
        // rewrapping that README sentence fails the test.
        Assert.Contains(new[] { "one", "two", "three", "four", "five", "six", "seven" }[first - 1] + " lines at the\ntop of the example", readme.Replace("\r\n", "\n"));
        Assert.Equal(AppRunTests.PassConsent, string.Join("\n", lines.Take(first)) + "\n");
    }

    [Fact]
    public void HelpAndReadmeListEveryOptionAndEveryScriptCommand()
    {
        var readme = AppProcess.Readme();
        var help = AppOptions.Usage;
        foreach (var (verb, _, _) in InputScript.Commands)
        {
            Assert.Matches($@"(?m)^\s+{verb}\b", help);
            // There is no closing backtick in the pattern, since arguments may follow the verb.
            Assert.Contains($"`{verb}", readme);
        }
        // Every option the parser knows is in the help and in the README's table.
        var options = System.Text.RegularExpressions.Regex.Matches(File.ReadAllText(SourceOf("src/App/AppOptions.cs")), "case \"(--[a-z-]+)\"")
            .Select(m => m.Groups[1].Value).ToList();
        // Without a minimum, a pattern that stopped matching would leave the loop empty and the
        // test green.
        Assert.True(options.Count >= 13, string.Join(" ", options));
        foreach (var option in options)
        {
            Assert.Matches($@"(?m)^\s+{option}\b", help);
            // A space or closing backtick must follow, so a longer option cannot stand in for a
            // shorter one.
            Assert.Matches($@"(?m)^\| `{option}[ `]", readme);
        }
    }

    [Fact]
    public void CheckingTheDataLeavesTheLogOfTheLastRun()
    {
        // The README calls menagerie.log the log of the last run: a data check must not wipe it.
        var data = Path.Combine(_dir, "data");
        Directory.CreateDirectory(data);
        var log = Path.Combine(data, "menagerie.log");
        File.WriteAllText(log, "Scene loaded: MainMenu\n");
        var output = Console.Out;
        try
        {
            Console.SetOut(TextWriter.Null);
            Assert.Equal(0, Program.Main(["--check-data", "--data-dir", data]));
        }
        finally { Console.SetOut(output); }
        Assert.Equal("Scene loaded: MainMenu\n", File.ReadAllText(log));
    }

    static string SourceOf(string relative)
    {
        // Climbs from the test binaries towards the root until the relative path exists, so the
        // tests must run inside the source tree.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var path = Path.Combine(dir.FullName, relative);
            if (File.Exists(path)) return path;
        }
        throw new FileNotFoundException(relative);
    }
}
