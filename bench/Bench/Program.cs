/*
 * Runs one benchmark, picked by name on the command line. Main first has BenchRegistry.RegisterAll
 * call the registration hooks, whose bodies put a name and a run function into the table through
 * Program.Add. It then looks up the first argument, hands the remaining ones to that function and
 * returns its result as the exit status.
 */
namespace Menagerie.Bench;

/// <summary>Benchmarks: `dotnet run -c Release --project bench/Bench -- NAME`.</summary>
public static class Program
{
    static readonly Dictionary<string, Func<string[], int>> Benches = new();

    /// <summary>
    /// Names are matched with their case, and adding a name twice keeps the later function.
    /// </summary>
    public static void Add(string name, Func<string[], int> run) => Benches[name] = run;

    public static int Main(string[] args)
    {
        BenchRegistry.RegisterAll();
        // Registration has to come before this lookup, and the usage text lists whatever it added,
        // sorted.
        if (args.Length == 0 || !Benches.TryGetValue(args[0], out var run))
        {
            Console.Error.WriteLine("usage: Menagerie.Bench NAME [options]; benches: " + string.Join(", ", Benches.Keys.Order()));
            return 2;
        }
        return run(args[1..]);
    }
}

/// <summary>Each bench file adds itself here.</summary>
public static partial class BenchRegistry
{
    /// <summary>
    /// A partial method without a body is dropped together with its call, so a bench's source can
    /// leave the build without breaking RegisterAll.
    /// </summary>
    static partial void RegisterPhysics();
    static partial void RegisterBattle();
    static partial void RegisterBattleSpeed();
    static partial void RegisterEffects();
    static partial void RegisterDesktop();
    static partial void RegisterSounds();
    static partial void RegisterModels();
    static partial void RegisterArt();
    static partial void RegisterMenu();
    static partial void RegisterWindowBattle();
    static partial void RegisterSave();
    static partial void RegisterDataCheck();

    public static void RegisterAll()
    {
        RegisterPhysics();
        RegisterBattle();
        RegisterBattleSpeed();
        RegisterEffects();
        RegisterDesktop();
        RegisterSounds();
        RegisterModels();
        RegisterArt();
        RegisterMenu();
        RegisterWindowBattle();
        RegisterSave();
        RegisterDataCheck();
    }
}
