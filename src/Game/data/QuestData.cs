namespace Menagerie.Game;

/// <summary>One quest: a row of the quest table.</summary>
public sealed class QuestData
{
    public enum QuestSort { Accumulative = 0, OnEntry = 1 }

    public string QuestName = "";
    public int QuestIndex;

    /// <summary>Goal of the first cycle.</summary>
    public int TargetCount;

    /// <summary>Goal growth per cycle.</summary>
    public int IncrementAmount;

    /// <summary>Gold reward of the first cycle.</summary>
    public int Reward;

    /// <summary>The <see cref="QuestSort"/>.</summary>
    public int questSort;

    /// <summary>The <see cref="GameManager.QuestProceeType"/> that advances the quest.</summary>
    public int processType;
}
