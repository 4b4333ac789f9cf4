namespace Menagerie.Game;

/// <summary>
/// Remembers in the data folder that the shipped data passed the data check, so a later start with the very same
/// build and data files skips the full check; any change to either runs it again. Only a clean check is remembered.
/// </summary>
public static class DataCheckStamp
{
    public const string FileName = "datacheck.ok";

    public static IReadOnlyList<DataProblem> Run(string dataFolder)
    {
        var path = Path.Combine(dataFolder, FileName);
        var fingerprint = DataFingerprint.Compute();
        try
        {
            if (File.Exists(path) && File.ReadAllText(path).Trim() == fingerprint) return [];
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        var problems = DataCheck.Run();
        if (problems.Count == 0)
        {
            try
            {
                Directory.CreateDirectory(dataFolder);
                File.WriteAllText(path + ".tmp", fingerprint);
                File.Move(path + ".tmp", path, overwrite: true);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
        else
        {
            try { File.Delete(path); } catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
        return problems;
    }
}
