using Menagerie.Engine;
using Menagerie.Game;

namespace Menagerie.Tests.Menu;

/// <summary>Faults a new player met in the menu, each pressed through the pointer as a player does.</summary>
public class MenuFaultTests : IDisposable
{
    readonly MenuFixture _f = new();
    public void Dispose() => _f.Dispose();

    const string Sound = "SettingPanel/Contents/SoundContents/";

    // Presses in order, and the muted state after each: ON only switches on, OFF only switches off.
    [Theory]
    [InlineData("Off Off On On", "1 1 0 0")]
    [InlineData("On Off On Off", "0 1 0 1")]
    public void TheOnAndOffButtonsSetTheirOwnStateAndSaveIt(string presses, string muted)
    {
        _f.Click("MainPanel/SettingButton");
        var expected = muted.Split(' ').Select(m => m == "1").ToArray();
        var steps = presses.Split(' ');
        for (var i = 0; i < steps.Length; i++)
        {
            _f.Click(Sound + (steps[i] == "On" ? "SoundOnButton" : "SoundOffButton"));
            _f.Click(Sound + (steps[i] == "On" ? "SfxOnButton" : "SfxOffButton"));
            var saved = PlayerJson.Read(File.ReadAllText(_f.SavePath)).info;
            Assert.Equal((expected[i], expected[i]), (_f.Info.BGMMute, _f.Info.SFXMute));
            Assert.Equal((expected[i], expected[i]), (saved.BGMMute, saved.SFXMute));
            Assert.Equal(expected[i], SoundManager.instance!.BGMSource!.Mute);
            Assert.Equal(expected[i], _f.Ui.SoundOffCheckMask.ActiveSelf);
            Assert.Equal(!expected[i], _f.Ui.SfxOnCheckMask.ActiveSelf);
        }
    }

    [Fact]
    public void Goals_keep_the_badge_while_any_reward_waits_list_claimable_ones_first_and_never_show_empty_rows()
    {
        var gm = _f.Gm;
        // Three achievements reached (one of them far past its goal), one open but not reached, the rest locked.
        var claimable = new[] { 5, 9, 14 };
        foreach (var a in claimable)
        {
            var p = gm.GetPlayerAchive(a);
            p.isAchievementUnlocked = true;
            p.CurrentCount = gm.achieveList[a].TargetCounts[0] + (a == 9 ? 10_000 : 0);
        }
        var open = gm.GetPlayerAchive(2);
        open.isAchievementUnlocked = true;
        open.CurrentCount = 0;
        _f.Ui.AchievePanelUpdate();
        Assert.True(_f.Ui.AchievePopUp.ActiveSelf);

        _f.Click("MainPanel/AchieveButton");
        var rows = _f.Ui.AchieveSlotList.Where(s => s.GameObject.ActiveSelf).OrderBy(s => s.Transform.GetSiblingIndex()).ToList();
        Assert.Equal(claimable, rows.Take(3).Select(s => s.thisData.index));
        // Then the open ones, then the closed ones.
        var groups = rows.Select(r => r.Claimable ? 0 : r.ActiveState ? 1 : 2).ToList();
        Assert.Equal(groups.OrderBy(g => g), groups);
        Assert.Contains(rows.Skip(3).TakeWhile(r => r.ActiveState), r => r.thisData.index == 2);
        // Every row says something: its title and its progress, "Locked" or "Done".
        Assert.All(rows, r => Assert.False(string.IsNullOrWhiteSpace(r.AchieveTitle.Content) || string.IsNullOrWhiteSpace(r.ProcessText.Content)));
        Assert.All(rows, r => Assert.True(r.AchieveTitle.GameObject.ActiveSelf && r.ProcessBarParent.ActiveSelf));
        Assert.Equal(AchieveSlotCtrl.LockedText, rows[^1].ProcessText.Content);
        // Far past the goal the row reads the goal; the counter itself is kept.
        var goal = gm.achieveList[9].TargetCounts[0];
        var inv = System.Globalization.CultureInfo.InvariantCulture;
        Assert.Equal(goal.ToString("N0", inv) + " / " + goal.ToString("N0", inv), rows[1].ProcessText.Content);
        Assert.Equal(goal + 10_000, gm.GetPlayerAchive(9).CurrentCount);

        // One claim: two rewards still wait, so the badge stays, also after closing the panel.
        _f.Click($"AchievePanel/Content/Scroll/Viewport/Content/{rows[0].GameObject.Name}/Button");
        Assert.True(_f.Ui.AchievePopUp.ActiveSelf);
        _f.Click("AchievePanel/Window/CloseButton");
        Assert.True(_f.Ui.AchievePopUp.ActiveSelf);

        _f.Click("MainPanel/AchieveButton");
        // The far-past one may reach its next goals too: claim from the top while anything waits.
        for (var guard = 0; guard < 30 && _f.Ui.AnyAchieveClaimable(); guard++)
        {
            var top = _f.Ui.AchieveSlotList.Where(r => r.GameObject.ActiveSelf).OrderBy(r => r.Transform.GetSiblingIndex()).First();
            Assert.True(top.Claimable);
            _f.Click($"AchievePanel/Content/Scroll/Viewport/Content/{top.GameObject.Name}/Button");
        }
        _f.Click("AchievePanel/Window/CloseButton");
        Assert.False(_f.Ui.AchievePopUp.ActiveSelf);
    }

