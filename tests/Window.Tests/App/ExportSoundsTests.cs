/*
 * Checks the sound export at three levels: the option parser, the export method called directly
 * with its own writers, and the whole program for its exit status. Every test works under a temp
 * path of its own that nothing creates in advance. Dispose removes whatever was made there.
 */
using Menagerie.App;
using Menagerie.Game;

namespace Menagerie.Tests.App;

/// <summary>`--export-sounds DIR` from the command line.</summary>
[Collection(ProcessWide.Name)]
public class ExportSoundsTests : IDisposable
{
    readonly string _dir = Path.Combine(Path.GetTempPath(), "menagerie-export-" + Guid.NewGuid().ToString("N")[..8]);

    public void Dispose()
    {
        // A test that only parses options makes no folder, so deleting finds nothing.
        try { Directory.Delete(_dir, true); } catch (DirectoryNotFoundException) { }
        GC.SuppressFinalize(this);
    }

    [Fact]
    public void TheOptionTakesAFolder()
    {
        Assert.Equal("out/sounds", AppOptions.Parse(["--export-sounds", "out/sounds"]).ExportSounds);
        var e = Assert.Throws<UsageException>(() => AppOptions.Parse(["--export-sounds"]));
        Assert.Contains("--export-sounds", e.Message);
        Assert.Contains("--export-sounds DIR", AppOptions.Usage);
    }

    [Fact]
    public void ExportingWritesEveryClipAndExitsZero()
    {
        // Neither level exists yet, so the export has to create the whole path.
        var target = Path.Combine(_dir, "new", "folder");
        var output = new StringWriter();
        var error = new StringWriter();
        Assert.Equal(0, GameApp.ExportSounds(target, output, error));
        Assert.Equal("", error.ToString());
        Assert.Contains($"{GameSounds.Names.Count} sounds written to {Path.GetFullPath(target)}", output.ToString());
        foreach (var name in GameSounds.Names)
        {
            // Decoding proves more than existence: a file without samples fails too.
            var path = Path.Combine(target, GameSounds.FileName(name));
            Assert.True(WavFile.Decode(File.ReadAllBytes(path), path).Samples.Length > 0, name);
        }
    }

    [Fact]
    public void AFolderThatCannotBeUsedExitsNonZeroWithTheReason()
    {
        Directory.CreateDirectory(_dir);
        var file = Path.Combine(_dir, "a-file");
        File.WriteAllText(file, "");
        var error = new StringWriter();
        Assert.Equal(1, Program.Main(["--export-sounds", file]));
        // Called again directly, because Main takes no writer from which to read the reason.
        Assert.Equal(1, GameApp.ExportSounds(file, TextWriter.Null, error));
        Assert.Contains(file, error.ToString());
        Assert.Contains("not a folder", error.ToString());
    }
}
