using Menagerie.Engine;
using Menagerie.Game;

namespace Menagerie.Tests.Core;

public class LoadingSceneTests : IDisposable
{
    readonly GameHost _host = new();
    public void Dispose() => _host.Dispose();

    void Register(int buildSteps)
    {
        _host.Scenes.Register(LoadingSceneManager.SceneName, LoadingSceneBuilder.Build);
        _host.Scenes.Register("Target", s => Steps(buildSteps));
        static IEnumerable<float> Steps(int n)
        {
            for (var i = 0; i < n; i++)
            {
                new GameObject("piece" + i);
                yield return (i + 1f) / n;
            }
        }
    }

    /// <summary>Runs until the target scene is shown; returns the bar's value after each frame.</summary>
    List<float> RunLoad()
    {
        LoadingSceneManager.LoadScene("Target");
        Assert.Equal(LoadingSceneManager.SceneName, _host.Scenes.ActiveSceneName);
        var slider = GameObject.FindObjectOfType<LoadingSceneManager>()!.TargetSlider!;
        var bars = new List<float>();
        for (var frame = 0; frame < 2000 && _host.Scenes.ActiveSceneName != "Target"; frame++)
        {
            _host.Tick(1 / 60f);
            bars.Add(slider.Value); // the value drawn in this frame (read even after the switch)
        }
        Assert.Equal("Target", _host.Scenes.ActiveSceneName);
        return bars;
    }

    [Theory]
    [InlineData(1)]    // done before the first wait is over
    [InlineData(30)]   // spread over half a second
    [InlineData(200)]  // a long load the bar keeps chasing
    public void TheBarNeverGoesBackNeverPassesOneAndIsFullBeforeTheSceneShows(int buildSteps)
    {
        Register(buildSteps);
        var bars = RunLoad();
        for (var i = 1; i < bars.Count; i++) Assert.True(bars[i] >= bars[i - 1], $"bar went back at frame {i}: {bars[i - 1]} -> {bars[i]}");
        Assert.All(bars, b => Assert.InRange(b, 0f, 1f));
        Assert.Equal(1f, bars[^1]);
        // It eased: several distinct values on the way up.
        Assert.True(bars.Distinct().Count() >= 5, "the bar should ease, not jump: " + string.Join(",", bars.Distinct()));
    }

    [Fact]
    public void TheLoadingSceneIsLeftForTheTargetAndItsObjectsAreGone()
    {
        Register(3);
        RunLoad();
        Assert.Null(GameObject.Find("LoadingSceneManager"));
        Assert.NotNull(GameObject.Find("piece2"));
        Assert.Equal("Target", LoadingSceneManager.TargetScene);
    }
}
