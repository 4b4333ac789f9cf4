/*
 * Fills the reward row of a battle result. Awake wraps each child object in a RewardSlot, in
 * sibling order, and UpdateRewardSlots hides them all before showing those that were paid. A slot
 * is picked by using the numeric value of ClearRewardType as list index, so the order of the
 * children in the scene must match that enum. A lost battle takes an early exit that shows gold
 * alone.
 */
using Menagerie.Engine;

namespace Menagerie.Game;

/// <summary>
/// A row of reward icons in <see cref="GameManager.ClearRewardType"/> order (gold, gems, chest, spawn rank, unit),
/// showing only what a battle paid.
/// </summary>
public sealed class RewardSlotCtrl : Component
{
    public sealed class RewardSlot
    {
        public GameObject gameObject = null!;
        public Image? Sprite_;
        public Text? RewardText;

        /// <summary>
        /// Runs on each Show, so Sprite_ and RewardText are null before the first one. The label is
        /// searched among inactive children too, then switched on.
        /// </summary>
        public void DefaultSet()
        {
            Sprite_ = ObjectPath.Get<Image>(gameObject.Transform, "Sprite");
            RewardText = gameObject.GetComponentInChildren<Text>(includeInactive: true);
            RewardText?.GameObject.SetActive(true);
        }

        /// <summary>
        /// With a null sprite the icon keeps the picture and colours it already has.
        /// </summary>
        public void Show(string text, Sprite? sprite = null)
        {
            gameObject.SetActive(true);
            DefaultSet();
            if (RewardText != null) RewardText.Content = text;
            if (sprite != null && Sprite_ != null)
            {
                // A picture shows in its own colours, not tinted by the placeholder's colour.
                Sprite_.Sprite = sprite;
                Sprite_.Color = Color.White;
                Sprite_.CornerRadius = 0f;
                Sprite_.OutlineWidth = 0f;
                Sprite_.PreserveAspect = true;
            }
        }
    }

    public List<RewardSlot> RewardSlotList = new();

    protected override void Awake() => Collect();

    void Collect()
    {
        RewardSlotList.Clear();
        foreach (var child in Transform.GetChildren()) RewardSlotList.Add(new RewardSlot { gameObject = child.GameObject });
    }

    static string X(long amount) => "x " + amount.ToString(System.Globalization.CultureInfo.InvariantCulture);

    public void UpdateRewardSlots(bool win, StageData? targetStage, int currentGold)
    {
        if (RewardSlotList.Count == 0) Collect();
        foreach (var s in RewardSlotList) s.gameObject.SetActive(false);
        // Gives null when the row has fewer children than the enum value needs; the callers' ?.
        // then skips that reward.
        RewardSlot? Slot(GameManager.ClearRewardType t) => (int)t < RewardSlotList.Count ? RewardSlotList[(int)t] : null;
        if (!win)
        {
            // a lost battle still pays what fell; showing it even at nothing keeps the card from looking empty
            Slot(GameManager.ClearRewardType.Gold)?.Show(X(Math.Max(0, currentGold)));
            return;
        }
        var r = targetStage?.IntRewards ?? new List<int>();
        int At(int i) => i < r.Count ? r[i] : 0;
        var gm = GameManager.instance;
        // Widened to long before adding, so 2,000,000,000 found plus 500,000,000 paid shows
        // 2,500,000,000 instead of wrapping negative.
        var gold = (long)currentGold + At(0);
        if (gold > 0) Slot(GameManager.ClearRewardType.Gold)?.Show(X(gold));
        if (At(1) > 0) Slot(GameManager.ClearRewardType.Gem)?.Show(X(At(1)));
        if (At(2) > 0)
        {
            // The stage value counts chests from 1, with 0 for none: 1 picks BoxList[0], 3 picks
            // BoxList[2].
            var box = At(2) - 1;
            var sprite = gm != null && box >= 0 && box < gm.BoxList.Count ? gm.BoxList[box].BoxSprite : null;
            Slot(GameManager.ClearRewardType.Box)?.Show("x 1", sprite);
        }
        if (At(3) > 0)
        {
            var sprites = gm?.UnitSpawnRankSprites;
            // Unlike the chest, the rank value is the sprite index itself: 2 picks sprites[2].
            var sprite = sprites != null && At(3) < sprites.Count ? sprites[At(3)] : null;
            Slot(GameManager.ClearRewardType.SpawnRank)?.Show("Rank Up", sprite);
        }
        var unitId = targetStage?.UnitReward;
        if (!string.IsNullOrEmpty(unitId) && unitId.Length > 2)
        {
            var unit = gm?.GetUnit_UsingId(unitId);
            Slot(GameManager.ClearRewardType.Unit)?.Show("x 1", unit?.UnitSprite);
        }
    }
}
