using System.Diagnostics;
using Menagerie.Engine;
using Menagerie.Game;

namespace Menagerie.Bench;

public static partial class BenchRegistry
{
    static partial void RegisterSave() => Program.Add("save", SaveBench.Run);
}

/// <summary>
/// The cost of saving on every change, on a new record and on a full one (every cell of the board taken, a full bench,
/// every stage won): the frame's check when nothing changed (serialise and compare), the frame's part when something
/// changed (serialise, copy, hand over), and the write itself (temporary file, flush to the disk, backup, rename),
/// which runs off the frame. `save [rounds]`.
/// </summary>
public static class SaveBench
{
    public static int Run(string[] args)
    {
        var rounds = args.Length > 0 ? int.Parse(args[0]) : 400;
        var dir = Path.Combine(Path.GetTempPath(), "menagerie-save-bench-" + Environment.ProcessId);
        using var host = new GameHost(1080, 1920);
        if (!MenuBench.StartToMenu(host, dir)) return 1;
        var gm = GameManager.instance!;
        try
        {
            Measure("new record", gm, rounds);
            Fill(gm);
            Measure("full record", gm, rounds);
        }
        finally
        {
            gm.FlushSave();
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
        return 0;
    }

    static void Fill(GameManager gm)
    {
        var i = gm.player.info;
        for (var r = 0; r < 16; r++)
            for (var c = 0; c < 10; c++)
                i.unitSaveList.Add(new UnitSaveInfo { UnitId = "0_19", GlobalIndex = 0, LocalIndex = 19, BasePosition = new Vector2Int(r, c), Size = Vector2Int.one });
        for (var k = 0; k < gm.GetMaxInventroy(); k++) i.InventIndices.Add("0_12");
        foreach (var u in gm.AnimalUnitList) i.discoveredUnitIndices.Add(u.Unit_ID);
        i.MainStageData.StageNumber = 60;
        for (var k = 0; k < 60; k++) i.MainStageData.isClear[k] = true;
        i.Gold = 123_456_789;
    }

    static void Measure(string name, GameManager gm, int rounds)
    {
        gm.FlushSave();
        gm.SaveIfChanged();
        gm.FlushSave();
        var same = new List<double>();
        var alloc0 = GC.GetAllocatedBytesForCurrentThread();
        for (var k = 0; k < rounds; k++)
        {
            var w = Stopwatch.StartNew();
            gm.SaveIfChanged();
            same.Add(w.Elapsed.TotalMilliseconds);
        }
        var allocPerCheck = (GC.GetAllocatedBytesForCurrentThread() - alloc0) / (double)rounds;

        var changed = new List<double>();
        var writes = new List<double>();
        for (var k = 0; k < rounds / 4; k++)
        {
            gm.player.info.Gold += 1;
            var w = Stopwatch.StartNew();
            gm.SaveIfChanged();
            changed.Add(w.Elapsed.TotalMilliseconds);
            gm.FlushSave();
            writes.Add(w.Elapsed.TotalMilliseconds);
        }
        var bytes = new FileInfo(gm.SaveFilePath).Length;
        Console.WriteLine($"{name} ({bytes / 1024.0:F1} KB): check, unchanged: median {Pct(same, 50):F3} ms, p99 {Pct(same, 99):F3} ms, {allocPerCheck:F0} B allocated");
        Console.WriteLine($"{name}: on the frame when changed: median {Pct(changed, 50):F3} ms, p99 {Pct(changed, 99):F3} ms");
        Console.WriteLine($"{name}: the write off the frame (flushed to the disk): median {Pct(writes, 50):F2} ms, p99 {Pct(writes, 99):F2} ms");
    }

    static double Pct(List<double> v, int p)
    {
        var s = v.Order().ToList();
        return s[Math.Min(s.Count - 1, (int)(s.Count * p / 100.0))];
    }
}
