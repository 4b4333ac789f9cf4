namespace Menagerie.Game;

// Look-ups of the player's progress per map.
public sealed partial class GameManager
{
    /// <summary>The player's progress on a map: 1 Canyon, 2 Jungle, 3 Safari, 4 epic, any other value main.</summary>
    public PlayerStageData GetPlayerStagaeData(int targetGrid)
    {
        var i = player.info;
        return targetGrid switch
        {
            (int)GridType.World_CanyonGrid => i.World_CanyonData,
            (int)GridType.World_JungleGrid => i.World_JungleData,
            (int)GridType.World_SafariGrid => i.World_SafariData,
            (int)GridType.EpicGrid => i.EpicStageData,
            _ => i.MainStageData,
        };
    }

    /// <summary>The player's <see cref="PlayerStageData.StageNumber"/> of a map.</summary>
    public int GetStageNumber(int taregGrid) => GetPlayerStagaeData(taregGrid).StageNumber;

    /// <summary>The claims of one raid stage's rewards.</summary>
    public PlayerEpicStageRewardData GetPlayerRaidRewardData(int stageNumber)
    {
        var list = player.info.EpicRewardData;
        while (list.Count <= stageNumber) list.Add(new PlayerEpicStageRewardData());
        return list[stageNumber];
    }

    /// <summary>The player's progress on a world: 2 Safari, 1 Jungle, any other value Canyon.</summary>
    PlayerStageData PlayerWorldStageData(int world) => world switch
    {
        (int)WorldType.Safari => player.info.World_SafariData,
        (int)WorldType.Jungle => player.info.World_JungleData,
        _ => player.info.World_CanyonData,
    };
}
