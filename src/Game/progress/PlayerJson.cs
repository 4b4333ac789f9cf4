using System.Buffers;
using System.Text.Json;

namespace Menagerie.Game;

/// <summary>
/// The save file's JSON form of <see cref="Player"/>: public fields in declaration order, one JSON object per record.
/// Reading fills whatever an older or damaged file lacks (missing keys, nulls, short fixed-size lists) with the
/// values of a new record, so the rules never index past the end of a list.
/// </summary>
public static class PlayerJson
{
    static readonly JsonSerializerOptions Options = new()
    {
        IncludeFields = true,
    };

    public static string Write(Player player) => JsonSerializer.Serialize(player, Options);

    /// <summary>Writes the record's UTF-8 text into <paramref name="buffer"/> (cleared first), with no allocation for the text itself.</summary>
    public static void Write(Player player, ArrayBufferWriter<byte> buffer, ref Utf8JsonWriter? writer)
    {
        buffer.ResetWrittenCount();
        if (writer == null) writer = new Utf8JsonWriter(buffer);
        else writer.Reset(buffer);
        JsonSerializer.Serialize(writer, player, Options);
        writer.Flush();
    }

    /// <summary>
    /// The parts a record cannot do without that <paramref name="text"/> lacks ("SaveFileVersion", "info"), joined by
    /// " and "; null when it has both. Throws <see cref="JsonException"/> when the text is not a JSON object.
    /// </summary>
    public static string? MissingParts(string text)
    {
        using var doc = JsonDocument.Parse(text);
        var root = doc.RootElement;
        if (root.ValueKind != JsonValueKind.Object) throw new JsonException($"the file holds a JSON {root.ValueKind}, not a record");
        var missing = new List<string>();
        if (!root.TryGetProperty("SaveFileVersion", out var v) || v.ValueKind != JsonValueKind.Number) missing.Add("\"SaveFileVersion\"");
        if (!root.TryGetProperty("info", out var i) || i.ValueKind != JsonValueKind.Object) missing.Add("\"info\"");
        return missing.Count == 0 ? null : string.Join(" and ", missing);
    }

    /// <summary>Parses a save file's text. Throws <see cref="JsonException"/> when the text is not a player record.</summary>
    public static Player Read(string text)
    {
        using (var doc = JsonDocument.Parse(text))
        {
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
                throw new JsonException($"the file holds a JSON {doc.RootElement.ValueKind}, not a record");
        }
        var player = JsonSerializer.Deserialize<Player>(text, Options) ?? throw new JsonException("the file holds no record");
        FillMissing(player);
        return player;
    }

    /// <summary>Gives every absent part of a read record the value a new record holds.</summary>
    public static void FillMissing(Player player)
    {
        player.info ??= new PlayerInfoData();
        var i = player.info;
        var fresh = new PlayerInfoData();

        i.UserOutdate ??= "";
        i.unitSaveList ??= fresh.unitSaveList;
        i.unitSaveList.RemoveAll(u => u == null);
        foreach (var u in i.unitSaveList) u.UnitId ??= "";
        i.InventIndices ??= fresh.InventIndices;
        i.InventIndices.RemoveAll(s => s == null);
        i.discoveredUnitIndices ??= fresh.discoveredUnitIndices;
        i.discoveredUnitIndices.RemoveAll(s => s == null);

        i.statLvList = Pad(i.statLvList, fresh.statLvList);
        i.dataLv ??= fresh.dataLv;
        i.quest ??= fresh.quest;
        i.achieveList = Pad(i.achieveList, fresh.achieveList);
        i.playerArchiveProcess ??= fresh.playerArchiveProcess;
        i.playerArchiveProcess.isRewardGet = Pad(i.playerArchiveProcess.isRewardGet, fresh.playerArchiveProcess.isRewardGet);
        i.playerFactionsLv = Pad(i.playerFactionsLv, fresh.playerFactionsLv);
        for (var f = 0; f < i.playerFactionsLv.Count; f++)
            i.playerFactionsLv[f].factionLv = Pad(i.playerFactionsLv[f].factionLv, PlayerFactionLv.NewFaction().factionLv);
        i.worldSpawns = Pad(i.worldSpawns, fresh.worldSpawns);
        i.playerPopUp ??= fresh.playerPopUp;
        i.BoxCounts = Pad(i.BoxCounts, fresh.BoxCounts);
        i.MainStageData = PadStages(i.MainStageData, fresh.MainStageData);
        i.World_CanyonData = PadStages(i.World_CanyonData, fresh.World_CanyonData);
        i.World_JungleData = PadStages(i.World_JungleData, fresh.World_JungleData);
        i.World_SafariData = PadStages(i.World_SafariData, fresh.World_SafariData);
        i.EpicStageData = PadStages(i.EpicStageData, fresh.EpicStageData);
        i.EpicRewardData = Pad(i.EpicRewardData, fresh.EpicRewardData);
        i.adBoostList = Pad(i.adBoostList, fresh.adBoostList);
    }

    static PlayerStageData PadStages(PlayerStageData? read, PlayerStageData fresh)
    {
        if (read == null) return fresh;
        read.isClear = Pad(read.isClear, fresh.isClear);
        return read;
    }

    /// <summary>
    /// A read list with null entries replaced and, when shorter than a new record's, filled up with the new record's
    /// remaining entries. Longer lists are kept whole.
    /// </summary>
    static List<T> Pad<T>(List<T>? read, List<T> fresh)
    {
        if (read == null) return fresh;
        for (var k = 0; k < read.Count; k++)
            if (read[k] == null && k < fresh.Count) read[k] = fresh[k];
        for (var k = read.Count; k < fresh.Count; k++) read.Add(fresh[k]);
        if (read.Count > fresh.Count) read.RemoveAll(e => e == null);
        return read;
    }
}
