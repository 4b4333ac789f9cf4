using System.Diagnostics.CodeAnalysis;
using System.Runtime.CompilerServices;
using Menagerie.Engine;

namespace Menagerie.Tests;

/// <summary>The tags the engine tests put on their objects; the engine itself knows none of them.</summary>
public static class Tags
{
    public const string MainCamera = TagManager.MainCamera;
    public const string PLAYER = "PLAYER";
    public const string SLOT = "SLOT";
    public const string GROUND = "GROUND";
}

/// <summary>The physics layers the engine tests use, at the numbers a game might give them.</summary>
public static class Layers
{
    public const int PLAYER = 6;
    public const int ENEMY = 7;
    public const int FLY = 8;
    public const int SLOT = 10;
    public const int SKILL = 12;

    [ModuleInitializer]
    [SuppressMessage("Usage", "CA2255", Justification = "The test assembly names its layers before any test runs.")]
    internal static void Register()
    {
        TagManager.Register(Tags.PLAYER, Tags.SLOT, Tags.GROUND, "ENEMY");
        LayerMask.Register(PLAYER, "PLAYER");
        LayerMask.Register(ENEMY, "ENEMY");
        LayerMask.Register(FLY, "FLY");
        LayerMask.Register(SLOT, "SLOT");
        LayerMask.Register(SKILL, "SKILL");
    }
}
