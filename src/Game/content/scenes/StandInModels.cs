/*
 * Registers a plain model under each unit and building prefab name that has no template yet.
 * EnsureFor only stores callbacks; Unit or Building runs later, when a template is asked for, and
 * makes a root with collider and behaviours plus a child pivot holding the visible pieces from
 * Part. Only free names are filled, so content templates have to be registered before EnsureFor
 * runs.
 */
using Menagerie.Engine;

namespace Menagerie.Game;

/// <summary>
/// Plain models for unit and building types whose content template is not registered: a body and a head (or a
/// block for a building) in the race's colour, sized to the footprint, carrying the components a unit template
/// carries. The battle stays playable, and testable, whatever content exists.
/// </summary>
public static class StandInModels
{
    public static void EnsureFor(GameManager gm)
    {
        UnitBehaviours.RegisterProjectiles(gm.ProjectileList);
        foreach (var list in new[] { gm.AnimalUnitList, gm.HumanUnitList, gm.EpicUnitList })
            foreach (var u in list)
            {
                if (string.IsNullOrEmpty(u.PrefabName) || Templates.Exists(u.PrefabName)) continue;
                // An index outside either list gives null here rather than an exception, and Unit
                // then falls back to default info. A missing colour likewise comes out as default
                // and is replaced by cream below.
                var info = gm.UnitGameDataList.ElementAtOrDefault(u.GlobalIndex)?.TemplateInfoList.ElementAtOrDefault(u.LocalIndex);
                var colour = gm.UnitColors.ElementAtOrDefault(u.GlobalIndex);
                var unit = u;
                Templates.Register(u.PrefabName, p => Unit(p, unit, info, colour == default ? Palette.Cream : colour));
            }
        foreach (var b in gm.BuildingList)
        {
            if (string.IsNullOrEmpty(b.PrefabName) || Templates.Exists(b.PrefabName)) continue;
            var building = b;
            Templates.Register(b.PrefabName, p => Building(p, building));
        }
    }

    static MeshRenderer Part(GameObject parent, string name, Mesh mesh, Color c, Vector3 pos, Vector3 scale)
    {
        var go = new GameObject(name, parent.Transform);
        go.Transform.LocalPosition = pos;
        go.Transform.LocalScale = scale;
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Color = c;
        return r;
    }

