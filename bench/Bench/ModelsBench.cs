using System.Diagnostics;
using Menagerie.Engine;
using Menagerie.Game;

namespace Menagerie.Bench;

public static partial class BenchRegistry
{
    static partial void RegisterModels() => Program.Add("models", ModelsBench.Run);
}

/// <summary>
/// What the unit and building models cost: reading the recipes and registering the templates (paid at start-up),
/// working out every plan and animator controller (paid on first copy of each model), a first copy of every
/// template, and then copies of a small, a large and a shooting unit. `models [copies]`.
/// </summary>
public static class ModelsBench
{
    public static int Run(string[] args)
    {
        var copies = args.Length > 0 ? int.Parse(args[0]) : 200;
        using var host = new GameHost();
        Log.ToConsole = false;
        GameManager.instance = DataCheck.Analyze().Data;

        var w = Stopwatch.StartNew();
        var book = RecipeBook.LoadShipped();
        UnitModels.Use(book);
        var count = UnitModels.RegisterTemplates();
        var startup = w.Elapsed.TotalMilliseconds;

        w.Restart();
        foreach (var r in book.Models) UnitModels.Plan(r.Template);
        var plans = w.Elapsed.TotalMilliseconds;
        w.Restart();
        UnitModels.Prepare();
        var controllers = w.Elapsed.TotalMilliseconds;

        w.Restart();
        var parts = 0;
        foreach (var r in book.Models)
        {
            var go = Templates.Instantiate(r.Template);
            parts += go.GetComponentsInChildren<MeshRenderer>().Length;
            go.Destroy();
        }
        host.Tick(1 / 60f);
        var first = w.Elapsed.TotalMilliseconds;

        Console.WriteLine($"{count} models, {PartMeshes.CachedCount} distinct part meshes, {parts} parts in all");
        Console.WriteLine($"start-up (recipes read, templates registered): {startup:0.0} ms (with JIT)");
        Console.WriteLine($"every plan: {plans:0.0} ms, every controller: {controllers:0.0} ms, first copy of every template: {first:0.0} ms");
        foreach (var name in new[] { "Unit/Animal/FieldMouse", "Unit/Animal/Mammoth", "Unit/Human/BattleTank" })
        {
            // Copies in board-sized batches, each batch cleared before the next, as a stage lays out its units.
            var made = 0.0;
            for (var i = 0; i < copies; i += 10)
            {
                w.Restart();
                var batch = Enumerable.Range(0, 10).Select(_ => Templates.Instantiate(name)).ToList();
                made += w.Elapsed.TotalMilliseconds;
                foreach (var go in batch) go.Destroy();
                host.Tick(1 / 60f);
            }
            Console.WriteLine($"{name,-24} {made * 1000.0 / copies,8:0} µs per copy over {copies}");
        }
        return 0;
    }
}
