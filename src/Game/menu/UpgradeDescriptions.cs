/*
 * Builds upgrade text from the live GameSetting values on each call, keeping no state; one switch
 * covers status upgrades, the other account upgrades, and both format fractional settings through
 * one helper.
 */
using System.Globalization;

namespace Menagerie.Game;

/// <summary>One line under each upgrade saying what a level of it does, with the designers' numbers.</summary>
public static class UpgradeDescriptions
{
    /// <summary>
    /// Keeps at most one decimal and drops a trailing zero, so 5 gives "5" and 2.25 shortens to one
    /// decimal; the invariant culture keeps the point a point on every system language.
    /// </summary>
    static string N(float v) => v.ToString("0.#", CultureInfo.InvariantCulture);

    /// <summary>
    /// The same number names different upgrades in the two enums, so isStat must match the list
    /// that type came from. A number without a case reaches the default arm instead of throwing.
    /// The clone chance and bench texts are fixed words, so they must change together with
    /// GetClonePersentage (level * 2) and GetMaxInventroy (one per level).
    /// </summary>
    public static string For(bool isStat, int type, GameSetting gs) => isStat
        ? (GameManager.StatType)type switch
        {
            GameManager.StatType.Hp => $"+{N(gs.hpVariable)}% health per level",
            GameManager.StatType.Atk => $"+{N(gs.atkVariable)}% attack per level",
            GameManager.StatType.AtkSpd => $"+{N(gs.adkSpdVariable)}% attack speed per level",
            GameManager.StatType.MovSpd => $"+{N(gs.spdVriable)}% move speed per level",
            GameManager.StatType.DamageResist => $"{N(gs.resistVariable)}% less damage taken per level",
            GameManager.StatType.Miss => $"+{N(gs.missVariable)}% dodge chance per level",
            GameManager.StatType.LifeSteal => $"Heals {N(gs.lifeStealVariable)}% of damage dealt per level",
            _ => "",
        }
        : (GameManager.DataLvType)type switch
        {
            GameManager.DataLvType.SpawnRank => "Recruits arrive one level higher",
            GameManager.DataLvType.InventoryLv => "One more place on the bench per level",
            GameManager.DataLvType.CloneChance => "+2% chance per level of a recruit twin",
            GameManager.DataLvType.DeathReduction => "Fewer losses in battle",
            GameManager.DataLvType.RecruitLimit => gs.FreeRecruitsPerLevel == 1
                ? "One more free recruit every battle per level"
                : $"{gs.FreeRecruitsPerLevel} more free recruits every battle per level",
            GameManager.DataLvType.RecruitSpeed => $"{N(gs.RecruitSpeedDiscount)}% off the recruit price per level",
            GameManager.DataLvType.FieldLimit => $"{gs.FieldLimitPerLevel} more units on the board per level (from {gs.DefaultFieldLimit})",
            _ => "",
        };
}
