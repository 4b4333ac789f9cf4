using System.Globalization;
using Menagerie.Engine;

namespace Menagerie.Game;

/// <summary>The menu manager as the ad boost panel uses it: a rewarded video asked for a boost.</summary>
public interface IRewardBoostMenu : IProgressPanels
{
    /// <summary>Shows a rewarded video for the boost <paramref name="targetType"/> (a <see cref="GameManager.BoostType"/>).</summary>
    void WatchRewardBoost(int targetType);
}

/// <summary>
/// The menu's ad boost panel: one entry per boost under "Contents/Grid", in boost order. A boost that is not
/// running shows its watch button; a running one shows its remaining time instead.
/// </summary>
public sealed class AdBoostPanelCtrl : Component
{
    public IRewardBoostMenu? ui;
    public List<Button> WatchButtonList = new();
    public List<GameObject> WatchComList = new();
    public List<Text> WatchTimeTextList = new();


    public void DefaultUi()
    {
        ui = GameObject.FindObjectOfType<IRewardBoostMenu>();
        WatchButtonList.Clear();
        WatchComList.Clear();
        WatchTimeTextList.Clear();
        var grid = ObjectPath.Find(Transform, "Contents/Grid").Transform;
        foreach (var entry in grid.GetChildren())
        {
            var button = ObjectPath.Get<Button>(entry, "WatchButton");
            var com = ObjectPath.Find(entry, "WatchCom");
            var text = ObjectPath.Get<Text>(entry, "WatchCom/Text");
            if (button == null || com == null || text == null)
            {
                Log.Error($"The ad boost entry {entry.GameObject.Name} needs WatchButton (a button), WatchCom and WatchCom/Text.");
                continue;
            }
            var index = WatchButtonList.Count;
            WatchButtonList.Add(button);
            WatchComList.Add(com);
            WatchTimeTextList.Add(text);
            button.OnClick.AddListener(() => WatchRewardButton(index));
        }
    }

    public void DefaultSet()
    {
        // The menu may set the panel up again; the buttons are bound once.
        foreach (var b in WatchButtonList) b.OnClick.RemoveAllListeners();
        DefaultUi();
        TextCtrl();
    }

    protected override void Update()
    {
        TextCtrl();
    }

    public void TextCtrl()
    {
        var gm = GameManager.instance;
        if (gm == null) return;
        var boosts = gm.GetPlayerBoostList();
        for (var i = 0; i < boosts.Count && i < WatchButtonList.Count; i++)
        {
            var running = boosts[i].IsWatched;
            WatchButtonList[i].GameObject.SetActive(!running);
            WatchComList[i].SetActive(running);
            if (running) WatchTimeTextList[i].Content = FormatTime(boosts[i].CurrentTime);
        }
    }

    /// <summary>Minutes and seconds, two digits each, the seconds cut down: 600 is "10:00", 59.5 is "00:59".</summary>
    public static string FormatTime(float seconds)
        => TimeSpan.FromSeconds(Math.Floor(Math.Max(0f, seconds))).ToString(@"mm\:ss", CultureInfo.InvariantCulture);

    public void WatchRewardButton(int Index) => ui?.WatchRewardBoost(Index);
}
