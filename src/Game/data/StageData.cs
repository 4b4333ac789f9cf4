namespace Menagerie.Game;

/// <summary>One stage of a map: a row of a stage table.</summary>
public sealed class StageData
{
    /// <summary>The stage's number in its map, from 0.</summary>
    public int StageIndex;

    /// <summary>The <see cref="GameManager.MapType"/> whose battle scene plays the stage.</summary>
    public int WorldIndex;

    /// <summary>Enemy level: raises enemy health and attack.</summary>
    public int StageUnitLv;

    /// <summary>Gold for each enemy killed.</summary>
    public int DropGold;

    /// <summary>The <see cref="GameManager.GridType"/> whose table the row came from.</summary>
    public int gridType;

    /// <summary>Win rewards indexed by <see cref="GameManager.ClearRewardType"/>: gold, gems, chest (BoxType + 1), spawn rank.</summary>
    public List<int> IntRewards = new();

    /// <summary>Id of a unit given for a win, or empty.</summary>
    public string UnitReward = "";

    public override string ToString() => $"stage {StageIndex} of grid {gridType}";
}
