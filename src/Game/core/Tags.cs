using System.Diagnostics.CodeAnalysis;
using System.Runtime.CompilerServices;
using Menagerie.Engine;

namespace Menagerie.Game;

/// <summary>The game's tags. A tag and a physics layer of the same name are set together where both exist.</summary>
public static class Tags
{
    public const string Untagged = TagManager.Untagged;
    public const string MainCamera = TagManager.MainCamera;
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

    internal static readonly string[] Game = { PLAYER, ENEMY, FLY, DEATH, SLOT, CHARGING, SKILL, GROUND, TEXT, REMOVE };
}

/// <summary>The game's physics layers; names match the tags they go with.</summary>
public static class Layers
{
    public const int Default = LayerMask.Default;
    public const int IgnoreRaycast = LayerMask.IgnoreRaycast;
    public const int UI = LayerMask.UI;
    public const int PLAYER = 6;
    public const int ENEMY = 7;
    public const int FLY = 8;
    public const int DEATH = 9;
    public const int SLOT = 10;
    public const int CHARGING = 11;
    public const int SKILL = 12;
    public const int GROUND = 13;
}

/// <summary>Hands the engine the game's tags, layers and collision matrix, once, when the game's code is loaded.</summary>
public static class GameLayerSetup
{
    static int _done;

    // A module initializer runs before any of the game's code, so every entry (the app, a test, a bench) gets the
    // same names and rules without having to remember a call. Code that only reads the constants above never loads
    // the game's code (constants are copied into the caller), so a scene built from them alone calls this itself.
    [ModuleInitializer]
    [SuppressMessage("Usage", "CA2255", Justification = "The game registers its own names with the engine before any game code runs.")]
    public static void Register()
    {
        if (Interlocked.Exchange(ref _done, 1) == 1) return;
        TagManager.Register(Tags.Game);
        LayerMask.Register(Layers.PLAYER, "PLAYER");
        LayerMask.Register(Layers.ENEMY, "ENEMY");
        LayerMask.Register(Layers.FLY, "FLY");
        LayerMask.Register(Layers.DEATH, "DEATH");
        LayerMask.Register(Layers.SLOT, "SLOT");
        LayerMask.Register(Layers.CHARGING, "CHARGING");
        LayerMask.Register(Layers.SKILL, "SKILL");
        LayerMask.Register(Layers.GROUND, "GROUND");

        // Corpses and debris lie on the ground but no longer block the living, so a pile of the fallen never walls a
        // battle in.
        foreach (var l in new[] { Layers.PLAYER, Layers.ENEMY, Layers.FLY, Layers.CHARGING, Layers.DEATH })
            Physics.SetDefaultLayerCollision(Layers.DEATH, l, true);
        // Standing units are held at ground height with their tilt locked; a ground contact could only push them
        // along the axes they may not move, which the solver cannot do. Only thrown and fallen bodies meet the ground.
        foreach (var l in new[] { Layers.PLAYER, Layers.ENEMY, Layers.CHARGING })
            Physics.SetDefaultLayerCollision(Layers.GROUND, l, true);
        // A thrown unit lying on the ground under a standing one is pressed between two things that cannot give way
        // (the ground, and a body whose height is locked); the solver then flings it off at millions of units a
        // second. Thrown units fly through the standing and meet only the ground and each other.
        foreach (var l in new[] { Layers.PLAYER, Layers.ENEMY, Layers.CHARGING })
            Physics.SetDefaultLayerCollision(Layers.FLY, l, true);
    }
}
