using System.Globalization;
using Menagerie.Engine;
using static Menagerie.Game.AchieveData;

namespace Menagerie.Game;

// World reward slots and ad boosts.
//
// A world slot holds at most its MaxCount units. It is full when it opens; each collection takes one, and one unit
// comes back every TargetSpawnTime seconds of wall-clock time, also while the game is closed. SpawnTime keeps the
// Unix time from which the next refill is counted, so the clock survives restarts.
public sealed partial class GameManager
{
    /// <summary>Seconds a boost runs after a rewarded ad.</summary>
    public const float BoostSeconds = 600f;

    /// <summary>Whether a world's left or right slot is open: more of the world's stages won than its <c>UnlockStageIndex</c>.</summary>
    public bool CheckWorldSpawnUnlock(int targetWorldType, bool isLeftSlot)
    {
        var slot = GetWorldSpawnData(targetWorldType, isLeftSlot);
        return slot != null && slot.UnlockStageIndex < PlayerWorldStageData(targetWorldType).StageNumber;
    }

    /// <summary>A world's left (<c>spawnSlot0</c>) or right (<c>spawnSlot1</c>) slot; null for a world that does not exist.</summary>
    public WorldSpawnData? GetWorldSpawnData(int worldIndex, bool isLeft)
    {
        if (worldIndex < 0 || worldIndex >= worldList.Count) return null;
        return isLeft ? worldList[worldIndex].spawnSlot0 : worldList[worldIndex].spawnSlot1;
    }

    /// <summary>The player's state of slot <paramref name="index"/> (0 to 5), brought up to date with the refills due.</summary>
    public PlayerWorldSpawnRewardData GetPlayerWorldSpawnRewardData(int index)
    {
        var slot = GetWorldSpawnData(index / 2, index % 2 == 0);
        if (slot != null) RefillWorldSpawn(index, slot);
        return player.info.worldSpawns[index];
    }

    /// <summary>
    /// Hands out one unit of an open slot into the inventory. Refused (false, with a line saying when the next unit
    /// comes) when the slot has none available; nothing is taken when the inventory has no room.
    /// </summary>
    public bool PlayerGetWorldSpawnReward(WorldSpawnData targetSpawnData)
    {
        var index = targetSpawnData.SpawnDataIndex;
        if (index < 0 || index >= player.info.worldSpawns.Count) return false;
        RefillWorldSpawn(index, targetSpawnData);
        var state = player.info.worldSpawns[index];
        if (state.AvailbeCount <= 0)
        {
            Log.Info($"World reward slot {index} has no unit now; the next comes in {FormatWait(GetWorldSpawnWaitSeconds(targetSpawnData))}.");
            return false;
        }
        if (targetSpawnData.TargetUnit == null)
        {
            Log.Error($"World reward slot {index} has no unit type linked.");
            return false;
        }
        if (!AddUnitInventory(targetSpawnData.TargetUnit, true)) return false;
        state.AvailbeCount -= 1;
        return true;
    }

    /// <summary>Seconds until the slot's next unit comes; 0 when the slot is full or not open.</summary>
    public double GetWorldSpawnWaitSeconds(WorldSpawnData targetSpawnData)
    {
        var index = targetSpawnData.SpawnDataIndex;
        if (index < 0 || index >= player.info.worldSpawns.Count) return 0;
        RefillWorldSpawn(index, targetSpawnData);
        var state = player.info.worldSpawns[index];
        if (!state.IsUnlock || state.AvailbeCount >= targetSpawnData.MaxCount || targetSpawnData.TargetSpawnTime <= 0) return 0;
        return Math.Max(0, state.SpawnTime + targetSpawnData.TargetSpawnTime - Time.UnixSeconds);
    }

