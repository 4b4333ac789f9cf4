/*
 * Tests the ad boosts kept by the game manager: starting one, counting it down, its effect on unit
 * stats and its survival across a restart. Watch selects a boost and grants it, and Play runs the
 * host at 60 frames per second while a BoostClock component calls the manager's countdown in each
 * frame. Without that component in the scene no boost time would pass. Time left is read from the
 * player's boost list through B.
 */
using Menagerie.Engine;
using Menagerie.Game;
using static Menagerie.Game.AchieveData;
using static Menagerie.Game.GameManager;

namespace Menagerie.Tests.Progress;

public sealed class BoostTests : IDisposable
{
    readonly ProgressFixture _f = new();

    /// <summary>Runs the manager's per-frame boost countdown, as the manager's own frame does.</summary>
    sealed class BoostClock : Component
    {
        /// <summary>
        /// Null until the constructor assigns it after AddComponent returns, hence the null check
        /// in Update.
        /// </summary>
        public GameManager? Gm;
        protected override void Update() => Gm?.PlayerAdRewardCtrl();
    }

    public BoostTests()
    {
        ProgressData.Fill(_f);
        _f.Gm.PlayerLoad(); // first start
        new GameObject("BoostClock").AddComponent<BoostClock>().Gm = _f.Gm;
    }

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// The enum value is used as the list index, so the order of the list has to match BoostType.
    /// </summary>
    PlayerAdBoost B(BoostType t) => _f.Gm.GetPlayerBoostList()[(int)t];

    void Watch(BoostType t, IProgressPanels? ui = null)
    {
        // GiveBoost takes no boost type, so the choice has to be stored in boostType before the
        // call.
        _f.Gm.boostType = (int)t;
        _f.Gm.GiveBoost(ui);
    }

    void Play(float seconds) => _f.Host.Run((int)Math.Round(seconds * 60), 1f / 60f);

    [Fact]
    public void Watching_an_ad_starts_its_boost_and_counts_the_watch()
    {
        // The first quest is turned into an ad-watching one, so that the watch also raises
        // EntryCount and refreshes the quest panel.
        _f.Gm.QuestList[0].processType = (int)QuestProceeType.VideoAd_Watch;
        var panels = new FakePanels();

        Watch(BoostType.Attack, panels);

        Assert.True(_f.Gm.CheckBoostAd(BoostType.Attack));
        Assert.False(_f.Gm.CheckBoostAd(BoostType.Gold));
        Assert.Equal(600f, B(BoostType.Attack).CurrentTime);
        Assert.Equal(1, _f.Info.quest.EntryCount);
        Assert.Equal(new[] { "QuestPanelUpdate" }, panels.Calls);
        var watch = _f.Info.achieveList[(int)AchieveType.WatchAd];
        Assert.Equal((1, true), (watch.CurrentCount, watch.isAchievementUnlocked));
        Assert.True(Log.Contains("PlayerWatchAd"));
    }

    [Fact]
    public void A_boost_ends_after_600_seconds_of_play_at_normal_speed()
    {
        Watch(BoostType.Gold);
        Play(599);
        Assert.True(_f.Gm.CheckBoostAd(BoostType.Gold));
        // After 35,940 frames about one second is left; the range allows for rounding in the
        // repeated subtraction. Two more seconds overshoot the end, and the time must stop at
        // exactly 0.
        Assert.InRange(B(BoostType.Gold).CurrentTime, 0.5f, 1.5f);
        Play(2f);
        Assert.False(_f.Gm.CheckBoostAd(BoostType.Gold));
        Assert.Equal(0f, B(BoostType.Gold).CurrentTime);
    }

    /// <summary>
    /// The time left is 600 - seconds * timeScale: at half speed, 100 seconds use up 50 and leave
    /// 550, and at 0 the boost stands still.
    /// </summary>
    [Theory]
    [InlineData(1f, 100f, 500f)]
    [InlineData(0.5f, 100f, 550f)]
    [InlineData(0f, 100f, 600f)]
    [InlineData(2f, 100f, 400f)]
    public void Boosts_count_down_in_game_time(float timeScale, float seconds, float left)
    {
        Watch(BoostType.Hp);
        Time.timeScale = timeScale;
        Play(seconds);
        Assert.Equal(left, B(BoostType.Hp).CurrentTime, 0);
    }

    [Fact]
    public void Watching_again_restarts_the_running_boost_at_600_seconds()
    {
        Watch(BoostType.Hp);
        Play(200);
        Watch(BoostType.Hp);
        // The 400 seconds that were left are replaced, not added to, so the result is 600 and not
        // 1000. The achievement still counts both watches.
        Assert.Equal(600f, B(BoostType.Hp).CurrentTime);
        Assert.Single(_f.Gm.GetPlayerBoostList(), b => b.IsWatched);
        Assert.Equal(2, _f.Info.achieveList[(int)AchieveType.WatchAd].CurrentCount);
    }

    [Fact]
    public void Units_set_up_after_a_boost_ended_fight_with_normal_health()
    {
        Watch(BoostType.Hp);
        var during = new UnitStat();
        _f.Gm.ApplyStatModifiers(during, _f.Gm.AnimalUnitList[0]);
        Play(601);
        var after = new UnitStat();
        _f.Gm.ApplyStatModifiers(after, _f.Gm.AnimalUnitList[0]);
        // The boost is applied when a unit's stats are set up: the first unit still has its
        // doubled health after the boost has run out, while the second gets the plain 100.
        Assert.Equal((200f, 100f), (during.Hp, after.Hp));
    }

    [Fact]
    public void A_boost_resumes_after_a_restart_with_the_time_it_had_when_saved()
    {
        Watch(BoostType.Attack);
        Play(100);
        // About 500 seconds remain here. The exact comparison below means that the restart may
        // take nothing off, even with 3600 seconds away.
        var saved = B(BoostType.Attack).CurrentTime;

        _f.Restart(3600); // time away does not count

        Assert.True(_f.Gm.CheckBoostAd(BoostType.Attack));
        Assert.Equal(saved, B(BoostType.Attack).CurrentTime);
    }
}
