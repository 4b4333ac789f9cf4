/*
 * Parses the command line, answers a usage error with status 2 and a help request with status 0,
 * and otherwise returns the status of GameApp.Run.
 */
namespace Menagerie.App;

public static class Program
{
    public static int Main(string[] args)
    {
        AppOptions options;
        try { options = AppOptions.Parse(args); }
        catch (UsageException e)
        {
            Console.Error.WriteLine($"Menagerie: {e.Message}");
            Console.Error.WriteLine(AppOptions.Usage);
            return 2;
        }
        if (options.Help)
        {
            Console.WriteLine(AppOptions.Usage);
            return 0;
        }
        return GameApp.Run(options);
    }
}