    static string FormatWait(double seconds)
    {
        var t = TimeSpan.FromSeconds(Math.Ceiling(seconds));
        return t.TotalHours >= 1
            ? ((int)t.TotalHours).ToString(CultureInfo.InvariantCulture) + t.ToString(@"\:mm\:ss", CultureInfo.InvariantCulture)
            : t.ToString(@"mm\:ss", CultureInfo.InvariantCulture);
    }

    /// <summary>Opens a slot, full, if it is not open yet.</summary>
    void OpenWorldSpawn(int index, WorldSpawnData slot)
    {
        var state = player.info.worldSpawns[index];
        if (state.IsUnlock) return;
        state.IsUnlock = true;
        state.AvailbeCount = Math.Max(slot.MaxCount, 0);
        state.SpawnTime = Time.UnixSeconds;
    }

    /// <summary>Adds the units that have come back since the last refill.</summary>
    void RefillWorldSpawn(int index, WorldSpawnData slot)
    {
        var state = player.info.worldSpawns[index];
        // A slot that the progress has opened but that was never marked (older saves, a lowered unlock index) opens now.
        if (!state.IsUnlock && CheckWorldSpawnUnlock(index / 2, index % 2 == 0)) OpenWorldSpawn(index, slot);
        if (!state.IsUnlock) return;

        var now = (double)Time.UnixSeconds;
        var max = Math.Max(slot.MaxCount, 0);
        if (state.AvailbeCount < 0) state.AvailbeCount = 0;
        if (state.AvailbeCount >= max || slot.TargetSpawnTime <= 0)
        {
            state.AvailbeCount = max;
            state.SpawnTime = now; // a full slot starts counting when a unit is taken
            return;
        }
        if (state.SpawnTime > now)
        {
            state.SpawnTime = now; // the clock was set back: count from now rather than wait for the old time
            return;
        }
        var due = (long)Math.Floor((now - state.SpawnTime) / slot.TargetSpawnTime);
        if (due <= 0) return;
        var add = (int)Math.Min(due, max - state.AvailbeCount);
        state.AvailbeCount += add;
        state.SpawnTime = state.AvailbeCount >= max ? now : state.SpawnTime + add * (double)slot.TargetSpawnTime;
    }

    // ---- ad boosts ----

    /// <summary>The <see cref="BoostType"/> that the rewarded ad being shown will grant.</summary>
    public int boostType;

    /// <summary>Starts (or restarts at 600 s) the boost <see cref="boostType"/> that the rewarded ad grants.</summary>
    public void GiveBoost(IProgressPanels? ui)
    {
        var list = player.info.adBoostList;
        if (boostType >= 0 && boostType < list.Count)
        {
            list[boostType].IsWatched = true;
            list[boostType].CurrentTime = BoostSeconds;
        }
        AddQuestProcess(QuestProceeType.VideoAd_Watch, ui);
        PlayerAchieveProcessAdd(AchieveType.WatchAd, 1);
        PlayerAchieveUnlock(AchieveType.WatchAd);
        Log.Info("PlayerWatchAd");
    }

    public bool CheckBoostAd(BoostType targetType)
    {
        var k = (int)targetType;
        var list = player.info.adBoostList;
        return k >= 0 && k < list.Count && list[k].IsWatched;
    }

    public List<PlayerAdBoost> GetPlayerBoostList() => player.info.adBoostList;

    /// <summary>Counts the running boosts down by the last frame's game time; called once per frame.</summary>
    public void PlayerAdRewardCtrl()
    {
        var dt = Time.deltaTime;
        foreach (var b in player.info.adBoostList)
        {
            if (!b.IsWatched) continue;
            b.CurrentTime -= dt;
            if (b.CurrentTime <= 0f)
            {
                b.IsWatched = false;
                b.CurrentTime = 0f;
            }
        }
    }

    /// <summary>The player's progress on a world (a <see cref="WorldType"/>; any other value Canyon).</summary>
    PlayerStageData PlayerWorldStageData(int world) => GetPlayerStagaeData(ConvertWorldToGrid(world));
}
