/*
 * Checks how AudioClip converts, stores and validates samples, and how AudioClipLibrary creates
 * registered clips on demand. No GameHost is needed, as the tests work on sample data alone.
 */
using Menagerie.Engine;

namespace Menagerie.Tests.Audio;

public class AudioClipTests
{
    [Fact]
    public void Sixteen_bit_samples_are_scaled_to_full_scale_floats()
    {
        // Dividing by 32768 maps 16384 to 0.5 and -32768 to -1, while 32767 stays just below 1.
        // Four values in two channels make 2 samples per channel.
        var clip = AudioClip.FromPcm16("pcm", [16384, -32768, 0, 32767], 2, 22050);
        Assert.Equal(2, clip.Samples);
        Assert.Equal(2 / 22050f, clip.Length, 6);
        var back = new float[4];
        clip.GetData(back, 0);
        Assert.Equal([0.5f, -1f, 0f, 32767 / 32768f], back);
    }

    [Fact]
    public void A_created_clip_is_filled_in_place()
    {
        var clip = AudioClip.Create("made", 4, 1, 8000);
        clip.SetData([0.25f, 0.5f], 2);
        var back = new float[4];
        clip.GetData(back, 0);
        Assert.Equal([0f, 0f, 0.25f, 0.5f], back);
        // Two values from offset 3 would end at 5, past the 4 the clip holds.
        Assert.Throws<ArgumentOutOfRangeException>(() => clip.SetData([1f, 1f], 3));
    }

    /// <summary>
    /// In the fourth row, 5 values cannot be split evenly between 2 channels.
    /// </summary>
    [Theory]
    [InlineData(3, 8000, 6)]
    [InlineData(0, 8000, 6)]
    [InlineData(1, 0, 6)]
    [InlineData(2, 8000, 5)]
    [InlineData(1, 8000, 0)]
    public void Clips_that_cannot_be_played_are_refused(int channels, int rate, int length)
    {
        var ex = Record.Exception(() => new AudioClip("bad", new float[length], channels, rate));
        Assert.IsAssignableFrom<ArgumentException>(ex);
        Assert.Contains("'bad'", ex.Message);
    }

    [Fact]
    public void The_library_makes_lazy_clips_once()
    {
        var made = 0;
        AudioClipLibrary.RegisterLazy("test.lazy", () => { made++; return AudioClip.Create("test.lazy", 10, 1, 8000); });
        Assert.True(AudioClipLibrary.Exists("test.lazy"));
        // Two lookups return one instance, so the factory runs once.
        Assert.Same(AudioClipLibrary.Get("test.lazy"), AudioClipLibrary.Get("test.lazy"));
        Assert.Equal(1, made);
        Assert.Null(AudioClipLibrary.Get("test.nothing"));
    }
}
