using Menagerie.Engine;
using Menagerie.Game;

namespace Menagerie.Tests.Data;

/// <summary>A stage that writes down what the layout loader hands it, in order.</summary>
public sealed class RecordingStage : IStageLoadTarget
{
    public readonly List<string> Calls = new();

    public void AddEnemyUnitList(Vector2Int basePos, UnitData unitData) => Calls.Add($"unit {unitData.Unit_ID} {basePos.x},{basePos.y}");

    public void AddBuildUnit(Vector2Int basePos, BuildData buildData) => Calls.Add($"building {buildData.BuildIndex} {basePos.x},{basePos.y}");

    public void EnemyTotalInstantiate() => Calls.Add("instantiate");
}
