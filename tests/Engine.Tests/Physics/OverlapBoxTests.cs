using Menagerie.Engine;

namespace Menagerie.Tests.PhysicsTests;

/// <summary>The oriented-box overlap query, on a board of slots laid out as the merge board lays them.</summary>
public class OverlapBoxTests
{
    const float Gap = 1.2f;
    static readonly Vector3 BoardOrigin = new(-3.5f, 0.1f, -3.5f);

    /// <summary>16 rows along X by 10 columns along Z; each slot a flat tile turned 90° about X, tagged and layered "SLOT".</summary>
    static GameObject[,] Board(bool triggers = false)
    {
        var parent = new GameObject("PlayerGrid");
        parent.Transform.Position = BoardOrigin;
        var slots = new GameObject[16, 10];
        for (var r = 0; r < 16; r++)
            for (var c = 0; c < 10; c++)
            {
                var s = new GameObject($"Slot{r}_{c}", parent.Transform) { Tag = Tags.SLOT, Layer = Layers.SLOT };
                s.Transform.Position = BoardOrigin + new Vector3(Gap * r, 0f, Gap * c);
                s.Transform.Rotation = Vec.Euler(90f, 0f, 0f);
                var box = s.AddComponent<BoxCollider>();
                box.Size = new Vector3(1f, 1f, 0.05f);
                box.IsTrigger = triggers;
                slots[r, c] = s;
            }
        return slots;
    }

    static Vector3 SlotAt(int r, int c) => BoardOrigin + new Vector3(Gap * r, 0f, Gap * c);

    [Theory]
    [InlineData(1, 1, 0, 0)]
    [InlineData(1, 1, 7, 4)]
    [InlineData(1, 1, 15, 9)]
    [InlineData(2, 2, 0, 0)]
    [InlineData(2, 2, 7, 4)]
    [InlineData(2, 2, 14, 8)]
    [InlineData(2, 2, 15, 9)] // hangs over the board's corner: only one slot lies under it
    public void FindsExactlyTheSlotsUnderAFootprintInBoardOrder(int sizeX, int sizeY, int row, int col)
    {
        using var host = new GameHost();
        var slots = Board();
        // A unit over the board stands in the box too, on its own layer.
        var unit = Make.Unit("Unit", Vector3.Zero);
        unit.GetComponent<CapsuleCollider>()!.IsTrigger = true;

        var boxX = Gap * (sizeX - 1) + 1f;
        var boxZ = Gap * (sizeY - 1) + 1f;
        var divisor = sizeX == 1 ? Gap / 1.4f * 2.5f : 3.5f;
        var centre = Vector3.Zero;
        var expected = new List<GameObject>();
        for (var r = row; r < row + sizeX; r++)
            for (var c = col; c < col + sizeY; c++)
            {
                centre += SlotAt(r, c);
                if (r < 16 && c < 10) expected.Add(slots[r, c]);
            }
        centre /= sizeX * sizeY;
        centre.Y = 0f;
        unit.Transform.Position = centre;

        var found = Physics.OverlapBox(centre, new Vector3(boxX / divisor, 1f, boxZ / divisor), Quaternion.Identity, 1 << Layers.SLOT);
        Assert.Equal(expected.Select(e => e.Name), found.Select(f => f.GameObject.Name));

        var everything = Physics.OverlapBox(centre, new Vector3(boxX / divisor, 1f, boxZ / divisor));
        Assert.Contains(unit.GetComponent<CapsuleCollider>(), everything);
        Assert.Equal(expected.Count + 1, everything.Length);
    }

