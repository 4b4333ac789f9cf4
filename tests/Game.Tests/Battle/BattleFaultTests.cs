/*
 * Plays battle-scene situations through a BattleFixture: icons, bench drags, refused buttons, the
 * ad after a battle and pausing. A test sets up the player's record first, then calls Enter to
 * load the scene, places units, acts, and runs frames before it asserts. Input goes mostly through
 * simulated pointer presses and drags, so what lies on top at a point matters. Two tests also
 * replace static services or settings, or pause the host, so clean-up must put the shared state
 * back.
 */
using Menagerie.Engine;
using Menagerie.Game;

namespace Menagerie.Tests.Battle;

/// <summary>Faults a new player met in the battle scene, played through the pointer.</summary>
public class BattleFaultTests : IDisposable
{
    readonly BattleFixture _f = new();
    /// <summary>
    /// Captured when the test instance is built, before a test body can replace the static service,
    /// so Dispose can restore it.
    /// </summary>
    readonly IAdService _oldAds = GameManager.AdService;

    public void Dispose()
    {
        // The ad service and service settings are static and outlive this instance; left changed,
        // they would leak into later tests.
        GameManager.AdService = _oldAds;
        ServiceSettings.Reset();
        _f.Dispose();
    }

    GridManager G => _f.Grid;
    const string Main = "CanvasCom/Canvas/MainPanel/";

    /// <summary>A press and release at an object's place on the screen, whatever lies on top there.</summary>
    void ClickAt(string path)
    {
        // Unlike the fixture's Click, which calls the button's Press directly, this sends a
        // pointer press to a screen position, so a covering object can take it.
        var go = GameObject.Find(path) ?? throw new InvalidOperationException($"no active object at {path}");
        var at = EventSystem.ScreenPositionOf(go)!.Value;
        Input.SetPointer(at, true);
        _f.Host.Tick(1 / 60f);
        // Press and release fall in separate ticks, so the game sees a frame with the pointer down
        // and then one with it up.
        Input.SetPointer(at, false);
        _f.Host.Tick(1 / 60f);
    }

    void OpenBench()
    {
        _f.Click(Main + "BottomPanel/InventroyButton");
        // Lets about 36 frames pass before a caller reads the slots' screen positions.
        _f.Run(0.6f);
    }

    Vector2 BenchSlotScreen(int i) => EventSystem.ScreenPositionOf(_f.Ui.InvenSlotList[i].GameObject)!.Value;

    [Fact]
    public void The_battle_bar_shows_the_painted_coin_and_gem_of_every_other_screen()
    {
        GameArt.RegisterAll();
        _f.Enter();
        Assert.Same(SpriteLibrary.Get(Icons.GoldName), GameObject.Find(Main + "CurrencyGrid/Gold/Icon")!.GetComponent<Image>()!.Sprite);
        Assert.Same(SpriteLibrary.Get(Icons.GemName), GameObject.Find(Main + "CurrencyGrid/Gem/Icon")!.GetComponent<Image>()!.Sprite);
        // Assert.Same would also pass if both sides were null, so this proves the gold sprite is
        // really registered.
        Assert.NotNull(SpriteLibrary.Get(Icons.GoldName));
    }

    [Fact]
    public void A_unit_dropped_anywhere_on_the_bench_goes_to_the_bench()
    {
        _f.Info.InventIndices.Add("0_0"); // a bench slot is shown under the drop point
        _f.Enter();
        var a = _f.Place(_f.Animal(2), 8, 4);
        OpenBench();
        // Dropped over the bench's first slot, well below the strip with the hint.
        _f.DragScreen(_f.ScreenOf(a.Transform.Position), BenchSlotScreen(0) + new Vector2(40, 0), 14);
        _f.Host.Tick(1 / 60f);
        Assert.Empty(G.FieldUnitList);
        // Bench entries join the global and local index: the animal of level 2 is "0_2", appended
        // after the "0_0" already there.
        Assert.Equal(new[] { "0_0", "0_2" }, _f.Info.InventIndices);
    }

