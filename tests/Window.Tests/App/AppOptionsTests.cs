/*
 * Checks how the command line becomes AppOptions, and that Program.Main turns a bad one into an
 * exit status.
 */
using Menagerie.App;

namespace Menagerie.Tests.App;

public class AppOptionsTests
{
    [Fact]
    public void EveryOptionIsRead()
    {
        var o = AppOptions.Parse(["--data-dir", "D", "--size", "600x1000", "--seed", "-7", "--headless", "--frames", "600",
            "--screenshot", "s.png", "--script", "a.txt", "--scene", "PhysicsDemo", "--dev"]);
        Assert.Equal("D", o.DataDir);
        Assert.Equal((600, 1000), (o.Width, o.Height));
        // The seed may be negative, so a value starting with a single dash is still taken as a
        // value.
        Assert.Equal(-7, o.Seed);
        Assert.True(o.Headless && o.Dev);
        Assert.Equal(600, o.Frames);
        Assert.Equal(("s.png", "a.txt", "PhysicsDemo"), (o.Screenshot, o.Script, o.Scene));
    }

    [Theory]
    [InlineData("--bogus")]
    [InlineData("--size", "600")]
    [InlineData("--size", "0x100")]
    [InlineData("--size", "axb")]
    [InlineData("--frames", "0")]
    [InlineData("--frames", "ten")]
    [InlineData("--seed", "1.5")]
    [InlineData("--data-dir")]
    [InlineData("--script", "--headless")]
    public void BadCommandLinesAreUsageErrors(params string[] args)
    {
        var e = Assert.Throws<UsageException>(() => AppOptions.Parse(args));
        // The message must name the option at fault. In the last case --headless is not swallowed
        // as the script's path, so --script is reported as lacking one.
        Assert.Contains(args[0], e.Message);
    }

    [Fact]
    public void BadOptionsExitWithStatusTwo()
    {
        // Status 2 marks a usage error, while asking for help counts as success.
        Assert.Equal(2, Program.Main(["--frames", "x"]));
        Assert.Equal(0, Program.Main(["--help"]));
    }
}
