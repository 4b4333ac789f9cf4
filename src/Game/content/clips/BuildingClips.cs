using Menagerie.Engine;
using static Menagerie.Game.Shape;

namespace Menagerie.Game;

/// <summary>Clips of buildings: the trap's snap ("Jaw_L/_R", "Plate") and the small life of standing obstacles.</summary>
internal static class BuildingClips
{
    static string Name(ClipRig r, string state) => $"{r.Recipe.Template}.{state}";

    public static ClipSet MakeTrap(ClipRig r)
    {
        var set = new ClipSet { [UnitStates.Armed] = null };
        // The jaws fly up to meet over the plate, bounce once and stay shut (the clip holds its end).
        var snap = new AnimationClip(Name(r, UnitStates.Snap), 0.35f);
        r.RotSides(snap, "Jaw", Z(Keys(0, 0, 0.07f, 88, 0.14f, 78, 0.2f, 84)));
        var hop = Keys(0, 0, 0.05f, 0.04f, 0.15f, 0);
        r.Move(snap, "Plate", t => new Vector3(0, hop(t), 0));
        set[UnitStates.Snap] = snap;
        return set;
    }

    public static ClipSet MakeBarrier(ClipRig r)
    {
        var set = new ClipSet();
        const float L = 3f;
        var idle = new AnimationClip(Name(r, UnitStates.Idle), L, loop: true);
        r.Rot(idle, "Flag", t => new Vector3(0, 14f * Wave(t, L, 2), 3f * Wave(t, L, 3)));
        foreach (var leaf in r.PartsStartingWith("Leaf"))
        {
            var phase = leaf.Sum(ch => ch) % 97 / 97f; // stable across runs, unlike string hashes
            r.Scale(idle, leaf, t => { var b = Wave(t, L, 1, phase); return new Vector3(1 + 0.02f * b, 1 + 0.03f * b, 1 + 0.02f * b); });
        }
        set[UnitStates.Idle] = idle.Tracks.Count > 0 ? idle : null;
        return set;
    }
}