    [Fact]
    public void A_bench_unit_dragged_onto_a_cell_lands_there_and_an_occupied_cell_keeps_it_on_the_bench()
    {
        _f.Info.InventIndices.AddRange(new[] { "0_2", "0_3" });
        _f.Enter();
        var blocker = _f.Place(_f.Animal(0), 9, 5);
        OpenBench();

        // Slot 0 holds "0_2", the first entry. Once it lands the list shrinks, so the later drags
        // from slot 0 pick up "0_3".
        _f.DragScreen(BenchSlotScreen(0), _f.ScreenOf(G.Grid[6, 3].Transform.Position), 14);
        _f.Host.Tick(1 / 60f);
        var landed = G.FieldUnitList.Single(u => u != blocker);
        Assert.Equal((2, new Vector2Int(6, 3)), (landed.returnData!.LocalIndex, landed.returnData.BasePos));
        Assert.Equal(new[] { "0_3" }, _f.Info.InventIndices);
        // The saved list must match the live board whatever order the units were added in.
        // BasePos.x is the row, and the rows here are 6 and 9, so sorting by it gives one definite
        // order.
        Assert.Equal(BattleFixture.Saved(_f.Info).OrderBy(x => x.Item4.x), _f.Board().OrderBy(x => x.Item4.x));

        // Onto the unit already there: nothing moves and the banner says why.
        _f.DragScreen(BenchSlotScreen(0), _f.ScreenOf(G.Grid[9, 5].Transform.Position), 14);
        Assert.Equal(2, G.FieldUnitList.Count);
        Assert.Equal(new[] { "0_3" }, _f.Info.InventIndices);
        Assert.Equal(GridManager.SpotTakenWarning, _f.Ui.WarningText!.Content);

        // Let go over the bench itself: it stays on the bench; a tap still brings it to a free spot.
        _f.DragScreen(BenchSlotScreen(0), BenchSlotScreen(0) + new Vector2(300, 0), 14);
        Assert.Equal(new[] { "0_3" }, _f.Info.InventIndices);
        ClickAt(_f.Ui.InvenSlotList[0].Transform.GetPath());
        Assert.Empty(_f.Info.InventIndices);
        // The blocker, the unit dropped on row 6 and the one just tapped off the bench.
        Assert.Equal(3, G.FieldUnitList.Count);
    }

    [Theory]
    [InlineData("UnitGenerateButton", GridManager.NotEnoughGoldWarning)]
    [InlineData("AutoMergeButton", GridManager.NoMergeWarning)]
    public void A_refused_recruit_or_merge_shows_the_warning_banner(string button, string message)
    {
        // One setup serves both cases: with no gold the recruit is refused, and with units of
        // levels 0 and 1 the merge finds no pair.
        _f.Info.Gold = 0;
        _f.Info.PlayerSpawnGoldLv = 10; // past the free recruits
        _f.Enter();
        _f.Place(_f.Animal(0), 2, 2);
        _f.Place(_f.Animal(1), 6, 6); // no equal pair
        ClickAt(Main + "BottomPanel/" + button);
        _f.Run(0.4f);
        Assert.Equal(message, _f.Ui.WarningText!.Content);
        // The text alone does not prove the banner is visible, so the alpha resolved for its
        // transform is checked too.
        Assert.True(CanvasGroup.Resolve(_f.Ui.WarningText.Transform).alpha > 0.9f, "the banner should be showing");
        Assert.Single(G.FieldUnitList, u => u.returnData!.LocalIndex == 0);
    }

