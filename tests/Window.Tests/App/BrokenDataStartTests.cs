/*
 * Copies the game's data to a temp folder, points Resources.Root at the copy and breaks one file
 * in it for each row of Breakages. The game then starts headless inside the test process with its
 * console output captured, and the test compares exit code, log, console and save with what a
 * refused start should leave. xUnit builds a new instance, and so a new copy, for every row, which
 * keeps one breakage from reaching the next. Dispose puts the shared settings back.
 */
using Menagerie.App;
using Menagerie.Engine;

namespace Menagerie.Tests.App;

/// <summary>
/// A start on a broken copy of the data, one broken file of each kind at a time: the game refuses to start, names
/// the place in the log and on the console, builds nothing, writes no save, and shows no stack trace.
/// </summary>
[Collection(ProcessWide.Name)]
public sealed class BrokenDataStartTests : IDisposable
{
    readonly string _dir = Path.Combine(Path.GetTempPath(), "menagerie-broken-" + Guid.NewGuid().ToString("N")[..8]);
    /// <summary>
    /// Read before the constructor changes the root; it is both the source of the copy and the
    /// value Dispose restores.
    /// </summary>
    readonly string _original = Resources.Root;
    readonly bool _console = Log.ToConsole;

    public BrokenDataStartTests()
    {
        var copy = Path.Combine(_dir, "Resources");
        foreach (var f in Directory.GetFiles(_original, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(copy, Path.GetRelativePath(_original, f));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(f, target);
        }
        Resources.Root = copy;
    }

    public void Dispose()
    {
        Resources.Root = _original;
        Log.ToConsole = _console;
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    /// <summary>
    /// These two stand in the "from" column in place of text to search for; "to" is then ignored.
    /// </summary>
    const string Truncate = "<truncate>";
    const string Delete = "<delete>";

    /// <summary>
    /// A row holds the file, the text to find, its replacement and how the log line must begin.
    /// Where the place is pinned down it is line and column counted from 1: UnitLv is the third
    /// heading of the first line, hence ":1:3:". Shorter endings leave the exact place open.
    /// </summary>
    public static TheoryData<string, string, string, string> Breakages => new()
    {
        { "0.StageData/QZ_DB_STAGE - MAIN_STAGE.csv", "Stage,World,UnitLv", "Stage,World,UnitLvl", "0.StageData/QZ_DB_STAGE - MAIN_STAGE.csv:1:3:" },
        { "2.UnitData/QZ_DB - ANIMAL_UNIT.csv", ",0.77,Dasher", ",0.77,Flyer", "2.UnitData/QZ_DB - ANIMAL_UNIT.csv:3:16:" },
        { "1.GridData/QZ_DB_GRID - MAIN_GRID.csv", "Stage,3\n.,", "Stage,3\n#9_9,", "1.GridData/QZ_DB_GRID - MAIN_GRID.csv:35:1:" },
        { "4.DesignerData/UnitGameDataList.json", "\"Unit/Animal/Rabbit\"", "\"Unit/Animal/Rabbbit\"", "4.DesignerData/UnitGameDataList.json:14:" },
        { "4.DesignerData/BuildingList.json", "\"Building/BearTrap\"", "\"Building/BearTrapp\"", "4.DesignerData/BuildingList.json:" },
        { "4.DesignerData/GameSetting.json", "\"MaxStatusLv\": 30,", "\"MaxStatusLv\": 30", "4.DesignerData/GameSetting.json:" },
        { "4.DesignerData/DevelopmentSettings.json", "\"TaretGrid\": 0", "\"TaretGrid\": 9", "4.DesignerData/DevelopmentSettings.json:" },
        { "4.DesignerData/ServiceSettings.json", "\"RewardedSeconds\": 15", "\"RewardedSeconds\": -1", "4.DesignerData/ServiceSettings.json:" },
        { "Content/UnitModels.json", "\"SingleAttack\"", "\"Die\"", "Content/UnitModels.json:" },
        { "Content/UnitModels.json", Truncate, "", "Content/UnitModels.json:" },
        { "Content/UnitModels.json", Delete, "", "Content/UnitModels.json:1:1: the file is missing" },
        { "Sound/AudioSetting.json", "\"MusicVolume\": 0.45,", "\"MusicVolume\": 0.45", "Sound/AudioSetting.json:" },
        { "Sound/AudioSetting.json", "\"music/battle\"", "\"music/batle\"", "Sound/AudioSetting.json:" },
    };

    [Theory]
    [MemberData(nameof(Breakages))]
    public void A_start_on_a_broken_file_is_refused_cleanly(string file, string from, string to, string where)
    {
        // Resources.Root is already the copy here, so the real data is never edited.
        var path = Path.Combine(Resources.Root, file);
        var text = File.ReadAllText(path);
        if (from == Delete) File.Delete(path);
        else if (from == Truncate) File.WriteAllText(path, text[..(text.Length / 2)]);
        else
        {
            // If the data changes and no longer holds the text, the row fails here instead of
            // starting the game on an unbroken file.
            Assert.Contains(from, text);
            // Replaces only the first occurrence, so each row makes a single break at a known
            // place.
            var at = text.IndexOf(from, StringComparison.Ordinal);
            File.WriteAllText(path, text[..at] + to + text[(at + from.Length)..]);
        }
        // Output and error share one writer, so the checks below accept the message on either
        // stream.
        var console = new StringWriter();
        var (stdout, stderr) = (Console.Out, Console.Error);
        // Log lines have to reach the console for this test; Dispose later restores the value
        // found at the start.
        Log.ToConsole = true;
        Console.SetOut(console);
        Console.SetError(console);
        int code;
        try { code = Program.Main(["--headless", "--data-dir", _dir, "--frames", "60"]); }
        finally
        {
            Console.SetOut(stdout);
            Console.SetError(stderr);
            Log.ToConsole = false;
        }

        Assert.Equal(1, code);
        var log = File.ReadAllLines(Path.Combine(_dir, "menagerie.log"));
        var shown = console.ToString();
        Assert.Contains(log, l => l.StartsWith(where, StringComparison.Ordinal));
        // The log check above wants a line that begins with the place, while here it may stand
        // anywhere in the captured text.
        Assert.Contains(where, shown);
        Assert.Contains(log, l => l.Contains("the game cannot start"));
        Assert.DoesNotContain(log, l => l.StartsWith("Scene loaded: ", StringComparison.Ordinal));
        Assert.False(File.Exists(Path.Combine(_dir, "SaveFolder", "SaveFile.txt")));
        // Goes through each log line and the whole console text. "   at " is how .NET begins a
        // stack frame, and "Exception" catches the type names.
        foreach (var text2 in log.Append(shown))
        {
            Assert.DoesNotContain("   at ", text2);
            Assert.DoesNotContain("Exception", text2);
        }
    }
}
