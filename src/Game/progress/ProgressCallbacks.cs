using Menagerie.Engine;

namespace Menagerie.Game;

// The few places where the progress rules reach into a scene: the menu's panels, the battle screen's discovery
// pop-up and the board. The menu manager, the stage interface and the board implement these.

/// <summary>The menu panels that redraw after a quest event or a ticket claim (the menu manager).</summary>
public interface IProgressPanels
{
    void QuestPanelUpdate();
    void BoxUpdate();
    void AchievePanelUpdate();
}

/// <summary>The battle screen's pop-up that presents a newly discovered unit type (the stage interface).</summary>
public interface IDiscoveryPopUp
{
    void PopUpPanelOpen(UnitData targetData);
}

/// <summary>A unit standing on the board, as the save records it (the board record of a unit).</summary>
public interface IBoardUnit
{
    string UnitId { get; }

    /// <summary>The <see cref="GameManager.UnitRace"/>.</summary>
    int GlobalIndex { get; }

    int LocalIndex { get; }

    /// <summary>Smallest row (x) and smallest column (y) among the cells the unit covers.</summary>
    Vector2Int BasePos { get; }

    /// <summary>Extent in rows (x) and columns (y).</summary>
    Vector2Int UnitSize { get; }
}

/// <summary>The board, as the loader of saved units uses it.</summary>
public interface ISavedUnitPlacer
{
    /// <summary>Creates the unit on its saved cells when they are inside the board and free; false when it does not fit.</summary>
    bool PlaceObjectInGrid_Load(UnitData targetUnit, Vector2Int basePos);
}
