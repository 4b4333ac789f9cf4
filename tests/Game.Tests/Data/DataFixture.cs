using Menagerie.Engine;
using Menagerie.Game;

namespace Menagerie.Tests.Data;

/// <summary>
/// A host with a game manager on an inactive object (so no start-up runs), its settings component, and a resource
/// folder of its own that tests fill with small files. The shipped resource folder is restored afterwards.
/// </summary>
public sealed class DataFixture : GameTestBase
{
    public static readonly string ShippedRoot = ShippedResources;

    public readonly GameManager Gm;
    public readonly GameSetting Gs;
    public readonly string Root;

    public DataFixture(bool copyShipped = false) : base("data-save")
    {
        Root = TempFolder("data");
        if (copyShipped) CopyDirectory(ShippedRoot, Root);
        Resources.Root = Root;
        var go = new GameObject("GameManager");
        go.SetActive(false);
        Gm = go.AddComponent<GameManager>();
        Gs = go.AddComponent<GameSetting>();
        Gm.gs = Gs;
    }

    /// <summary>Writes a resource file (path relative to the resource folder, with extension).</summary>
    public void Write(string relativePath, string text)
    {
        var full = Path.Combine(Root, relativePath);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllText(full, text);
    }

    public string Read(string relativePath) => File.ReadAllText(Path.Combine(Root, relativePath));

    /// <summary>Replaces the first occurrence of <paramref name="from"/> in a resource file.</summary>
    public void Edit(string relativePath, string from, string to)
    {
        var text = Read(relativePath);
        var at = text.IndexOf(from, StringComparison.Ordinal);
        Assert.True(at >= 0, $"'{from}' is not in {relativePath}");
        Write(relativePath, text[..at] + to + text[(at + from.Length)..]);
    }

    public static List<Dictionary<string, object>> Table(string text) => CSVReader.Read_Test(text);

    /// <summary>Runs a routine on an active object until it ends (downloads complete in real time).</summary>
    public void RunRoutine(System.Collections.IEnumerator routine, double maxSeconds = 20)
    {
        var runner = new GameObject("Runner").AddComponent<RoutineHost>();
        var co = runner.StartCoroutine(routine);
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (co.IsRunning && clock.Elapsed.TotalSeconds < maxSeconds)
        {
            Host.Tick(1 / 60f);
            Thread.Sleep(1);
        }
        Assert.False(co.IsRunning, "the routine did not finish");
    }

    static void CopyDirectory(string from, string to)
    {
        foreach (var dir in Directory.GetDirectories(from, "*", SearchOption.AllDirectories))
            Directory.CreateDirectory(dir.Replace(from, to));
        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
            File.Copy(file, file.Replace(from, to));
    }
}

/// <summary>An empty component to run routines on.</summary>
public sealed class RoutineHost : Component;
