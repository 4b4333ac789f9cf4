using Menagerie.Engine;

namespace Menagerie.Game;

/// <summary>
/// The behaviour of a shooting unit. The battle needs to know its gun before the fight starts: the stage manager
/// counts guns per weapon type to size the projectile pools and hands each gun the scene's pools.
/// </summary>
public sealed partial class RangerAi : Component
{
    /// <summary>The gun of a shooting unit.</summary>
    public sealed class RangedWeapon
    {
        /// <summary>The scene's pools; set by the stage manager when the unit joins a side.</summary>
        public MemoryPoolManager? memory;
        public MemoryPoolManager.RangerWeaponType weaponType;
        public GameObject? FirePos;
        public GameObject? GunEffect;
        public float EffectDuration = 0.1f;
        public bool CRunning;
    }

    public Body? body;
    public Vector3 dir;
    public RangedWeapon rangedWeapon = new();

    /// <summary>Closest and farthest shooting distance (inclusive).</summary>
    public float MinRange;
    public float RangerAttackRange = 10f;

    public float AttackdelayTime;
    public float TargetAttackTime;
}
