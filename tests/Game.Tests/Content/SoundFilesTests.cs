/*
 * Tests sound on disk: the export of every clip as WAV, the decoder's refusal of malformed bytes,
 * and SoundCache, which keeps clips beside a manifest and makes them again when the two disagree.
 * The cache tests use three short tones from Make instead of the full sound set. Each test has a
 * temp folder of its own, which is only a name until something writes there; Dispose removes it.
 */
using System.Text;
using Menagerie.Engine;
using Menagerie.Game;

namespace Menagerie.Tests.Content;

/// <summary>The sounds as files: the WAV export, the WAV reader and the cache in the data folder.</summary>
public class SoundFilesTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so the random suffix gives each case its own
    /// folder and a cache from one cannot satisfy another.
    /// </summary>
    readonly string _dir = Path.Combine(Path.GetTempPath(), "menagerie-sounds-" + Guid.NewGuid().ToString("N")[..8]);

    public void Dispose()
    {
        // Tests that write nothing, such as the bad WAV cases, leave no folder to delete; other
        // failures still surface.
        try { Directory.Delete(_dir, true); } catch (DirectoryNotFoundException) { }
        GC.SuppressFinalize(this);
    }

    static AudioClip Tone(string name, float hz, float seconds = 0.1f)
    {
        var s = new float[(int)(GameSounds.SampleRate * seconds)];
        // Each sample is first rounded to a 16-bit step and scaled back by 32768, so the file
        // format can hold it exactly. Without this, rounding in the file would break the exact
        // comparison after a cache round trip.
        for (var i = 0; i < s.Length; i++) s[i] = WavFile.ToPcm16(0.5f * MathF.Sin(2 * MathF.PI * hz * i / GameSounds.SampleRate)) / 32768f;
        return new AudioClip(name, s, 1, GameSounds.SampleRate);
    }

    /// <summary>
    /// Must match Make in names and order, because the tests compare loaded clips with this array
    /// by position.
    /// </summary>
    static readonly string[] Names = ["music/a", "ui/b", "unit/c"];

    static AudioClip[] Make() => [Tone("music/a", 220f), Tone("ui/b", 440f), Tone("unit/c", 880f)];

    [Fact]
    public void ExportWritesAReadableWavForEveryClip()
    {
        var files = GameSounds.ExportAll(_dir);
        Assert.Equal(GameSounds.Names.Count, files.Count);
        foreach (var clip in GameSounds.Clips)
        {
            var path = Path.Combine(_dir, GameSounds.FileName(clip.Name));
            var bytes = File.ReadAllBytes(path);
            // The header as a plain WAV reader sees it: PCM, mono, the rate, 16 bits, the data size.
            Assert.Equal("RIFF", Encoding.ASCII.GetString(bytes, 0, 4));
            Assert.Equal("WAVE", Encoding.ASCII.GetString(bytes, 8, 4));
            Assert.Equal(1, BitConverter.ToInt16(bytes, 20));
            Assert.Equal(1, BitConverter.ToInt16(bytes, 22));
            Assert.Equal(GameSounds.SampleRate, BitConverter.ToInt32(bytes, 24));
            Assert.Equal(16, BitConverter.ToInt16(bytes, 34));
            // Mono 16-bit audio takes two bytes per sample. Offset 40 is the data size only while
            // a 16-byte format chunk is followed directly by the data chunk, so an extra chunk in
            // between would break these fixed offsets.
            Assert.Equal(clip.Samples * 2, BitConverter.ToInt32(bytes, 40));
            // The RIFF size leaves out the first 8 bytes, which are the tag and the size field
            // itself.
            Assert.Equal(bytes.Length - 8, BitConverter.ToInt32(bytes, 4));
            var back = WavFile.Decode(bytes, path);
            Assert.Equal(GameSounds.DataOf(clip).Samples, back.Samples);
        }
    }

    [Fact]
    public void ExportIntoAFileFailsNamingIt()
    {
        Directory.CreateDirectory(_dir);
        var file = Path.Combine(_dir, "taken");
        File.WriteAllText(file, "x");
        var e = Assert.Throws<IOException>(() => GameSounds.ExportAll(file));
        Assert.Contains(file, e.Message);
        // The failed export must also leave the file in its way untouched.
        Assert.Equal("x", File.ReadAllText(file));
    }

    [Theory]
    [InlineData("")]
    [InlineData("JUNKJUNKJUNKJUNK")]
    [InlineData("8bit")]
    [InlineData("short")]
    [InlineData("nodata")]
    public void BadWavFilesAreRefusedWithTheirName(string kind)
    {
        var good = WavFile.Encode(GameSounds.DataOf(Tone("t", 440f)));
        // Three kinds are recipes applied to a good file: 8 written over the bits per sample, a
        // cut at 100 bytes while the header still declares the full size, and a cut at 36 bytes,
        // just before the data chunk. Other kinds are used literally as the file's bytes.
        byte[] bytes = kind switch
        {
            "8bit" => Patched(good, 34, 8),
            "short" => good[..100],
            "nodata" => good[..36],
            _ => Encoding.ASCII.GetBytes(kind),
        };
        var e = Assert.Throws<InvalidDataException>(() => WavFile.Decode(bytes, "some/file.wav"));
        Assert.StartsWith("some/file.wav: ", e.Message);
    }

    static byte[] Patched(byte[] b, int at, short value)
    {
        // Works on a copy, so the caller's good bytes stay as they were.
        var c = (byte[])b.Clone();
        BitConverter.GetBytes(value).CopyTo(c, at);
        return c;
    }

    [Fact]
    public void ACacheIsWrittenOnceAndReadBackExactly()
    {
        var makes = 0;
        AudioClip[] Counted() { makes++; return Make(); }
        var first = SoundCache.LoadOrMake(_dir, "v1", Names, Counted, out var fromCache1);
        var second = SoundCache.LoadOrMake(_dir, "v1", Names, Counted, out var fromCache2);
        // One call to the maker over two loads shows that the second set came from the files.
        Assert.Equal(1, makes);
        Assert.False(fromCache1);
        Assert.True(fromCache2);
        Assert.Equal(Names, second.Select(c => c.Name));
        for (var i = 0; i < Names.Length; i++)
            Assert.Equal(GameSounds.DataOf(first[i]).Samples, GameSounds.DataOf(second[i]).Samples);
    }

    public static TheoryData<string> Damage() => new() { "truncate", "flip", "delete", "manifest", "version", "missing entry" };

    [Theory]
    [MemberData(nameof(Damage))]
    public void ADamagedOrForeignCacheIsReportedAndMadeAgain(string damage)
    {
        // Writes an intact v1 cache, which each case then spoils in one way.
        SoundCache.LoadOrMake(_dir, "v1", Names, Make, out _);
        var wav = Path.Combine(_dir, GameSounds.FileName("ui/b"));
        var manifest = Path.Combine(_dir, SoundCache.ManifestName);
        switch (damage)
        {
            // Keeps the 44-byte header and only 16 bytes of samples.
            case "truncate": File.WriteAllBytes(wav, File.ReadAllBytes(wav)[..60]); break;
            case "flip":
            {
                var b = File.ReadAllBytes(wav);
                b[^10] ^= 0x40; // one sample changed: still a valid WAV, but not the one cached
                File.WriteAllBytes(wav, b);
                break;
            }
            case "delete": File.Delete(wav); break;
            case "manifest": File.AppendAllText(manifest, "garbage line\n"); break;
            // Nothing on disk changes here; the mismatch comes from asking for v2 below.
            case "version": break;
            case "missing entry": File.WriteAllLines(manifest, File.ReadAllLines(manifest).Where(l => !l.StartsWith("unit/c"))); break;
        }
        var version = damage == "version" ? "v2" : "v1";
        // Asked directly first to get the problem text, which the log must repeat. This call must
        // not repair anything, or the maker would not be counted once below.
        Assert.Null(SoundCache.TryLoad(_dir, version, Names, out var problem));
        Assert.False(string.IsNullOrEmpty(problem));

        var makes = 0;
        var clips = SoundCache.LoadOrMake(_dir, version, Names, () => { makes++; return Make(); }, out var fromCache);
        Assert.Equal((1, false), (makes, fromCache));
        Assert.Equal(Names, clips.Select(c => c.Name));
        Assert.Contains(Log.Lines, l => l.Text.Contains("Sound cache") && l.Text.Contains(problem!));
        // Made again and rewritten: the next start trusts it.
        Assert.NotNull(SoundCache.TryLoad(_dir, version, Names, out var after));
        Assert.Null(after);
    }

    [Fact]
    public void ACacheThatCannotBeWrittenIsReportedAndTheSoundsStillCome()
    {
        Directory.CreateDirectory(_dir);
        var blocked = Path.Combine(_dir, "blocked");
        File.WriteAllText(blocked, "a file where the cache folder should be");
        var clips = SoundCache.LoadOrMake(blocked, "v1", Names, Make, out var fromCache);
        Assert.Equal(3, clips.Length);
        Assert.False(fromCache);
        Assert.Contains(Log.Lines, l => l.Level == Log.Level.Error && l.Text.Contains(blocked));
    }
}