    static GameObject Unit(Transform? parent, UnitData u, UnitTemplateInfo? info, Color colour)
    {
        var go = new GameObject(u.PrefabName.Split('/').Last(), parent);
        const float gap = 1.2f;
        // Cells are 1.2 apart and the outer ones reach 0.45 past their centres, so 1 cell gives
        // 0.9, 2 give 2.1 and 3 give 3.3.
        var sx = gap * (u.Size.x - 1) + 0.9f;
        var sz = gap * (u.Size.y - 1) + 0.9f;
        // The shorter side sets the height, so a long, narrow unit does not become tall. A 2 by 3
        // unit with LocalIndex 5 gets 0.7 + 0.5 + 0.1 = 1.3.
        var height = 0.7f + 0.25f * Math.Min(u.Size.x, u.Size.y) + 0.02f * u.LocalIndex;
        var rb = go.AddComponent<Rigidbody>();
        rb.UseGravity = false;
        var box = go.AddComponent<BoxCollider>();
        box.Size = new Vector3(sx, height, sz);
        box.Center = new Vector3(0, height / 2f, 0);

        // Darkens the race's colour by 12 to 22 percent, so units of one race can be told apart;
        // the shades repeat after six.
        var shade = Color.Lerp(colour, Color.Black, 0.12f + 0.02f * (u.LocalIndex % 6));
        var human = u.GlobalIndex == (int)GameManager.UnitRace.Human;
        // The pieces hang from this pivot, not the root, so the clips can sway or tip the look
        // while the root and its collider stay where the battle puts them.
        var look = new GameObject(StandInAnimation.PivotName, go.Transform);
        if (human)
        {
            Part(look, "Body", Mesh.Capsule, shade, new Vector3(0, height * 0.45f, 0), new Vector3(sx * 0.55f, height * 0.45f, sx * 0.55f));
            Part(look, "Head", Mesh.Sphere, Color.FromBytes(0xF1, 0xC2, 0x9A), new Vector3(0, height * 0.98f, 0), new Vector3(0.38f, 0.38f, 0.38f));
            Part(look, "Helmet", Mesh.Sphere, Color.Lerp(shade, Color.Black, 0.35f), new Vector3(0, height * 1.06f, -0.02f), new Vector3(0.42f, 0.24f, 0.42f));
        }
        else
        {
            Part(look, "Body", Mesh.Capsule, shade, new Vector3(0, height * 0.45f, 0), new Vector3(sx * 0.75f, height * 0.42f, sz * 0.8f))
                .Transform.LocalRotation = Vec.Euler(90, 0, 0);
            // Ears and nose are sized and placed from this value, so they follow the head: 0.43
            // for a 1 by 1 unit, 0.61 for 2 by 2.
            var head = 0.25f + 0.18f * Math.Min(u.Size.x, u.Size.y);
            Part(look, "Head", Mesh.Sphere, Color.Lerp(shade, Color.White, 0.1f), new Vector3(0, height * 0.75f, sz * 0.42f), new Vector3(head, head, head));
            Part(look, "EarL", Mesh.Sphere, shade, new Vector3(-head * 0.35f, height * 0.75f + head * 0.45f, sz * 0.42f), new Vector3(head * 0.3f, head * 0.4f, head * 0.2f));
            Part(look, "EarR", Mesh.Sphere, shade, new Vector3(head * 0.35f, height * 0.75f + head * 0.45f, sz * 0.42f), new Vector3(head * 0.3f, head * 0.4f, head * 0.2f));
            Part(look, "Nose", Mesh.Sphere, Palette.TextDark, new Vector3(0, height * 0.72f, sz * 0.42f + head * 0.48f), new Vector3(head * 0.2f, head * 0.16f, head * 0.16f));
        }
        // Must come before the animator and the behaviours, which both read info.
        info ??= new UnitTemplateInfo();
        var animator = go.AddComponent<Animator>();
        animator.Controller = StandInAnimation.For(info, UnitModels.Book.Find(u.Unit_ID));
        UnitBehaviours.Attach(go, info);
        return go;
    }

    static GameObject Building(Transform? parent, BuildData b)
    {
        var go = new GameObject(b.PrefabName.Split('/').Last(), parent);
        // Index 0 is the trap: a flat grey slab whose pivot is left unturned.
        var trap = b.BuildIndex == 0;
        var size = trap ? new Vector3(0.9f, 0.15f, 0.9f) : new Vector3(1.1f, 1.2f, 1.1f);
        var box = go.AddComponent<BoxCollider>();
        box.Size = size;
        box.Center = new Vector3(0, size.Y / 2f, 0);
        // The stage turns buildings to lie as their models were made; the block is turned back upright under it.
        var pivot = new GameObject("Model", go.Transform);
        if (!trap) pivot.Transform.LocalRotation = Quaternion.Inverse(Vec.Euler(-90f, -90f, 90f));
        // The collider sits on the root, which is not turned back, so its centre and size are put
        // through the pivot's rotation to cover the block. Abs is needed because a turned size can
        // have negative parts. This fits only quarter turns, which merely swap axes; another angle
        // would give a box that does not match. For a trap the values stay as set above.
        box.Center = Vector3.Transform(new Vector3(0, size.Y / 2f, 0), pivot.Transform.LocalRotation);
        box.Size = Vector3.Abs(Vector3.Transform(size, pivot.Transform.LocalRotation));
        // Raised by half its height, so the block stands on the pivot instead of being sunk
        // halfway through it.
        Part(pivot, "Block", Mesh.Cube, trap ? Color.FromBytes(0x55, 0x55, 0x5E) : Color.FromBytes(0x9A, 0x74, 0x4E), new Vector3(0, size.Y / 2f, 0), size);
        UnitBehaviours.AttachBuilding(go, b);
        return go;
    }
}
