using Menagerie.Engine;

namespace Menagerie.Game;

/// <summary>An enemy building with hit points that stands in the way. The stage lays it out and gives it its health.</summary>
public sealed partial class BarrierAi : Component
{
    public float DieDelay;
    public Body? body;
    public bool diy;
    public int BarrierIndex;

    public void Default(UnitStatInfo info, int index)
    {
        body = GetComponent<Body>() ?? AddComponent<Body>();
        body.unitTeam = Body.UnitTeam.Enemy;
        if (body.co != null) body.co.Enabled = true;
        diy = false;
        body.stat.DefaultHp = body.stat.Hp = info.Hp;
        body.HpbarHeight = 3f;
        body.ShadowScale = 0f;
        body.TagLayerCtrl(Tags.ENEMY);
        Transform.Rotation = Vec.Euler(-90f, -90f, 90f);
        BarrierIndex = index;
    }
}

/// <summary>An enemy trap on the ground that hurts the first player unit stepping on it, once.</summary>
public sealed partial class TrapAi : Component
{
    public float Damage;
    public float DieDelay;
    public bool TrapActive;

    public void Default(float damage)
    {
        Damage = damage;
        TrapActive = false;
    }
}
