namespace Menagerie.Game;

/// <summary>Development settings: online tables and the test stage. Publish mode forces both flags off.</summary>
public sealed class EdittingSetting
{
    /// <summary>The tables and board layouts come from the online sheets.</summary>
    public bool CSVOnline;

    /// <summary>With <see cref="CSVOnline"/>: play the normal game on the online data; without it, jump into the test stage.</summary>
    public bool PlayMode;

    /// <summary>The <see cref="GameManager.GridType"/> of the test stage.</summary>
    public int TaretGrid;

    /// <summary>Index of the test stage in that map.</summary>
    public int TargetStageNumber;
}
