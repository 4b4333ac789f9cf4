/*
 * Builds one string from the game assembly's module version id and a SHA-256 over the relative
 * path and bytes of each file under Resources.Root, so an edited, renamed, added or removed file
 * gives a different string.
 */
using System.Security.Cryptography;
using System.Text;
using Menagerie.Engine;

namespace Menagerie.Game;

/// <summary>The game's build and the checksum of every shipped data file: what caches made from the data are keyed by.</summary>
public static class DataFingerprint
{
    public static string Compute()
    {
        var sb = new StringBuilder(typeof(DataFingerprint).Assembly.ManifestModule.ModuleVersionId.ToString("N"));
        var root = Resources.Root;
        if (!Directory.Exists(root)) return sb.Append("-no-data").ToString();
        using var sha = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        // Enumeration order is not guaranteed, so the ordinal sort is what makes unchanged files
        // hash the same on each run.
        foreach (var file in Directory.EnumerateFiles(root, "*", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
        {
            sha.AppendData(Encoding.UTF8.GetBytes(Path.GetRelativePath(root, file).Replace('\\', '/') + "\n"));
            try { sha.AppendData(File.ReadAllBytes(file)); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { sha.AppendData(Encoding.UTF8.GetBytes("unreadable " + e.Message)); }
        }
        return sb.Append('-').Append(Convert.ToHexStringLower(sha.GetHashAndReset())).ToString();
    }
}
