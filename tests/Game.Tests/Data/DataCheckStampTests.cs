using Menagerie.Game;

namespace Menagerie.Tests.Data;

/// <summary>A clean data check is remembered for the same build and data only: any edit to a data file is checked again.</summary>
public sealed class DataCheckStampTests : IDisposable
{
    readonly DataFixture _f = new(copyShipped: true);
    readonly string _data = Path.Combine(Path.GetTempPath(), "menagerie-stamp-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        _f.Dispose();
        try { Directory.Delete(_data, true); } catch (IOException) { }
    }

    [Theory]
    [InlineData("0.StageData/QZ_DB_STAGE - MAIN_STAGE.csv", "\n1,0,1,8,76,", "\n1,0,one,8,76,")]
    [InlineData("4.DesignerData/GameSetting.json", "\"MaxInventory\": 8", "\"MaxInventory\": \"eight\"")]
    public void A_remembered_clean_check_does_not_hide_a_file_broken_since(string file, string from, string to)
    {
        Assert.Empty(DataCheckStamp.Run(_data));
        Assert.True(File.Exists(Path.Combine(_data, DataCheckStamp.FileName)));
        Assert.Empty(DataCheckStamp.Run(_data));

        _f.Edit(file, from, to);
        var problems = DataCheckStamp.Run(_data);
        Assert.Contains(problems, p => p.File == file);
        // A failed check leaves nothing remembered: mending the file later is checked in full too.
        Assert.False(File.Exists(Path.Combine(_data, DataCheckStamp.FileName)));
        Assert.NotEmpty(DataCheckStamp.Run(_data));
    }
}
