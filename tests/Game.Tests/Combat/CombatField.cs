using Menagerie.Engine;
using Menagerie.Game;
using Menagerie.Tests.Battle;

namespace Menagerie.Tests.Combat;

/// <summary>
/// An empty forest battlefield for a small fight: no enemies and no buildings of the layout, then the units and
/// buildings a test puts down, released together as the stage manager releases them.
/// </summary>
public sealed class CombatField : IDisposable
{
    public readonly BattleFixture F = new();
    public void Dispose() => F.Dispose();

    public StageManager S => F.Stage;

    public CombatField Fresh()
    {
        F.Enter();
        F.ClearEnemies();
        foreach (var b in S.Buildings.ToArray()) b.Destroy();
        S.Buildings.Clear();
        F.Host.Tick(1 / 60f);
        return this;
    }

    public Body Unit(Body.UnitTeam team, int race, int index, Vector3 at)
    {
        var b = S.UnitInstantiate_Stage(F.Gm.GetUnit(race, index)!, new Vector2Int(0, 0), team)!;
        b.Transform.Position = at;
        return b;
    }

    public Body Enemy(int race, int index, Vector3 at) => Unit(Body.UnitTeam.Enemy, race, index, at);
    public Body Player(int race, int index, Vector3 at) => Unit(Body.UnitTeam.Player, race, index, at);

    /// <summary>A building of the building list at a world position.</summary>
    public GameObject Building(int index, Vector3 at)
    {
        var go = S.UnitInstantiate_Stage_Build(F.Gm.BuildingList[index], new Vector2Int(0, 0))!;
        go.Transform.Position = at;
        return go;
    }

    /// <summary>The battle starts and the units are released.</summary>
    public void Start()
    {
        F.Host.Tick(1 / 60f);
        S.BattleStart();
        F.Run(0.05f);
    }

    /// <summary>Frames of 1/60 s until the condition holds or the time is up; true if it held.</summary>
    public bool Until(Func<bool> done, float seconds) => F.Host.RunUntil(done, seconds);

    public void Run(float seconds) => F.Run(seconds);

    /// <summary>Runs frame by frame, calling <paramref name="each"/> after every frame, for the given time.</summary>
    public void Watch(float seconds, Action each)
    {
        var end = Time.time + seconds;
        while (Time.time < end)
        {
            F.Host.Tick(1 / 60f);
            each();
        }
    }
}
