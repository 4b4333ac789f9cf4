using Menagerie.Engine;
using Menagerie.Game;

namespace Menagerie.Tests.Data;

public class ShippedDataTests
{
    [Fact]
    public void Shipped_data_passes_the_check()
    {
        var report = DataCheck.Analyze();
        Assert.True(report.Problems.Count == 0, string.Join("\n", report.Problems));
    }
}
