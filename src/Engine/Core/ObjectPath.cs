using System.Runtime.CompilerServices;

namespace Menagerie.Engine;

/// <summary>An object path the code relies on is not in the scene: a fault of whoever built the scene.</summary>
public sealed class MissingObjectException(string message) : InvalidOperationException(message);

/// <summary>
/// Looking objects up by name and path as a contract: a path the code names must be there, so a miss fails at once
/// and names the path, where it was looked for and the first name that is not there, never a silent null. Every
/// look-up is reported to <see cref="Looked"/> with the place in the code that asked, so a test can resolve every
/// path the code looks up.
/// </summary>
public static class ObjectPath
{
    /// <summary>One look-up: where it was made from, under what, for what, and whether it was found.</summary>
    public readonly record struct Lookup(string CallerFile, int CallerLine, string Under, string Path, bool Found);

    /// <summary>Called on every look-up (tests listen; the game does not).</summary>
    public static event Action<Lookup>? Looked
    {
        add => EngineState.Current.Hook.Looked += value;
        remove => EngineState.Current.Hook.Looked -= value;
    }

    /// <summary>The object at <paramref name="path"/> below <paramref name="root"/> (inactive ones too).</summary>
    public static GameObject Find(Transform root, string path, [CallerFilePath] string file = "", [CallerLineNumber] int line = 0)
    {
        var t = path.Length == 0 ? root : root.Find(path);
        Report(file, line, root.GetPath(), path, t != null);
        if (t == null) throw new MissingObjectException($"\"{root.GetPath()}\" has no \"{path}\" ({MissingPart(root, path)}).");
        return t.GameObject;
    }

    /// <summary>The component <typeparamref name="T"/> of the object at <paramref name="path"/> below <paramref name="root"/>.</summary>
    public static T Get<T>(Transform root, string path, [CallerFilePath] string file = "", [CallerLineNumber] int line = 0) where T : class
    {
        var go = Find(root, path, file, line);
        return go.GetComponent<T>() ?? throw new MissingObjectException($"\"{go.Transform.GetPath()}\" carries no {typeof(T).Name}.");
    }

    /// <summary>
    /// An active object of the loaded scenes (any, with <paramref name="includeInactive"/>) by name or by a path
    /// from a root ("CanvasCom/HpCanvas").
    /// </summary>
    public static GameObject FindInScene(string nameOrPath, bool includeInactive = false, [CallerFilePath] string file = "", [CallerLineNumber] int line = 0)
    {
        var go = GameObject.Find(nameOrPath) ?? (includeInactive ? GameObject.FindIncludingInactive(nameOrPath) : null);
        var scene = GameHost.Current?.Scenes.ActiveSceneName ?? "";
        Report(file, line, scene, nameOrPath, go != null);
        return go ?? throw new MissingObjectException($"The scene \"{scene}\" has no {(includeInactive ? "" : "active ")}\"{nameOrPath}\".");
    }

    /// <summary>The component <typeparamref name="T"/> of an active object of the loaded scenes.</summary>
    public static T GetInScene<T>(string nameOrPath, [CallerFilePath] string file = "", [CallerLineNumber] int line = 0) where T : class
    {
        var go = FindInScene(nameOrPath, file: file, line: line);
        return go.GetComponent<T>() ?? throw new MissingObjectException($"\"{go.Transform.GetPath()}\" carries no {typeof(T).Name}.");
    }

    static void Report(string file, int line, string under, string path, bool found) => EngineState.Current.Hook.Looked?.Invoke(new Lookup(file, line, under, path, found));

    /// <summary>"\"A/B\" has no child \"C\"": the first step of the path that is not there.</summary>
    static string MissingPart(Transform root, string path)
    {
        var t = root;
        var walked = root.GetPath();
        foreach (var part in path.Split('/'))
        {
            if (part.Length == 0) continue;
            var next = t.Find(part);
            if (next == null)
            {
                var names = t.GetChildren().Select(c => c.GameObject.Name).ToList();
                return $"\"{walked}\" has no child \"{part}\"; its children: {(names.Count == 0 ? "none" : string.Join(", ", names))}";
            }
            t = next;
            walked += "/" + part;
        }
        return "found";
    }
}
