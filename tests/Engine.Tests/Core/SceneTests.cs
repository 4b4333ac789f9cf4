/*
 * Checks scene loading through the host's Scenes, at once and in the background, and object trees
 * made from templates. Builders are registered by name and create their objects when that scene is
 * loaded. A background load builds the new scene over several frames, then swaps it in when
 * activation is allowed. The tests advance the host and look at the active scene name,
 * GameObject.Find and the hooks in the journal shared through Recorder, which the constructor
 * clears.
 */
using Menagerie.Engine;

namespace Menagerie.Tests.Core;

public class SceneTests : IDisposable
{
    readonly GameHost _host = new();
    public SceneTests() => Recorder.Journal.Clear();
    public void Dispose() => _host.Dispose();

    [Fact]
    public void LoadingReplacesTheSceneAndSurvivorsStay()
    {
        _host.Scenes.Register("A", s => { new GameObject("inA").AddComponent<Recorder>().Label = "a"; });
        _host.Scenes.Register("B", s => { new GameObject("inB"); });
        var loaded = new List<string>();
        _host.Scenes.SceneLoaded += s => loaded.Add(s.Name);

        // Called outside a frame, the load is complete on return, so objects created next belong
        // to scene A.
        _host.Scenes.LoadScene("A");
        var keeper = new GameObject("keeper");
        // Exempts the object from the clearing of scene A; the loader below has no such mark.
        EngineObject.DontDestroyOnLoad(keeper);
        Assert.Equal("A", _host.Scenes.ActiveSceneName);

        // Inside a frame the load happens at the frame's end.
        var loader = new GameObject("loader").AddComponent<LoadOnUpdate>();
        loader.Target = "B";
        _host.Tick(1 / 60f);
        Assert.Equal("B", _host.Scenes.ActiveSceneName);
        Assert.Null(GameObject.Find("inA"));
        Assert.NotNull(GameObject.Find("inB"));
        Assert.NotNull(GameObject.Find("keeper"));
        Assert.Contains("a.OnDestroy", Recorder.Journal);
        Assert.Equal(new[] { "A", "B" }, loaded);
    }

    sealed class LoadOnUpdate : Component
    {
        public string Target = "";
        /// <summary>
        /// Switches itself off so that the load is requested only once.
        /// </summary>
        protected internal override void Update() { GameHost.Require().Scenes.LoadScene(Target); Enabled = false; }
    }

    [Fact]
    public void BackgroundLoadHoldsAtNinetyPercentUntilActivationIsAllowed()
    {
        _host.Scenes.Register("Small", s => new GameObject("x"));
        _host.Scenes.Register("Big", BuildBig);
        _host.Scenes.LoadScene("Small");
        var op = _host.Scenes.LoadSceneAsync("Big");
        // Set before the first tick, so the load cannot activate before the test looks at it.
        op.AllowSceneActivation = false;
        var seen = new List<float>();
        for (var i = 0; i < 20; i++) { _host.Tick(1 / 60f); seen.Add(op.Progress); }

        Assert.Equal(0.9f, op.Progress);
        Assert.False(op.IsDone);
        Assert.Equal("Small", _host.Scenes.ActiveSceneName);
        // Pairs each reading with the next one; equal neighbours are fine, as progress rests at
        // 0.9.
        Assert.True(seen.Zip(seen.Skip(1)).All(p => p.Second >= p.First), "progress never goes back");
        Assert.Contains(seen, p => p > 0f && p < 0.9f); // the build was spread over frames
        Assert.Empty(Recorder.Journal); // nothing in the new scene woke up yet

        op.AllowSceneActivation = true;
        _host.Tick(1 / 60f);
        Assert.True(op.IsDone);
        Assert.Equal(1f, op.Progress);
        Assert.Equal("Big", _host.Scenes.ActiveSceneName);
        // The label is set after AddComponent, so "big.Awake" shows that Awake waited for
        // activation.
        Assert.Equal(4, Recorder.Journal.Count(j => j == "big.Awake"));
    }

    /// <summary>
    /// Each yield reports the built share, 0.25 up to 1, and lets the loader pause there until a
    /// later frame.
    /// </summary>
    static IEnumerable<float> BuildBig(Scene s)
    {
        for (var i = 0; i < 4; i++)
        {
            new GameObject("part" + i).AddComponent<Recorder>().Label = "big";
            yield return (i + 1) / 4f;
        }
    }

    [Fact]
    public void APlainBuilderLoadedInTheBackgroundBuildsIntoTheNewSceneNotTheCurrentOne()
    {
        _host.Scenes.Register("Loading", s => new GameObject("Bar"));
        // This builder has no yields, so it creates everything in one go while "Loading" is still
        // the active scene.
        _host.Scenes.Register("Menu", s => new GameObject("Title"));
        _host.Scenes.LoadScene("Loading");
        var op = _host.Scenes.LoadSceneAsync("Menu");
        _host.RunUntil(() => op.IsDone, 1f);
        Assert.Equal("Menu", _host.Scenes.ActiveSceneName);
        Assert.NotNull(GameObject.Find("Title"));
        Assert.Null(GameObject.Find("Bar"));
        // A few more frames make sure that clearing the old scene does not take the new object
        // with it.
        _host.Run(5);
        Assert.NotNull(GameObject.Find("Title"));
    }

    [Fact]
    public void TemplatesMakeFreshTrees()
    {
        // The factory runs anew for each Instantiate, so the two trees share no objects.
        var t = new Template("Unit", parent =>
        {
            var root = new GameObject("Unit", parent);
            new GameObject("Body", root.Transform);
            return root;
        });
        var holder = new GameObject("holder");
        var a = t.Instantiate(holder.Transform);
        var b = t.Instantiate(holder.Transform);
        Assert.NotSame(a, b);
        Assert.Equal(2, holder.Transform.ChildCount);
        Assert.NotNull(b.Transform.Find("Body"));
    }
}
