/*
 * Reads the sound manager's tuning values from JSON and refuses the whole file if anything in it
 * is wrong. Loading fetches the text and parses it, and parsing throws if the reading step
 * gathered any problem. That step does not stop at the first one: its local functions add to one
 * shared list and return a neutral value, so later checks still run. SoundManager copies the
 * result into its own fields before it builds its audio sources.
 */
using System.Text.Json;
using Menagerie.Engine;

namespace Menagerie.Game;

/// <summary>The settings of one family of unit sounds.</summary>
public sealed class AudioSettingData
{
    /// <summary>Priority of the family's source (0 most important).</summary>
    public int Priority;

    /// <summary>Volume of the family's source.</summary>
    public float DefaultVolume;

    /// <summary>After a sound of the family starts, the family stays closed for a random time in [MinDelay, MaxDelay] seconds.</summary>
    public float MinDelay, MaxDelay;

    /// <summary>The family's source, made when the sound manager wakes.</summary>
    public AudioSource? targetSource;

    /// <summary>The gate flag of the family (1 to 10); families sharing a flag close together.</summary>
    public int Flag;

    /// <summary>Each sound of the family plays at a random pitch in [MinPitch, MaxPitch].</summary>
    public float MinPitch = 1f, MaxPitch = 1f;
}

/// <summary>One <see cref="AudioSettingData"/> per family of unit sounds.</summary>
public sealed class AudioSetting
{
    /// <summary>
    /// Read and SoundManager.ApplySettings fill these objects in place. A new family needs a field
    /// here, an entry in FamilyNames, an arm in the indexer and a place in
    /// SoundManager.SourceMakerDefault, which lists the families by hand; without the last it gets
    /// no source and stays silent.
    /// </summary>
    public AudioSettingData AnimalNormalAttacks = new();
    public AudioSettingData AnimalChargingAttacks = new();
    public AudioSettingData AnimalGrolws = new();
    public AudioSettingData ForestHumans = new();
    public AudioSettingData Polices = new();
    public AudioSettingData Army_Rifle = new();
    public AudioSettingData Army_Sniper = new();
    public AudioSettingData Army_Roket = new();
    public AudioSettingData Army_Tank = new();
    public AudioSettingData Army_Explosion = new();
    public AudioSettingData EpicSkills = new();

    /// <summary>The family names, in declaration order.</summary>
    public static readonly string[] FamilyNames =
    [
        nameof(AnimalNormalAttacks), nameof(AnimalChargingAttacks), nameof(AnimalGrolws), nameof(ForestHumans), nameof(Polices),
        nameof(Army_Rifle), nameof(Army_Sniper), nameof(Army_Roket), nameof(Army_Tank), nameof(Army_Explosion), nameof(EpicSkills),
    ];

    /// <summary>
    /// Returns the live object, so writing to the result changes this instance. Matching is
    /// case-sensitive, and a name in FamilyNames without an arm here would throw while the settings
    /// are read.
    /// </summary>
    public AudioSettingData this[string family] => family switch
    {
        nameof(AnimalNormalAttacks) => AnimalNormalAttacks,
        nameof(AnimalChargingAttacks) => AnimalChargingAttacks,
        nameof(AnimalGrolws) => AnimalGrolws,
        nameof(ForestHumans) => ForestHumans,
        nameof(Polices) => Polices,
        nameof(Army_Rifle) => Army_Rifle,
        nameof(Army_Sniper) => Army_Sniper,
        nameof(Army_Roket) => Army_Roket,
        nameof(Army_Tank) => Army_Tank,
        nameof(Army_Explosion) => Army_Explosion,
        nameof(EpicSkills) => EpicSkills,
        _ => throw new ArgumentException($"No sound family '{family}'."),
    };

    /// <summary>
    /// Runs lazily and yields the stored objects, which is why SoundManager.VolumeDefault can scale
    /// their volumes through it.
    /// </summary>
    public IEnumerable<AudioSettingData> All => FamilyNames.Select(n => this[n]);
}

/// <summary>
/// The sound manager's designer values as shipped in "Sound/AudioSetting.json": volumes, the fade speed, the eleven
/// unit sound families and the names of the clips, which the content generators register under those names.
/// </summary>
public sealed class SoundSettings
{
    public const string ResourcePath = "Sound/AudioSetting";
    const string FileName = ResourcePath + ".json";

    /// <summary>The single clips of the sound manager, by field name.</summary>
    public static readonly string[] ClipFields =
    [
        "MainMenuMusicClip", "BattleReadyClip", "BattleMusicClip",
        "ButtonClickClip", "SubButtonClickClip", "CloseButtonClip", "GemClip", "GemUsingClip", "UpgradeClip", "QuestRewardClip",
        "ContentsWooshClip", "ContentsUnlockClip", "BoxStartClip", "BoxMiddleClip", "BoxLastClip", "EpicRewardClip",
        "BattleStartClip", "UnitPutClip", "UnitMergeClip", "GameVictoryClip", "GameDefeatClip", "UnitFoundClip",
    ];

