namespace Menagerie.Engine;

/// <summary>The game's tags. A tag and a physics layer of the same name are set together where both exist.</summary>
public static class Tags
{
    public const string Untagged = "Untagged";
    public const string MainCamera = "MainCamera";
    public const string PLAYER = "PLAYER";
    public const string ENEMY = "ENEMY";
    public const string FLY = "FLY";
    public const string DEATH = "DEATH";
    public const string SLOT = "SLOT";
    public const string CHARGING = "CHARGING";
    public const string SKILL = "SKILL";
    public const string GROUND = "GROUND";
    public const string TEXT = "TEXT";
    public const string REMOVE = "REMOVE";

    static readonly HashSet<string> All = new()
    {
        Untagged, MainCamera, PLAYER, ENEMY, FLY, DEATH, SLOT, CHARGING, SKILL, GROUND, TEXT, REMOVE,
    };

    public static bool IsDefined(string tag) => All.Contains(tag);

    public static IReadOnlyCollection<string> Defined => All;

    internal static void ResetLayers() { }
}

/// <summary>The physics layers; names match the tags they go with.</summary>
public static class Layers
{
    public const int Default = 0;
    public const int TransparentFX = 1;
    public const int IgnoreRaycast = 2;
    public const int UI = 5;
    public const int PLAYER = 6;
    public const int ENEMY = 7;
    public const int FLY = 8;
    public const int DEATH = 9;
    public const int SLOT = 10;
    public const int CHARGING = 11;
    public const int SKILL = 12;
    public const int GROUND = 13;

    static readonly string?[] Names = new string?[32];

    static Layers()
    {
        Names[Default] = "Default";
        Names[TransparentFX] = "TransparentFX";
        Names[IgnoreRaycast] = "Ignore Raycast";
        Names[UI] = "UI";
        Names[PLAYER] = "PLAYER";
        Names[ENEMY] = "ENEMY";
        Names[FLY] = "FLY";
        Names[DEATH] = "DEATH";
        Names[SLOT] = "SLOT";
        Names[CHARGING] = "CHARGING";
        Names[SKILL] = "SKILL";
        Names[GROUND] = "GROUND";
    }

    /// <summary>The layer of a name, or -1.</summary>
    public static int NameToLayer(string name) => Array.IndexOf(Names, name);

    public static string LayerToName(int layer) => layer is >= 0 and < 32 ? Names[layer] ?? "" : "";

    /// <summary>A mask of the named layers; unknown names are an error in the code.</summary>
    public static int GetMask(params string[] names)
    {
        var mask = 0;
        foreach (var n in names)
        {
            var l = NameToLayer(n);
            if (l < 0) throw new ArgumentException($"Unknown layer '{n}'.");
            mask |= 1 << l;
        }
        return mask;
    }

    public static int Mask(params int[] layers)
    {
        var mask = 0;
        foreach (var l in layers) mask |= 1 << l;
        return mask;
    }

    public const int Everything = ~0;
}