    [Fact]
    public void A_quest_past_its_goal_shows_the_goal()
    {
        var q = _f.Gm.GetCurrentQuest()!;
        var goal = _f.Gm.GetQuestGoal(q);
        _f.Ui.questCtrl.GoalCtrl(goal + 2, goal);
        Assert.Equal($"{goal} / {goal}", _f.Ui.questCtrl.QuestProcess.Content);
        Assert.True(_f.Ui.questCtrl.RewardAvaible);
    }

    /// <summary>What a player sees of the menu: every shown text and which objects are shown, by path.</summary>
    static List<string> Visible()
    {
        var canvas = GameObject.Find(UIManager.CanvasPath);
        if (canvas == null) return new();
        return canvas.GetComponentsInChildren<Transform>().Where(t => t.GameObject.ActiveInHierarchy)
            .Select(t => t.GetPath() + "=" + (t.GameObject.GetComponent<Text>() is { } x ? x.Content : ""))
            .Where(l => !l.Contains("Gold/Text") && !l.Contains("Gem/Text") && !l.Contains("Arrow")).ToList();
    }

    sealed class FirstMenuFrame : IFrameRenderer
    {
        public List<string>? Seen;
        public void Render(GameHost host)
        {
            if (Seen == null && host.Scenes.ActiveSceneName == GameManager.MainMenuSceneName) Seen = Visible();
        }
    }

    [Fact]
    public void The_first_drawn_frame_of_the_menu_is_the_finished_menu()
    {
        var watch = new FirstMenuFrame();
        _f.Host.Renderer = watch;
        _f.Info.MainStageData.StageNumber = 3;
        _f.Info.BoxCounts[0] = 2;
        LoadingSceneManager.LoadScene(GameManager.MainMenuSceneName);
        Assert.True(_f.Host.RunUntil(() => watch.Seen != null, 20f));
        _f.Run(1f);
        Assert.Equal(Visible(), watch.Seen);
    }

    [Theory]
    [InlineData(true, "WorldPanel")]
    [InlineData(false, "RaidPanel")]
    public void Lets_go_on_an_unlock_pop_up_opens_what_was_unlocked(bool world, string panel)
    {
        if (world) _f.Gm.GetPlayerPopUp().World_Canyon = true;
        else _f.Gm.GetPlayerPopUp().Raid_Wolf = true;
        _f.Reenter();
        _f.Click(world ? "UnlockPanel/WorldUnlock/CloseButton" : "UnlockPanel/RaidUnlock/CloseButton");
        Assert.True(_f.Shown(panel));
        Assert.False(_f.Shown("UnlockPanel"));
    }

    [Fact]
    public void Names_icons_and_descriptions_say_what_each_thing_is()
    {
        // The shop calls the silver chest by the name the chest screens use.
        var silver = _f.Gm.BoxList[0].BoxName;
        Assert.Contains(silver, ShopBoxCtrl.NormalHelp);
        Assert.DoesNotContain("Wood", ShopBoxCtrl.NormalHelp);
        // The collection ("Book") has its own icon, not the goals' trophy.
        Assert.NotSame(_f.Get<Image>("MainPanel/AchieveButton/Icon").Sprite, _f.Get<Image>("MainPanel/LeftButtonGrid/DictionaryButton/Icon").Sprite);
        Assert.NotNull(_f.Get<Image>("MainPanel/LeftButtonGrid/DictionaryButton/Icon").Sprite);
        // Every upgrade says what a level of it does.
        _f.Click("MainPanel/LeftButtonGrid/UpgradeButton");
        foreach (var slot in _f.Ui.StatSlotList.Cast<UpgradeSlotBase>().Concat(_f.Ui.DataStatSlotList))
            Assert.False(string.IsNullOrWhiteSpace(slot.Description?.Content), $"{slot.title.Content} has no description");
        Assert.Contains("10%", _f.Ui.StatSlotList[0].Description!.Content);
        // A locked slot's line ends before its lock button, which would cover the last letters.
        foreach (var slot in _f.Ui.StatSlotList.Cast<UpgradeSlotBase>().Concat(_f.Ui.DataStatSlotList))
        {
            var line = slot.Description!.RectTransform.GetWorldCorners();
            var lockButton = slot.Transform.Find("LockButton")!.GameObject.RectTransform.GetWorldCorners();
            Assert.True(line[3].X <= lockButton[0].X, $"{slot.title.Content}: its line ends at {line[3].X}, under the lock button from {lockButton[0].X}");
        }
        // The recruit and board levels say the rule they buy, with the designers' numbers.
        var gs = _f.Gm.GetGs();
        string Account(GameManager.DataLvType t) => _f.Ui.DataStatSlotList[(int)t].Description!.Content;
        Assert.Contains("free recruit", Account(GameManager.DataLvType.RecruitLimit));
        Assert.Contains($"{gs.RecruitSpeedDiscount}% off the recruit price", Account(GameManager.DataLvType.RecruitSpeed));
        Assert.Contains($"{gs.FieldLimitPerLevel} more units on the board", Account(GameManager.DataLvType.FieldLimit));
        Assert.Contains($"from {gs.DefaultFieldLimit}", Account(GameManager.DataLvType.FieldLimit));
    }

    [Fact]
    public void The_loading_screen_is_heard_coming_and_going()
    {
        _f.TakeMenuSounds();
        LoadingSceneManager.LoadScene(GameManager.MainMenuSceneName);
        Assert.True(_f.Host.RunUntil(() => _f.Host.Scenes.ActiveSceneName == GameManager.MainMenuSceneName, 20f));
        var heard = _f.TakeMenuSounds();
        Assert.Equal(new[] { "ui/contents_woosh", "ui/contents_unlock" }, heard.Take(2));
    }
}