    [Fact]
    public void The_ad_after_a_battle_takes_the_pointer_and_its_close_button_leads_on_to_the_menu()
    {
        var ads = new LocalAdService();
        ads.Initialize();
        GameManager.AdService = ads;
        // One-second ads let the close button turn up within the two simulated seconds waited for
        // below.
        ServiceSettings.Current = new ServiceSettings { InterstitialSeconds = 1f, RewardedSeconds = 1f };
        _f.Info.ShowScreenAdPossible = true;
        _f.Enter();
        _f.Place(_f.Animal(0), 5, 5);
        _f.Host.Tick(1 / 60f);
        ClickAt(Main + "BottomPanel/BattleButton");
        _f.Run(0.8f);
        // Takes out all enemies so the battle ends in a clear without being fought; the result
        // panel then gets up to six seconds to appear.
        _f.ClearEnemies();
        Assert.True(_f.Host.RunUntil(() => GameObject.Find("CanvasCom/Canvas/StageClearPanel/BackButton") != null, 6f));
        Assert.NotNull(GameObject.Find(AdScreen.CanvasName));

        // The result panel lies under the ad: a press where its button is reaches the ad, not the panel.
        ClickAt("CanvasCom/Canvas/StageClearPanel/BackButton");
        _f.Run(0.2f);
        Assert.NotEqual(GameManager.MainMenuSceneName, _f.Host.Scenes.ActiveSceneName);

        Assert.True(_f.Host.RunUntil(() => GameObject.Find(AdScreen.CloseButtonPath) != null, 2f));
        ClickAt(AdScreen.CloseButtonPath);
        _f.Run(0.1f);
        // The ad canvas must be gone before the same back button is pressed again; this time the
        // press reaches the panel and loads the menu.
        Assert.Null(GameObject.Find(AdScreen.CanvasName));
        Assert.True(Log.Contains(GameManager.InterstitialClosedLog));

        ClickAt("CanvasCom/Canvas/StageClearPanel/BackButton");
        _f.Host.Tick(1 / 60f);
        Assert.Equal(GameManager.MainMenuSceneName, _f.Host.Scenes.ActiveSceneName);
    }

    /// <summary>
    /// The fixture keeps the GameManager's object inactive, so this component calls
    /// PlayerAdRewardCtrl once a frame to keep the boost countdown running during the test.
    /// </summary>
    sealed class BoostClock : Component
    {
        protected override void Update() => GameManager.instance?.PlayerAdRewardCtrl();
    }

    [Fact]
    public void Nothing_moves_or_counts_down_while_the_game_is_in_the_background()
    {
        var boost = _f.Gm.GetPlayerBoostList()[(int)GameManager.BoostType.Hp];
        boost.IsWatched = true;
        boost.CurrentTime = 600f;
        _f.Enter();
        new GameObject("BoostClock").AddComponent<BoostClock>();
        _f.Place(_f.Animal(3), 5, 5);
        _f.Host.Tick(1 / 60f);
        ClickAt(Main + "BottomPanel/BattleButton");
        _f.Run(3f); // the fight is under way
        Assert.True(_f.Stage.BattleStarted);

        var time = Time.time;
        var left = boost.CurrentTime;
        // ToList copies the positions now. A lazy query would read them again after the pause and
        // compare them with themselves.
        var places = _f.Stage.GetAllCharacters().Select(b => b.Transform.Position).ToList();
        _f.Host.SetPaused(true);
        // Still ticks the host for 300 frames, so the exact comparisons below show that the pause
        // held time, boost and units still.
        _f.Run(5f);
        Assert.Equal(time, Time.time);
        Assert.Equal(left, boost.CurrentTime);
        Assert.Equal(places, _f.Stage.GetAllCharacters().Select(b => b.Transform.Position));

        _f.Host.SetPaused(false);
        _f.Run(1f);
        // One second of play should cost about one second of boost. If the five paused seconds
        // were caught up on resume, the difference would be near six and fail.
        Assert.InRange(left - boost.CurrentTime, 0.9f, 1.1f);
        Assert.True(Time.time > time);
    }
}
