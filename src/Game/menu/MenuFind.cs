using Menagerie.Engine;

namespace Menagerie.Game;

/// <summary>
/// Looks up the menu's widgets by relative path. A path the scene does not hold is a fault of the scene builder, so
/// the look-up fails at once and names the path and where it was looked for.
/// </summary>
public static class MenuFind
{
    public static GameObject Obj(Transform parent, string path)
    {
        var t = parent.Find(path);
        if (t == null) throw new InvalidOperationException($"The menu scene has no \"{path}\" under \"{parent.GetPath()}\".");
        return t.GameObject;
    }

    public static T Get<T>(Transform parent, string path) where T : class
    {
        var go = path.Length == 0 ? parent.GameObject : Obj(parent, path);
        return go.GetComponent<T>()
            ?? throw new InvalidOperationException($"\"{go.Transform.GetPath()}\" carries no {typeof(T).Name}.");
    }

    /// <summary>The component of every child of <paramref name="parent"/>, in child order.</summary>
    public static List<T> Children<T>(Transform parent) where T : class
    {
        var list = new List<T>();
        foreach (var c in parent.GetChildren()) list.Add(Get<T>(c, ""));
        return list;
    }

    public static void Sound(SoundManager.MainSFXType type) => SoundManager.instance?.MainMenuSFXPlay(type);
}
