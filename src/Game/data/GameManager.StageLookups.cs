using Menagerie.Engine;

namespace Menagerie.Game;

// The look-ups that read the player's progress on each map, and loading the layout of the stage played next.
public sealed partial class GameManager
{
    /// <summary>The player's progress record of a map: 1 Canyon, 2 Jungle, 3 Safari, 4 epic, any other value main.</summary>
    public PlayerStageData GetPlayerStagaeData(int targetGrid) => targetGrid switch
    {
        (int)GridType.World_CanyonGrid => player.info.World_CanyonData,
        (int)GridType.World_JungleGrid => player.info.World_JungleData,
        (int)GridType.World_SafariGrid => player.info.World_SafariData,
        (int)GridType.EpicGrid => player.info.EpicStageData,
        _ => player.info.MainStageData,
    };

    /// <summary>The player's stage number of a map: the stage played next (for the epic map, the raid stage chosen).</summary>
    public int GetStageNumber(int taregGrid) => GetPlayerStagaeData(taregGrid).StageNumber;

    /// <summary>The claims of one raid stage's rewards.</summary>
    public PlayerEpicStageRewardData GetPlayerRaidRewardData(int stageNumber) => player.info.EpicRewardData[stageNumber];

    /// <summary>Loads the layout of the stage the player plays next on <paramref name="targetGrid"/> into the stage.</summary>
    public void LoadTargetstage(int targetGrid, IStageLoadTarget stage)
    {
        var n = GetPlayerStagaeData(targetGrid).StageNumber;
        string[,]? grid;
        if (edittingSetting.CSVOnline)
        {
            var (map, number) = edittingSetting.PlayMode ? (targetGrid, n) : (edittingSetting.TaretGrid, edittingSetting.TargetStageNumber);
            grid = LeadMap_Edtting(map, edittingSetting.PlayMode);
            // A sheet without the stage would give a battle without enemies, won at once: the shipped layout is played.
            if (grid == null)
            {
                Log.Error($"Playing the shipped layout of stage {number} of map {(GridType)map} instead.");
                grid = LeadMap(ReturnGridName(map), number);
            }
        }
        else
            grid = LeadMap(ReturnGridName(targetGrid), n);
        LoadStage(grid, stage);
    }

    /// <summary>
    /// The downloaded layout of the stage to play: the player's next stage of map <paramref name="targetGrid"/> in
    /// play mode, else the test stage; null (with an error line) when the sheet has no such stage.
    /// </summary>
    public string[,]? LeadMap_Edtting(int targetGrid, bool isPlayMode)
    {
        var index = isPlayMode ? GetPlayerStagaeData(targetGrid).StageNumber : edittingSetting.TargetStageNumber;
        var list = targetGrid switch
        {
            (int)GridType.World_CanyonGrid => editDatas.CanonyGrids,
            (int)GridType.World_JungleGrid => editDatas.JungleGrids,
            (int)GridType.World_SafariGrid => editDatas.SafariGrids,
            (int)GridType.EpicGrid => editDatas.EpicGrids,
            _ => editDatas.MainGrids,
        };
        if (index >= 0 && index < list.Count) return list[index];
        Log.Error($"The online layout sheet of map {targetGrid} has no stage {index} (it has {list.Count}).");
        Log.Error(StageNotFoundLog);
        return null;
    }
}
