/*
 * Gathers the function name of each event in the clips of the recipes' controllers, without
 * playing them, and checks that UnitEventTable.Table holds these names and those listed in
 * UnitEvents.
 */
using Menagerie.Engine;
using Menagerie.Game;

namespace Menagerie.Tests.Content;

public sealed class UnitEventTableTests
{
    [Fact]
    public void Every_event_a_models_clips_fire_is_routed_by_the_event_table_and_nothing_else_is()
    {
        var fired = new HashSet<string>();
        foreach (var recipe in UnitModels.Recipes)
            foreach (var state in UnitAnimation.ControllerFor(UnitModels.Plan(recipe.Template)).States)
                foreach (var e in state.Clip?.Events ?? [])
                    fired.Add(e.FunctionName);

        var table = UnitEventTable.Table;
        Assert.DoesNotContain(fired, n => !table.Contains(n));
        // What the data may name is part of the table, and "Die_Slot" (no clip calls it) is not.
        Assert.All(UnitEvents.Blows.Concat(UnitEvents.SpecialCasts).Concat(UnitEvents.DeathCalls), n => Assert.True(table.Contains(n), n));
        Assert.False(table.Contains("Die_Slot"));
        // Guards the check above, which an empty set would pass, for instance if no recipes were
        // loaded.
        Assert.True(fired.Count >= 10, $"only {fired.Count} events fired");
    }
}
