/*
 * Shows one stage of the map row. Default finds the child objects, resets every mark and lights
 * the icons of the rewards the stage pays. CheckNowStage or CheckClearedStage then puts a mark on
 * top, so either must come after Default, which would otherwise wipe the mark and which also sets
 * the fields they use.
 */
using System.Globalization;
using Menagerie.Engine;
using static Menagerie.Game.GameManager;

namespace Menagerie.Game;

/// <summary>One main-map stage of the row above the battle button: its rewards, or a cleared or current mark.</summary>
public sealed class StageSlotCtrl : Component
{
    public StageData thisData = null!;
    public GameObject Cleared = null!;
    public GameObject NowStage = null!;
    public Text StageNumberText = null!;
    public GameObject Rewards = null!;
    public List<GameObject> RewardObjects = new();

    /// <summary>
    /// Looks the children up again on each Default; the list is cleared first so that a reused slot
    /// does not collect its icons twice.
    /// </summary>
    void UiDefault()
    {
        var t = Transform;
        Cleared = MenuFind.Obj(t, "Cleared");
        NowStage = MenuFind.Obj(t, "NowStage");
        StageNumberText = MenuFind.Get<Text>(NowStage.Transform, "StageNumber");
        Rewards = MenuFind.Obj(t, "Rewards");
        RewardObjects.Clear();
        foreach (var c in Rewards.Transform.GetChildren()) RewardObjects.Add(c.GameObject);
    }

    public void Default(StageData stageData)
    {
        UiDefault();
        thisData = stageData;
        foreach (var r in RewardObjects) r.SetActive(false);
        NowStage.SetActive(false);
        Cleared.SetActive(false);
        Rewards.SetActive(true);
        // StageIndex counts from 0, so the first stage reads "1".
        StageNumberText.Content = (stageData.StageIndex + 1).ToString(CultureInfo.InvariantCulture);
        var gm = GameManager.instance!;
        int At(int i) => i < stageData.IntRewards.Count ? stageData.IntRewards[i] : 0;
        Show(ClearRewardType.Gold, At(0) > 0);
        Show(ClearRewardType.Gem, At(1) > 0);
        if (At(2) > 0)
        {
            Show(ClearRewardType.Box, true);
            // An index outside BoxList leaves the icon's present picture in place.
            var box = gm.GetBoxIndex(At(2));
            if (box >= 0 && box < gm.BoxList.Count) SpriteOf(ClearRewardType.Box).Sprite = gm.BoxList[box].BoxSprite;
        }
        if (At(3) > 0)
        {
            Show(ClearRewardType.SpawnRank, true);
            if (At(3) < gm.UnitSpawnRankSprites.Count) SpriteOf(ClearRewardType.SpawnRank).Sprite = gm.UnitSpawnRankSprites[At(3)];
        }
        Show(ClearRewardType.Unit, HasUnitReward(stageData));
        // The unit icon shows the unit the stage pays.
        if (HasUnitReward(stageData) && gm.GetUnit_UsingId(stageData.UnitReward)?.UnitSprite is { } face)
            RewardObjects[(int)ClearRewardType.Unit].GetComponent<Image>()!.Sprite = face;
    }

    /// <summary>
    /// An id of two characters or fewer counts as no unit, the same test the battle result row
    /// makes.
    /// </summary>
    public static bool HasUnitReward(StageData s) => !string.IsNullOrEmpty(s.UnitReward) && s.UnitReward.Length > 2;

    void Show(ClearRewardType t, bool on)
    {
        if ((int)t < RewardObjects.Count) RewardObjects[(int)t].SetActive(on);
    }

    /// <summary>
    /// Needs a reward object at this index; Show, by contrast, skips a row that is too short.
    /// </summary>
    Image SpriteOf(ClearRewardType t) => MenuFind.Get<Image>(RewardObjects[(int)t].Transform, "Sprite");

    public void CheckNowStage() => NowStage.SetActive(true);

    /// <summary>
    /// Switches off the single icons and leaves their Rewards parent active.
    /// </summary>
    public void CheckClearedStage()
    {
        Cleared.SetActive(true);
        foreach (var r in RewardObjects) r.SetActive(false);
    }
}
