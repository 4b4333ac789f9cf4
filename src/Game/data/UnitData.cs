using Menagerie.Engine;

namespace Menagerie.Game;

/// <summary>Base stats of a unit type, from its table row.</summary>
public sealed class UnitStatInfo
{
    public float Hp;
    public float Damage;

    /// <summary>Movement speed.</summary>
    public float Speed;

    public float RotationSpeed;

    /// <summary>Not in the tables: 1 for every unit.</summary>
    public float MeshWeight = 1f;

    /// <summary>Speed factor of the idle and run animations.</summary>
    public float IdleRunSpeed;

    /// <summary>Speed factor of the attack animation.</summary>
    public float AttackSpeed;

    /// <summary>Speed factor of the special attack animation.</summary>
    public float AttackSpeedSpecial;

    public UnitStatInfo Clone() => (UnitStatInfo)MemberwiseClone();
}

/// <summary>A unit type of one race: a row of a unit table, with its model and pictures.</summary>
public sealed class UnitData
{
    public enum UnitAiype { Ground = 0, Dasher = 1, Ranger = 2 }

    public string Name = "";

    /// <summary>Race number, "_", local index ("0_3").</summary>
    public string Unit_ID = "";

    /// <summary>The <see cref="GameManager.UnitRace"/> of the table.</summary>
    public int GlobalIndex;

    /// <summary>Index within the race; for animals also the merge level.</summary>
    public int LocalIndex;

    /// <summary>A price in gems.</summary>
    public int UnitPrice;

    /// <summary>Name of the model template (see <see cref="Prefabs"/>).</summary>
    public string PrefabName = "";
    Template? _prefabs;

    /// <summary>The unit's model template.</summary>
    public Template? Prefabs { get => _prefabs ?? NamedAssets.Template(PrefabName); set => _prefabs = value; }

    public string UnitSpriteName = "";
    Sprite? _unitSprite;

    public Sprite? UnitSprite { get => _unitSprite ?? NamedAssets.Sprite(UnitSpriteName); set => _unitSprite = value; }

    public string PopUpSpriteName = "";
    Sprite? _popUpSprite;

    /// <summary>Picture for pop-ups.</summary>
    public Sprite? PopUpSprite { get => _popUpSprite ?? NamedAssets.Sprite(PopUpSpriteName); set => _popUpSprite = value; }

    /// <summary>The <see cref="UnitAiype"/>.</summary>
    public int aiType;

    public float ShadowScale;
    public float HpBarHeight;
    public UnitStatInfo unitStatInfo = new();

    /// <summary>Footprint on the board: x along the rows, y along the columns.</summary>
    public Vector2Int Size = Vector2Int.one;

    public override string ToString() => $"{Unit_ID} {Name}";
}

/// <summary>The stats a unit fights with (each unit body owns one).</summary>
public sealed class UnitStat
{
    public float Hp;
    public float Damage;
    public float Speed;
    public float DamageResist;
    public float DefaultSpeed;
    public float DefaultHp;
    public float RotationSpeed;
    public float AttackSpeed;
    public float LifeSteal;
    public float Miss;
}