    [Theory]
    [InlineData(0.95f, false)] // the box's bounds reach the slot, the box itself does not
    [InlineData(0.5f, true)]   // the box crosses the slot's corner
    public void AnOrientedBoxIsTestedExactlyNotByItsBounds(float offset, bool overlaps)
    {
        using var host = new GameHost();
        var slot = new GameObject("Slot") { Layer = Layers.SLOT };
        slot.AddComponent<BoxCollider>().Size = new Vector3(1f, 0.05f, 1f);
        var half = new Vector3(1f, 0.5f, 0.02f);
        var turn = Vec.Euler(0f, 45f, 0f);
        var centre = new Vector3(offset, 0f, offset);
        var found = Physics.OverlapBox(centre, half, turn, 1 << Layers.SLOT);
        Assert.Equal(overlaps, found.Length == 1);

        var buffer = new Collider[4];
        Assert.Equal(overlaps ? 1 : 0, Physics.OverlapBoxNonAlloc(centre, half, buffer, turn, 1 << Layers.SLOT));
    }

    [Fact]
    public void QueriesSeeTriggersUnlessToldNotToAndFollowMovedSlots()
    {
        using var host = new GameHost();
        var slots = Board(triggers: true);
        var at = SlotAt(3, 3) with { Y = 0f };
        var half = new Vector3(0.46f, 1f, 0.46f);
        Assert.Single(Physics.OverlapBox(at, half, null, 1 << Layers.SLOT));
        Assert.Empty(Physics.OverlapBox(at, half, null, 1 << Layers.SLOT, QueryTriggerInteraction.Ignore));
        Physics.QueriesHitTriggers = false;
        Assert.Empty(Physics.OverlapBox(at, half, null, 1 << Layers.SLOT));
        Assert.Single(Physics.OverlapBox(at, half, null, 1 << Layers.SLOT, QueryTriggerInteraction.Collide));

        // Moving the board moves its slots for the very next query, no physics step needed.
        Physics.QueriesHitTriggers = true;
        slots[0, 0].Transform.Parent!.Position += new Vector3(Gap, 0f, 0f);
        Assert.Equal("Slot2_3", Assert.Single(Physics.OverlapBox(at, half, null, 1 << Layers.SLOT)).GameObject.Name);
        slots[2, 3].SetActive(false);
        Assert.Empty(Physics.OverlapBox(at, half, null, 1 << Layers.SLOT));
    }

    public enum Mover { StaticParent, StaticItself, ChildOfStepMovedBody, BodyItself }

    /// <summary>
    /// Queries one after another skip bringing the world up to date when nothing it follows moved; any move in between,
    /// of a collider, its parent or a part under a body the last step moved, is still seen by the next query.
    /// </summary>
    [Theory]
    [InlineData(Mover.StaticParent)]
    [InlineData(Mover.StaticItself)]
    [InlineData(Mover.ChildOfStepMovedBody)]
    [InlineData(Mover.BodyItself)]
    public void A_query_sees_every_move_made_since_the_last_query(Mover mover)
    {
        using var host = new GameHost();
        var holder = new GameObject("Holder");
        var target = new GameObject("Target", holder.Transform);
        if (mover is Mover.ChildOfStepMovedBody or Mover.BodyItself)
        {
            var rb = holder.AddComponent<Rigidbody>();
            rb.UseGravity = false;
            rb.Velocity = new Vector3(0f, 0f, 1f);
        }
        target.AddComponent<BoxCollider>();
        if (mover == Mover.BodyItself) target = holder;
        host.Tick(0.02f);
        host.Tick(0.02f);
        // The step just wrote the body's pose; a first query sweeps, a second one finds nothing to do.
        Physics.OverlapBox(Vector3.Zero, Vector3.One);
        Physics.OverlapBox(Vector3.Zero, Vector3.One);

        var far = new Vector3(30f, 0f, 0f);
        switch (mover)
        {
            case Mover.StaticParent: holder.Transform.Position = far; break;
            default: target.Transform.Position = far; break;
        }
        var found = Physics.OverlapBox(far, new Vector3(0.6f));
        Assert.Contains(found, c => c.GameObject.Name == "Target");
        Assert.DoesNotContain(Physics.OverlapBox(Vector3.Zero, new Vector3(0.6f)), c => c.GameObject.Name == "Target");
    }
}
