/*
 * Checks the sound settings from both sides. The first test loads the shipped JSON and asserts the
 * flag layout and list lengths; the second breaks one value in a parsed copy of that JSON and
 * expects Parse to refuse it with a message naming the setting. The edit happens in memory, so the
 * file on disk is not touched.
 */
using System.Text.Json.Nodes;
using Menagerie.Game;

namespace Menagerie.Tests.Audio;

public class SoundSettingsTests
{
    [Fact]
    public void The_shipped_settings_pass_their_check_and_gate_the_families_as_designed()
    {
        var s = SoundSettings.Load();
        var flags = AudioSetting.FamilyNames.ToDictionary(n => n, n => s.Families[n].Flag);
        Assert.Equal(4, flags["ForestHumans"]);
        Assert.Equal(4, flags["Polices"]);
        var others = flags.Where(f => f.Key is not ("ForestHumans" or "Polices")).Select(f => f.Value).ToArray();
        // With 4 ruled out here and flags limited to 1 to 10, nine distinct values mean the other
        // families together use 1 to 3 and 5 to 10 without a gap.
        Assert.Equal(9, others.Distinct().Count());
        Assert.DoesNotContain(4, others);
        Assert.Equal(SoundSettings.ClipFields.Length, s.Clips.Count);
        // levels 0 to 10 index the gunfire list; the trap uses explosion 3
        Assert.True(s.ClipLists["HumanClipList"].Count >= 11);
        Assert.True(s.ClipLists["Human_ExplosionList"].Count >= 4);
    }

    [Theory]
    [InlineData("Families.Polices.MaxDelay", "0.01", "Families.Polices.MaxDelay is 0.01, below MinDelay")]
    [InlineData("Families.Army_Tank.Flag", "11", "Families.Army_Tank.Flag is 11, outside 1 to 10")]
    [InlineData("Families.ForestHumans.MaxPitch", "1.0", "Families.ForestHumans.MaxPitch is 1, below MinPitch")]
    [InlineData("Families.EpicSkills", null, "Families.EpicSkills is missing")]
    [InlineData("Families.EpicSkills.Priority", "1.5", "Families.EpicSkills.Priority must be a whole number")]
    [InlineData("MusicVolume", "\"loud\"", "MusicVolume must be a number")]
    [InlineData("BgmFadeSpeed", "0", "BgmFadeSpeed is 0, outside")]
    [InlineData("Volume", "1", "Volume is not a known setting")]
    [InlineData("Clips.GemClip", "\"\"", "Clips.GemClip is empty")]
    [InlineData("ClipLists.HumanClipList", "[\"a\", 3]", "ClipLists.HumanClipList[1] must be a clip name")]
    public void A_bad_value_is_refused_naming_the_file_and_the_setting(string path, string? value, string expected)
    {
        var text = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Resources", "Sound", "AudioSetting.json"));
        var root = JsonNode.Parse(text)!.AsObject();
        var parts = path.Split('.');
        var obj = root;
        // Stops at the parent of the last part: "Families.Polices.MaxDelay" ends on the Polices
        // object, where MaxDelay is then replaced, added or removed.
        foreach (var p in parts[..^1]) obj = obj[p]!.AsObject();
        if (value == null) obj.Remove(parts[^1]);
        else obj[parts[^1]] = JsonNode.Parse(value);

        var ex = Assert.Throws<InvalidDataException>(() => SoundSettings.Parse(root.ToJsonString()));
        // A substring match, which is why the BgmFadeSpeed row can end at "outside" without giving
        // the range.
        Assert.Contains("Sound/AudioSetting.json: " + expected, ex.Message);
    }
}
