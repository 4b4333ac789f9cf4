/*
 * Draws one world of the world panel in two steps. Default binds the child objects, hides the
 * reward icons, shows the lock and wires the button for the given world; WorldSlotUpdate then sets
 * the lock, rewards, colours and button text from the player's progress. Default has to come
 * first, because the update uses the references and thisWorld it stores. Each child of the reward
 * grid is wrapped in a WorldRewardSlot, which can only be turned on, so hiding old icons is left
 * to Default.
 */
using System.Globalization;
using Menagerie.Engine;

namespace Menagerie.Game;

/// <summary>One world of the world panel: its picture, what its next stage pays and the button that goes there.</summary>
public sealed class WorldSlot : Component
{
    public UIManager ui = null!;
    public Text Title = null!;
    public Image WorldSprite = null!;
    public WorldData thisWorld = null!;
    public List<WorldRewardSlot> WorldRewardSlots = new();
    public Button StageGoButton = null!;
    public Text StageGoText = null!;
    public Color ActiveColor;
    public Color InActiveColor;
    public GameObject RewardGrid = null!;
    public GameObject LockPanel = null!;

    /// <summary>
    /// Index of the world the button listeners were made for; -1 until the first wiring.
    /// </summary>
    int _wiredWorld = -1;

    /// <summary>
    /// Can be called again, for the same world or another: the reward list is rebuilt and the
    /// listeners are replaced only when the world's index changes.
    /// </summary>
    public void Default(WorldData worldData)
    {
        ui = GameObject.FindObjectOfType<UIManager>(true)!;
        var t = Transform;
        Title = MenuFind.Get<Text>(t, "TitlePanel/Title");
        WorldSprite = MenuFind.Get<Image>(t, "MapSprite/Image");
        RewardGrid = MenuFind.Obj(t, "RewardGrid");
        WorldRewardSlots.Clear();
        foreach (var c in RewardGrid.Transform.GetChildren())
        {
            var s = new WorldRewardSlot(c.GameObject);
            c.GameObject.SetActive(false);
            WorldRewardSlots.Add(s);
        }
        StageGoButton = MenuFind.Get<Button>(t, "GoButton");
        StageGoText = MenuFind.Get<Text>(StageGoButton.Transform, "Text");
        LockPanel = MenuFind.Obj(t, "LockPanel");
        ActiveColor = Color.White;
        InActiveColor = Color.FromBytes(108, 108, 108);
        LockPanel.SetActive(true);
        thisWorld = worldData;
        Title.Content = worldData.WorldName;
        WorldSprite.Sprite = worldData.WorldSprite;
        if (_wiredWorld != worldData.Index)
        {
            // The old listener holds the previous world's index, so it has to go before the new
            // one is added, or one click would go to both worlds.
            StageGoButton.OnClick.RemoveAllListeners();
            var index = worldData.Index;
            StageGoButton.OnClick.AddListener(() => ui.WorldGoButton(index));
            StageGoButton.OnRefused.RemoveAllListeners();
            // The text is read when the click is refused, not now, so the warning repeats whatever
            // WorldSlotUpdate last wrote on the button.
            StageGoButton.OnRefused.AddListener(() => ui.InvenctoryWarning(StageGoText.Content));
            _wiredWorld = index;
        }
        PlaceWorldPicture(WorldSprite, worldData.Index);
    }

    /// <summary>
    /// Each world's picture sits a little differently in its frame. The Canyon picture is drawn facing the way it
    /// was painted: the canvas renderer treats a half turn about the vertical axis as a half turn in the plane.
    /// </summary>
    public static void PlaceWorldPicture(Image picture, int index)
    {
        // Every case sets both offsets, the default included, because an Image may still carry
        // those of the world it showed before.
        var rt = picture.RectTransform;
        switch (index)
        {
            case 1:
                rt.OffsetMin = new Vector2(-0.0000048f, -67.57655f);
                rt.OffsetMax = new Vector2(23.76059f, 79.62955f);
                break;
            case 2:
                rt.OffsetMin = new Vector2(-34.8879f, 0f);
                rt.OffsetMax = new Vector2(47.7659f, 10.31119f);
                break;
            default:
                rt.OffsetMin = Vector2.Zero;
                rt.OffsetMax = Vector2.Zero;
                break;
        }
        rt.LocalRotation = Quaternion.Identity;
    }

    /// <summary>
    /// The icons have fixed places: 0 and 1 for the first two IntRewards, 2 for the unit. The grid
    /// therefore needs a child at each place that has a reward to show. A null currentStage shows
    /// no new icon.
    /// </summary>
    public void WorldSlotUpdate(StageData? currentStage, bool unlockCheck, bool allClear)
    {
        LockPanel.SetActive(!unlockCheck);
        var inv = CultureInfo.InvariantCulture;
        if (currentStage != null)
        {
            // A reward list shorter than two entries counts as zero for the missing ones, which
            // leaves their icons off.
            int At(int i) => i < currentStage.IntRewards.Count ? currentStage.IntRewards[i] : 0;
            if (At(0) > 0) WorldRewardSlots[0].Show("x" + At(0).ToString(inv), null);
            if (At(1) > 0) WorldRewardSlots[1].Show("x" + At(1).ToString(inv), null);
            if (StageSlotCtrl.HasUnitReward(currentStage))
                WorldRewardSlots[2].Show("x1", ui.gm.GetUnit_UsingId(currentStage.UnitReward)?.UnitSprite);
        }
        // Only the lock decides whether the button works; a fully cleared world that is unlocked
        // can still be entered.
        StageGoButton.Interactable = unlockCheck;
        var colour = unlockCheck ? ActiveColor : InActiveColor;
        StageGoButton.GetComponent<Image>()!.Color = colour;
        StageGoText.Color = colour;
        // Cleared wins over the other texts. Stage numbers are stored from 0 and shown from 1:
        // StageIndex 4 reads as the world's name and 5, Unlock 9 as "CLEAR STAGE 10". Without a
        // stage the number shown is 1.
        if (allClear) StageGoText.Content = "CLEARED ALL";
        else if (unlockCheck) StageGoText.Content = thisWorld.WorldName + " " + ((currentStage?.StageIndex ?? 0) + 1).ToString(inv);
        else StageGoText.Content = "CLEAR STAGE " + (thisWorld.Unlock + 1).ToString(inv);
        RewardGrid.SetActive(!allClear);
    }
}

/// <summary>One reward icon of a world slot: an amount and a picture.</summary>
public sealed class WorldRewardSlot
{
    public readonly GameObject gameObject;
    public readonly Text value;
    public readonly Image ItemSprite;

    public WorldRewardSlot(GameObject go)
    {
        gameObject = go;
        value = MenuFind.Get<Text>(go.Transform, "Text");
        ItemSprite = MenuFind.Get<Image>(go.Transform, "Sprite");
    }

    /// <summary>
    /// A null sprite keeps the picture already on the icon; the two number rewards rely on this and
    /// change only their text.
    /// </summary>
    public void Show(string text, Sprite? sprite)
    {
        gameObject.SetActive(true);
        value.Content = text;
        if (sprite != null) ItemSprite.Sprite = sprite;
    }
}