    /// <summary>The clip lists of the sound manager, by field name.</summary>
    public static readonly string[] ClipListFields =
    [
        "Animal_GrowlClipList", "Animal_NormalClipsList", "Animal_ChargingClipList", "HumanClipList", "Human_ExplosionList",
        "Human_AnimalGrolwList", "EpicAnimal_GrowlClipList", "EpicAnimal_SkillClipList",
    ];

    public float MusicVolume;
    public float UISFXVolume;
    public float SoundTotalVariable;
    public float BgmFadeSpeed;
    public AudioSetting Families = new();
    public Dictionary<string, string> Clips = new();
    /// <summary>
    /// Order matters: the zero-based position in a list is the sound index asked for, so entry 7 of
    /// HumanClipList is the shot of a level 7 human.
    /// </summary>
    public Dictionary<string, List<string>> ClipLists = new();

    /// <summary>Loads and checks the shipped file; a bad or missing file fails with every problem named.</summary>
    public static SoundSettings Load()
    {
        // A missing file raises the same exception type as a bad one, because SoundManager.Awake
        // catches only InvalidDataException, logs it and goes on waking with the values it has.
        var text = Resources.LoadText(ResourcePath) ?? throw new InvalidDataException($"{FileName} is missing.");
        return Parse(text, FileName);
    }

    public static SoundSettings Parse(string json, string fileName = FileName)
    {
        var s = Read(json, fileName, out var errors);
        if (errors.Count > 0) throw new InvalidDataException(string.Join(Environment.NewLine, errors.Select(e => $"{fileName}: {e.Message}")));
        return s;
    }

