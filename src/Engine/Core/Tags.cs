namespace Menagerie.Engine;

/// <summary>
/// The tag names objects may carry. The engine knows only its own two; a game registers the rest once at start-up,
/// so a misspelt tag is an error at the line that sets it instead of an object no query ever finds.
/// </summary>
public static class TagManager
{
    public const string Untagged = "Untagged";
    public const string MainCamera = "MainCamera";

    static readonly object Gate = new();
    static readonly HashSet<string> All = new() { Untagged, MainCamera };

    /// <summary>Adds tag names; registering a name again is harmless.</summary>
    public static void Register(params string[] tags)
    {
        lock (Gate)
            foreach (var t in tags)
            {
                if (string.IsNullOrWhiteSpace(t)) throw new ArgumentException("A tag needs a name.", nameof(tags));
                All.Add(t);
            }
    }

    public static bool IsDefined(string tag)
    {
        lock (Gate) return All.Contains(tag);
    }

    public static IReadOnlyCollection<string> Defined
    {
        get { lock (Gate) return All.ToArray(); }
    }
}

/// <summary>
/// The 32 physics layers by name. The engine names its built-in four; a game names its own once at start-up.
/// </summary>
public static class LayerMask
{
    public const int Default = 0;
    public const int TransparentFX = 1;
    public const int IgnoreRaycast = 2;
    public const int UI = 5;
    public const int Everything = ~0;

    static readonly object Gate = new();
    static readonly string?[] Names = new string?[32];

    static LayerMask()
    {
        Names[Default] = "Default";
        Names[TransparentFX] = "TransparentFX";
        Names[IgnoreRaycast] = "Ignore Raycast";
        Names[UI] = "UI";
    }

    /// <summary>Names a layer. Naming it again with the same name is harmless; another name, or a name already on
    /// another layer, is an error in the code.</summary>
    public static void Register(int layer, string name)
    {
        if ((uint)layer > 31) throw new ArgumentOutOfRangeException(nameof(layer), "Layers are 0 to 31.");
        if (string.IsNullOrWhiteSpace(name)) throw new ArgumentException("A layer needs a name.", nameof(name));
        lock (Gate)
        {
            if (Names[layer] is { } had && had != name)
                throw new InvalidOperationException($"Layer {layer} is already '{had}'; it cannot also be '{name}'.");
            var other = Array.IndexOf(Names, name);
            if (other >= 0 && other != layer)
                throw new InvalidOperationException($"Layer name '{name}' is already layer {other}.");
            Names[layer] = name;
        }
    }

    /// <summary>The layer of a name, or -1.</summary>
    public static int NameToLayer(string name)
    {
        lock (Gate) return Array.IndexOf(Names, name);
    }

    public static string LayerToName(int layer)
    {
        if (layer is < 0 or >= 32) return "";
        lock (Gate) return Names[layer] ?? "";
    }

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
}
