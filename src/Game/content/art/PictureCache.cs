using System.Security.Cryptography;
using System.Text;
using Menagerie.Engine;

namespace Menagerie.Game;

/// <summary>
/// The generated pictures kept as files in the data folder, so a later start reads a portrait instead of rendering
/// and painting it again. Each file starts with a line naming its recipe (the game's build, the data files, the
/// picture's name, kind and subject, and whether it was rendered from the model or painted), its size and the
/// checksum of its pixels; a file from another recipe, cut short or failing its checksum is reported and the picture
/// is made again and rewritten. A cache that cannot be written is reported once and the game goes on without it.
/// </summary>
public static class PictureCache
{
    public const string FolderName = "PictureCache";
    const string Header = "menagerie-picture";

    static readonly object Gate = new();
    static string? _folder;
    static string? _fingerprint;
    static bool _writeFailed;

    /// <summary>Where the pictures are kept; null (the default) makes every picture afresh and keeps nothing.</summary>
    public static string? Folder
    {
        get { lock (Gate) return _folder; }
        set { lock (Gate) { _folder = value; _fingerprint = null; _writeFailed = false; } }
    }

    /// <summary>The picture of <paramref name="entry"/>: from the cache when it holds this very recipe, else made (and kept).</summary>
    public static Texture2D LoadOrMake(ArtEntry entry)
    {
        var folder = Folder;
        if (folder == null) return entry.Make();
        var rendered = OffscreenRenderer.Current != null;
        var recipe = Recipe(entry, rendered);
        var path = Path.Combine(folder, rendered ? "rendered" : "painted", FileName(entry.Name));
        var cached = TryLoad(path, recipe, entry.Name, out var problem);
        if (cached != null) return cached;
        if (problem != null) Log.Info($"Picture cache {path}: {problem}; making the picture again.");
        var tex = entry.Make();
        Save(path, recipe, tex);
        return tex;
    }

    /// <summary>The cached picture, or null with the reason (null reason: not cached yet).</summary>
    public static Texture2D? TryLoad(string path, string recipe, string name, out string? problem)
    {
        problem = null;
        if (!File.Exists(path)) return null;
        try
        {
            var bytes = File.ReadAllBytes(path);
            var end = Array.IndexOf(bytes, (byte)'\n');
            if (end < 0) { problem = "it has no header line"; return null; }
            var head = Encoding.ASCII.GetString(bytes, 0, end).Split(' ');
            if (head.Length != 5 || head[0] != Header) { problem = "it is not a picture of this game"; return null; }
            if (head[1] != recipe) { problem = "it was made from another recipe"; return null; }
            if (!int.TryParse(head[2], out var w) || !int.TryParse(head[3], out var h) || w <= 0 || h <= 0 || w > 4096 || h > 4096)
            {
                problem = $"its size '{head[2]} x {head[3]}' is not a picture size";
                return null;
            }
            var pixels = bytes.AsSpan(end + 1);
            if (pixels.Length != w * h * 4) { problem = $"it holds {pixels.Length} bytes of pixels, not {w * h * 4}"; return null; }
            if (Checksum(pixels) != head[4]) { problem = "its pixels do not match their checksum"; return null; }
            var tex = new Texture2D(w, h) { Name = name };
            pixels.CopyTo(tex.Pixels);
            tex.Apply();
            return tex;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = e.Message;
            return null;
        }
    }

    static void Save(string path, string recipe, Texture2D tex)
    {
        var temp = $"{path}.{Environment.CurrentManagedThreadId}.tmp";
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            using (var f = File.Create(temp))
            {
                f.Write(Encoding.ASCII.GetBytes($"{Header} {recipe} {tex.Width} {tex.Height} {Checksum(tex.Pixels)}\n"));
                f.Write(tex.Pixels);
            }
            // In place at once: a start cut short leaves the old picture or none, never half a new one.
            File.Move(temp, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            try { File.Delete(temp); } catch (Exception d) when (d is IOException or UnauthorizedAccessException) { }
            lock (Gate)
            {
                if (_writeFailed) return;
                _writeFailed = true;
            }
            Log.Error($"Picture cache {Path.GetDirectoryName(path)} could not be written ({e.Message}); the pictures will be made again next start.");
        }
    }

    /// <summary>What the picture is made from: a change to the code, the data files or the entry makes a new one.</summary>
    static string Recipe(ArtEntry entry, bool rendered)
        => Checksum(Encoding.UTF8.GetBytes($"{Fingerprint}\n{entry.Name}\n{entry.Kind}\n{entry.Subject}\n{(rendered ? "rendered" : "painted")}"));

    /// <summary>The game's build and every data file the pictures are named and drawn from.</summary>
    static string Fingerprint
    {
        get
        {
            lock (Gate) return _fingerprint ??= DataFingerprint.Compute();
        }
    }

    /// <summary>A file name safe on every desktop, unique per picture name.</summary>
    static string FileName(string name)
    {
        var safe = new StringBuilder(name.Length);
        foreach (var ch in name) safe.Append(char.IsAsciiLetterOrDigit(ch) || ch is '-' or '_' ? ch : '_');
        if (safe.Length > 60) safe.Length = 60;
        return $"{safe}-{Checksum(Encoding.UTF8.GetBytes(name))[..8]}.pic";
    }

    static string Checksum(ReadOnlySpan<byte> data) => Convert.ToHexStringLower(SHA256.HashData(data));
}