    /// <summary>
    /// Reads the settings and collects every problem with the place it is at (a path such as
    /// "Families.Polices.MinDelay"); the data check turns the place into a line and column.
    /// </summary>
    internal static SoundSettings Read(string json, string fileName, out List<(string Path, string Message)> errors)
    {
        errors = new List<(string Path, string Message)>();
        // Local functions cannot capture an out parameter, so they add to the same list through
        // this variable.
        var problems = errors;
        var s = new SoundSettings();
        JsonDocument doc;
        try { doc = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true }); }
        catch (JsonException e)
        {
            errors.Add(("", $"not valid JSON ({e.Message})."));
            return s;
        }
        using (doc)
        {
            var root = doc.RootElement;
            // Looking up or listing properties on anything but an object throws, so an array or a
            // bare number has to be turned away first.
            if (root.ValueKind != JsonValueKind.Object)
            {
                errors.Add(("", "the top level must be an object."));
                return s;
            }
            Known(root, "", ["MusicVolume", "UISFXVolume", "SoundTotalVariable", "BgmFadeSpeed", "Families", "Clips", "ClipLists"]);
            s.MusicVolume = Number(root, "MusicVolume", "", 0, 1);
            s.UISFXVolume = Number(root, "UISFXVolume", "", 0, 1);
            // A percentage: SoundManager multiplies its volumes by 1 + value / 100, so -100 gives
            // 0, 20 turns 0.5 into 0.6, and 1000 multiplies by 11. The 0 to 1 limits on volumes
            // apply before this scaling.
            s.SoundTotalVariable = Number(root, "SoundTotalVariable", "", -100, 1000);
            // The lower limit keeps the speed above zero: SoundManager.BgmFade ends only once the
            // volume has dropped to 0, which a speed of 0 would never bring about. At 0.5 a volume
            // of 1 fades in about 2 seconds.
            s.BgmFadeSpeed = Number(root, "BgmFadeSpeed", "", 0.001f, 1000);

            if (Child(root, "Families", "", JsonValueKind.Object) is { } families)
            {
                Known(families, "Families.", AudioSetting.FamilyNames);
                foreach (var name in AudioSetting.FamilyNames)
                {
                    if (Child(families, name, "Families.", JsonValueKind.Object) is not { } f) continue;
                    var path = $"Families.{name}.";
                    Known(f, path, ["Priority", "DefaultVolume", "MinDelay", "MaxDelay", "Flag", "MinPitch", "MaxPitch"]);
                    var d = s.Families[name];
                    d.Priority = Whole(f, "Priority", path, 0, 256);
                    d.DefaultVolume = Number(f, "DefaultVolume", path, 0, 1);
                    d.MinDelay = Number(f, "MinDelay", path, 0, 60);
                    d.MaxDelay = Number(f, "MaxDelay", path, 0, 60);
                    // Equal bounds pass and give a fixed rest. A missing MaxDelay reads as 0, so
                    // with a MinDelay of 0.2 it is reported twice, as missing and as below
                    // MinDelay.
                    if (d.MaxDelay < d.MinDelay) errors.Add(($"{path}MaxDelay", $"{path}MaxDelay is {d.MaxDelay}, below MinDelay {d.MinDelay}."));
                    // The flag is an index into SoundManager.CrunningList, where 0 belongs to the
                    // music fade, hence the start at 1. Eleven families over ten flags means at
                    // least two share one.
                    d.Flag = Whole(f, "Flag", path, 1, 10);
                    d.MinPitch = Number(f, "MinPitch", path, 0.01f, 3);
                    d.MaxPitch = Number(f, "MaxPitch", path, 0.01f, 3);
                    if (d.MaxPitch < d.MinPitch) errors.Add(($"{path}MaxPitch", $"{path}MaxPitch is {d.MaxPitch}, below MinPitch {d.MinPitch}."));
                }
            }

            if (Child(root, "Clips", "", JsonValueKind.Object) is { } clips)
            {
                Known(clips, "Clips.", ClipFields);
                foreach (var field in ClipFields)
                    if (Child(clips, field, "Clips.", JsonValueKind.String) is { } v)
                    {
                        var name = v.GetString()!;
                        // A name of only spaces counts as empty, while an accepted name is stored
                        // untrimmed.
                        if (name.Trim().Length == 0) errors.Add(($"Clips.{field}", $"Clips.{field} is empty."));
                        else s.Clips[field] = name;
                    }
            }

            if (Child(root, "ClipLists", "", JsonValueKind.Object) is { } lists)
            {
                Known(lists, "ClipLists.", ClipListFields);
                foreach (var field in ClipListFields)
                {
                    if (Child(lists, field, "ClipLists.", JsonValueKind.Array) is not { } arr) continue;
                    var names = new List<string>();
                    var i = 0;
                    foreach (var e in arr.EnumerateArray())
                    {
                        if (e.ValueKind != JsonValueKind.String || e.GetString()!.Trim().Length == 0) errors.Add(($"ClipLists.{field}[{i}]", $"ClipLists.{field}[{i}] must be a clip name."));
                        else names.Add(e.GetString()!);
                        // Counts rejected entries too, so the reported index is the position in
                        // the file: if the second of three is blank, the message says [1].
                        i++;
                    }
                    s.ClipLists[field] = names;
                }
            }
        }
        return s;

        void Known(JsonElement obj, string path, string[] names)
        {
            foreach (var p in obj.EnumerateObject())
                if (Array.IndexOf(names, p.Name) < 0) problems.Add(($"{path}{p.Name}", $"{path}{p.Name} is not a known setting."));
        }

        JsonElement? Child(JsonElement obj, string name, string path, JsonValueKind kind)
        {
            // A missing key has no place of its own, so the problem is pinned to its parent: for
            // MinDelay in Polices the path is "Families.Polices", while the message names the full
            // setting.
            if (!obj.TryGetProperty(name, out var v)) { problems.Add((path.TrimEnd('.'), $"{path}{name} is missing.")); return null; }
            // Checking the kind here lets callers use GetSingle, GetString or EnumerateArray
            // without an exception for a wrong type.
            if (v.ValueKind != kind) { problems.Add(($"{path}{name}", $"{path}{name} must be {Describe(kind)}.")); return null; }
            return v;
        }

        float Number(JsonElement obj, string name, string path, float min, float max)
        {
            if (Child(obj, name, path, JsonValueKind.Number) is not { } v) return 0f;
            var x = v.GetSingle();
            // The limits are inclusive. An outside value is reported but still returned, so the
            // minimum and maximum checks compare what the file really says.
            if (x < min || x > max) problems.Add(($"{path}{name}", $"{path}{name} is {x}, outside {min} to {max}."));
            return x;
        }

        int Whole(JsonElement obj, string name, string path, int min, int max)
        {
            if (Child(obj, name, path, JsonValueKind.Number) is not { } v) return 0;
            // Fails for fractions such as 1.5 and for values beyond the int range, such as
            // 3000000000.
            if (!v.TryGetInt32(out var x)) { problems.Add(($"{path}{name}", $"{path}{name} must be a whole number.")); return 0; }
            if (x < min || x > max) problems.Add(($"{path}{name}", $"{path}{name} is {x}, outside {min} to {max}."));
            return x;
        }

        static string Describe(JsonValueKind k) => k switch
        {
            JsonValueKind.Object => "an object",
            JsonValueKind.Array => "a list",
            JsonValueKind.String => "a text",
            _ => "a number",
        };
    }
}
