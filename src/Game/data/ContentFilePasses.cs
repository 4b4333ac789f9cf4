using Menagerie.Engine;

namespace Menagerie.Game;

/// <summary>Reads one file of the data folder for a pass; a missing file is a problem of its own.</summary>
internal static class ContentFile
{
    public static (string File, string Text)? Read(string resource, string expected, DataProblems problems)
    {
        var full = Resources.FindFile(resource);
        if (full == null)
        {
            problems.Add(resource + ".json", 1, 1, $"the file is missing from {Resources.Root}: found nothing, expected {expected}");
            return null;
        }
        return (DesignerDataLoader.RelativeName(full), System.IO.File.ReadAllText(full));
    }
}

/// <summary>The check of the model file "Content/UnitModels.json": it must parse, and every recipe must build.</summary>
internal static class ModelFilePass
{
    public const string File = RecipeBook.ResourcePath + ".json";

    /// <summary>The recipes, or null (reported) when the file is missing, not JSON or holds a recipe the game cannot build.</summary>
    public static RecipeBook? Run(DataProblems problems)
    {
        if (ContentFile.Read(RecipeBook.ResourcePath, "the rigs and models of every unit and building", problems) is not var (file, text)) return null;
        try { return RecipeBook.Parse(text, file); }
        catch (RecipeException x)
        {
            // Positions are worked out only for a file with a problem, so a sound file is parsed once.
            var root = LocatedJson.Parse(text, out var error);
            if (error is { } e) problems.Add(file, e.Line, e.Column, e.Message);
            else
            {
                var at = x.Path == null ? root! : root!.At(x.Path);
                problems.Add(file, at.Line, at.Column, x.Path == null ? x.Message : $"{x.Path}: {x.Reason}");
            }
            return null;
        }
    }
}

/// <summary>The check of "Sound/AudioSetting.json": volumes, families and the names of the clips.</summary>
internal static class SoundFilePass
{
    public const string File = SoundSettings.ResourcePath + ".json";

    public static SoundSettings? Run(DataProblems problems)
    {
        if (ContentFile.Read(SoundSettings.ResourcePath, "the volumes, families and clip names", problems) is not var (file, text)) return null;
        var root = LocatedJson.Parse(text, out var error);
        if (error is { } e)
        {
            problems.Add(file, e.Line, e.Column, e.Message);
            return null;
        }
        var settings = SoundSettings.Read(text, file, out var errors);
        foreach (var (path, message) in errors)
        {
            var at = root!.At(path);
            problems.Add(file, at.Line, at.Column, message.TrimEnd('.'));
        }
        // Remember where each clip name stands, for the reference pass.
        foreach (var field in SoundSettings.ClipFields)
            Remember(problems, file, root!, $"Clips.{field}");
        foreach (var field in SoundSettings.ClipListFields)
            for (var i = 0; i < settings.ClipLists.GetValueOrDefault(field)?.Count; i++)
                Remember(problems, file, root!, $"ClipLists.{field}[{i}]");
        return errors.Count == 0 ? settings : null;
    }

    static void Remember(DataProblems problems, string file, LocatedJson root, string path)
    {
        var at = root.At(path);
        problems.Locations["AudioSetting." + path] = (file, at.Line, at.Column);
    }
}
