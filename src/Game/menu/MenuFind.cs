using System.Runtime.CompilerServices;
using Menagerie.Engine;

namespace Menagerie.Game;

/// <summary>
/// Looks up the menu's widgets by relative path, through the engine's <see cref="ObjectPath"/>: a path the scene
/// does not hold is a fault of the scene builder, so the look-up fails at once and names the path and where it was
/// looked for.
/// </summary>
public static class MenuFind
{
    public static GameObject Obj(Transform parent, string path, [CallerFilePath] string file = "", [CallerLineNumber] int line = 0)
        => ObjectPath.Find(parent, path, file, line);

    public static T Get<T>(Transform parent, string path, [CallerFilePath] string file = "", [CallerLineNumber] int line = 0) where T : class
        => ObjectPath.Get<T>(parent, path, file, line);

    /// <summary>The component of every child of <paramref name="parent"/>, in child order.</summary>
    public static List<T> Children<T>(Transform parent) where T : class
    {
        var list = new List<T>();
        foreach (var c in parent.GetChildren()) list.Add(Get<T>(c, ""));
        return list;
    }

    public static void Sound(SoundManager.MainSFXType type) => SoundManager.instance?.MainMenuSFXPlay(type);
}
