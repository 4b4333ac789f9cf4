using Menagerie.Engine.Desktop.Rendering;

namespace Menagerie.Tests.Rendering;

/// <summary>How finely the UI's rounded corners are cut (no window needed).</summary>
public class CornerTests
{
    /// <summary>How far inside the arc the middle of each chord lies, for a quarter circle cut into equal chords.</summary>
    static float Sag(float radius, int segments) => radius * (1f - MathF.Cos(MathF.PI / 4f / segments));

    [Theory]
    [InlineData(2f)]
    [InlineData(12f)]
    [InlineData(20f)]
    [InlineData(40f)]
    [InlineData(90f)]
    [InlineData(400f)]
    public void Corners_stay_within_the_error_with_no_segment_to_spare(float radius)
    {
        var n = UiPass.Segments(radius);
        Assert.InRange(n, 4, 24);
        if (n < 24) Assert.True(Sag(radius, n) <= UiPass.CornerError + 1e-4f, $"radius {radius}: {n} segments stray {Sag(radius, n):0.000} px");
        if (n > 4) Assert.True(Sag(radius, n - 1) > UiPass.CornerError, $"radius {radius}: {n - 1} segments would do ({Sag(radius, n - 1):0.000} px)");
    }
}
