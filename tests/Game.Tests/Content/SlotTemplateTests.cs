/*
 * Checks a board slot as the battle scene builds it: the order and binding of its overlays, how
 * its highlights show, and what a physics overlap box finds on its layer. Each test calls Enter on
 * its own BattleFixture before it reads the fixture's grid, and xUnit makes a new instance per
 * test, so a highlight left on or a slot changed belongs to that fixture. Tests that show a
 * highlight or query physics tick one frame first.
 */
using Menagerie.Engine;
using Menagerie.Game;
using Menagerie.Tests.Battle;

namespace Menagerie.Tests.Content;

public class SlotTemplateTests : IDisposable
{
    readonly BattleFixture _f = new();
    public void Dispose() => _f.Dispose();

    [Fact]
    public void The_slot_has_its_three_overlays_first_in_order_hidden_and_bound()
    {
        _f.Enter();
        var slot = _f.Grid.Grid[3, 4];
        var t = slot.Transform;
        // The names are compared by position, so a child inserted ahead of the overlays fails here
        // even if the three fields are still bound.
        Assert.Equal(["CheckObject", "MergeSlotObject", "MergePossibleObject"], Enumerable.Range(0, 3).Select(i => t.GetChild(i).Name));
        Assert.Same(t.GetChild(0).GameObject, slot.CheckObject);
        Assert.Same(t.GetChild(1).GameObject, slot.MergeSlotObject);
        Assert.Same(t.GetChild(2).GameObject, slot.MergePossibleObject);
        Assert.All(new[] { slot.CheckObject, slot.MergeSlotObject, slot.MergePossibleObject }, o => Assert.False(o!.ActiveSelf));
        // The tile itself shows, lying flat at the board's height.
        var tile = slot.GetComponent<MeshRenderer>()!;
        Assert.True(tile.Enabled && slot.GameObject.ActiveInHierarchy);
        var (min, max) = BattlefieldTests.Bounds(tile);
        Assert.InRange(max.Y - min.Y, 0.01f, 0.1f);
        Assert.InRange(max.X - min.X, 0.9f, _f.Grid.slotGap);
    }

    [Fact]
    public void Each_highlight_shows_above_the_tile_in_its_own_colour()
    {
        _f.Enter();
        var slot = _f.Grid.Grid[0, 0];
        var tileTop = BattlefieldTests.Bounds(slot.GetComponent<MeshRenderer>()!).max.Y;
        var colours = new List<Color>();
        foreach (var (show, overlay) in new (Action, GameObject)[]
                 {
                     (() => slot.Checking(false), slot.CheckObject!),
                     (() => slot.Checking(true), slot.MergeSlotObject!),
                     (() => slot.MergeCheckingSlotActive(), slot.MergePossibleObject!),
                 })
        {
            show();
            _f.Host.Tick(1 / 60f);
            Assert.True(overlay.ActiveInHierarchy);
            var parts = overlay.GetComponentsInChildren<MeshRenderer>();
            Assert.NotEmpty(parts);
            foreach (var r in parts)
            {
                Assert.True(BattlefieldTests.Bounds(r).min.Y > tileTop, $"{overlay.Name} is buried in the tile");
                Assert.True(r.Unlit, $"{overlay.Name} should glow the same on every ground");
            }
            // Alpha is forced to 1 so that only red, green and blue count: two overlays that
            // differ just in transparency would be the same colour.
            colours.Add(parts[0].Color with { A = 1f });
            // Both resets run on each pass, whichever highlight was shown, so the next overlay is
            // judged from a cleared slot.
            slot.CheckingEnd();
            slot.MergeCheckingSlotInActive();
        }
        Assert.Equal(3, colours.Distinct().Count());
    }

    [Fact]
    public void The_drag_check_finds_the_slot_on_its_layer_and_only_that_slot_near_its_centre()
    {
        _f.Enter();
        var slot = _f.Grid.Grid[5, 5];
        _f.Host.Tick(1 / 60f);
        var mask = LayerMask.GetMask("SLOT");
        var c = slot.Transform.Position;
        // Half extents: the box is 0.6 wide on X and Z and, centred at height 0, reaches from -1
        // to 1. Neighbouring slots must stay out of it.
        var half = new Vector3(0.3f, 1f, 0.3f);
        var hits = Physics.OverlapBox(c with { Y = 0f }, half, null, mask);
        Assert.Equal([slot.GameObject], hits.Select(h => h.GameObject));
        Assert.All(hits, h => Assert.True(h.IsTrigger));
        // The same box on another layer finds nothing of the board.
        Assert.DoesNotContain(Physics.OverlapBox(c with { Y = 0f }, half, null, LayerMask.GetMask("GROUND")), h => h.GetComponent<Slot>() != null);
    }
}
