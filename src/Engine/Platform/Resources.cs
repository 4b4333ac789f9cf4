namespace Menagerie.Engine;

/// <summary>
/// Text resources shipped beside the binary under "Resources/", named by a path without extension
/// ("2.UnitData/QZ_DB - ANIMAL_UNIT").
/// </summary>
public static class Resources
{
    static readonly string[] Extensions = [".csv", ".txt", ".json", ""];

    /// <summary>The folder that holds the resources (tests point it at fixtures).</summary>
    public static string Root { get => EngineState.Current.Application.ResourcesRoot; set => EngineState.Current.Application.ResourcesRoot = value; }

    /// <summary>The file of a resource path, or null if there is none. Paths cannot leave the resource folder.</summary>
    public static string? FindFile(string path)
    {
        if (string.IsNullOrWhiteSpace(path) || Path.IsPathRooted(path)) return null;
        var root = Path.GetFullPath(Root);
        foreach (var ext in Extensions)
        {
            var full = Path.GetFullPath(Path.Combine(root, path + ext));
            if (!full.StartsWith(root + Path.DirectorySeparatorChar, StringComparison.Ordinal)) return null;
            if (File.Exists(full)) return full;
        }
        return null;
    }

    public static bool Exists(string path) => FindFile(path) != null;

    /// <summary>The text of a resource, or null if it is missing.</summary>
    public static string? LoadText(string path)
    {
        var f = FindFile(path);
        return f == null ? null : File.ReadAllText(f);
    }
}
