using System.Collections;
using Menagerie.Engine;
using static Menagerie.Game.GameManager;

namespace Menagerie.Game;

// The first-time tutorial's menu steps: dim the screen, lift one widget above the dim layer, point at it.
public sealed partial class UIManager
{
    static readonly Color TutorialDim = new(0, 0, 0, 150 / 255f);

    GameObject Tu(string name) => MenuFind.Obj(TutorialPanel.Transform, name);
    Image TutorialImage => MenuFind.Get<Image>(TutorialPanel.Transform, "");

    /// <summary>Puts a widget above the dim layer, the only thing that takes touches.</summary>
    void Lift(GameObject widget) => widget.RectTransform.SetParentKeepingScreenPosition(TutorialPanel.Transform);

    void PutBack(GameObject widget, GameObject parent, int? index = null)
        => widget.RectTransform.SetParentKeepingScreenPosition(parent.Transform, index);

    public const string TutorialSkipButton = "SkipButton";

    /// <summary>
    /// Starts the step a menu visit continues from. A record saved at any step resumes: a battle step not yet
    /// fought points at the battle button again, and a visit that left the upgrade steps half done starts them anew.
    /// </summary>
    public void TutorialCtrl(int index)
    {
        var info = gm.player.info;
        Tu(TutorialSkipButton).SetActive(true);
        switch (index)
        {
            case 0:
            case 1: info.TutorialIndex = 0; StartCoroutine(T_StartBgC0()); break;
            case 2: StartCoroutine(T_StartBgC2()); break;
            case 3:
            case 4: info.TutorialIndex = 3; StartCoroutine(T_StartBgC0()); break;
            case 5: StartCoroutine(T_StartBgC5()); break;
            default: info.TutorialIndex = 5; StartCoroutine(T_StartBgC6()); break;
        }
    }

    IEnumerator T_StartBgC0()
    {
        yield return new WaitForSeconds(1f);
        TutorialImage.Color = TutorialDim;
        Tu("Arrow").SetActive(true);
        Lift(BattleButton_bt.GameObject);
    }

    /// <summary>Whether the quest on the main screen can be claimed now.</summary>
    bool TutorialQuestReady() => gm.GetCurrentQuest() is { } q && gm.GetQuestProcess(q) >= gm.GetQuestGoal(q);

    IEnumerator T_StartBgC2()
    {
        yield return new WaitForSeconds(1f);
        TutorialImage.Color = TutorialDim;
        // A quest that cannot be claimed yet (a lost battle, a merge short) would leave the player stuck under
        // the dim layer: the tutorial then goes straight on to its next step.
        if (!TutorialQuestReady())
        {
            if (gm.player.info.TutorialIndex == 5) T_6();
            else T_3();
            yield break;
        }
        Tu("QuestArrow").SetActive(true);
        Lift(QuestPanel);
    }

    IEnumerator T_StartBgC5() => T_StartBgC2();

    IEnumerator T_StartBgC6()
    {
        yield return new WaitForSeconds(1f);
        TutorialImage.Color = TutorialDim;
        T_6();
    }

    /// <summary>The skip button: the tutorial ends without its reward and the menu is made again as usual.</summary>
    public void TutorialSkip()
    {
        var info = gm.player.info;
        if (!info.PlayerTutorial) return;
        info.PlayerTutorial = false;
        gm.PlayerSave();
        NormalButtonSound();
        GameHost.Require().Scenes.LoadScene(MainMenuSceneName);
    }

    void TutorialQuestHook()
    {
        var info = gm.player.info;
        if (!info.PlayerTutorial) return;
        if (info.TutorialIndex == 5) T_6();
        else if (info.TutorialIndex > 5) T_END();
        else T_3();
    }

    public void T_3()
    {
        gm.player.info.TutorialIndex += 1;
        Tu("Arrow").SetActive(true);
        Tu("QuestArrow").SetActive(false);
        PutBack(QuestPanel, MainPanel);
        Lift(BattleButton_bt.GameObject);
    }

    public void T_6()
    {
        PutBack(QuestPanel, MainPanel);
        Tu("UpgradeArrow").SetActive(true);
        Tu("QuestArrow").SetActive(false);
        MenuFind.Get<GridLayoutGroup>(LeftButtonGRId.Transform, "").Enabled = false;
        Lift(upgradeButton_object);
        MenuFind.Get<Button>(upgradeButton_object.Transform, "").OnClick.AddListener(T_7);
        gm.player.info.TutorialIndex += 1;
    }

    public void T_7()
    {
        var upgrade = MenuFind.Get<Button>(upgradeButton_object.Transform, "");
        upgrade.OnClick.RemoveListener(T_7);
        Tu("UpgradeArrow").SetActive(false);
        PutBack(upgradeButton_object, LeftButtonGRId, 0);
        foreach (var c in TutorialPanel.Transform.GetChildren()) c.GameObject.SetActive(false);
        Tu(TutorialSkipButton).SetActive(true);
        TutorialImage.Color = Color.Clear;
        Tu("StatUpgradeArrow").SetActive(true);
        Tu("StatUpgradeButton").SetActive(true);
        MenuFind.Get<Button>(TutorialPanel.Transform, "StatUpgradeButton").OnClick.AddListener(T_8);
        TapHintUpdate();
    }

    /// <summary>Child of the tutorial's press button that counts the presses the step still wants.</summary>
    public const string TutorialTapHint = "TapHint";

    /// <summary>
    /// "Tap 3 / 10": the press button buys nothing once the gold or gems run out, so without a count a player
    /// pressing it sees nothing happen and thinks the tutorial stuck.
    /// </summary>
    void TapHintUpdate()
    {
        var (done, of) = tuStack8 <= 10 ? (tuStack8, 10) : (tuStack8 - 11, 5);
        MenuFind.Get<Text>(TutorialPanel.Transform, "StatUpgradeButton/" + TutorialTapHint + "/Text").Content =
            $"Tap {Math.Clamp(done, 0, of)} / {of}";
    }

    public void T_8()
    {
        var p = tuStack8 + 1;
        tuStack8 = p;
        if (p <= 10)
        {
            StatSlotList[0].UpgradeButton();
            if (p == 10) T_9();
        }
        else
        {
            DataStatSlotList[2].UpgradeButton();
            if (p >= 16) T_11();
        }
        TapHintUpdate();
    }

    public void T_9()
    {
        Tu("StatUpgradeArrow").SetActive(false);
        Tu("StatUpgradeButton").SetActive(false);
        Tu("NextArrow").SetActive(true);
        Tu("NextButton").SetActive(true);
        MenuFind.Get<Button>(TutorialPanel.Transform, "NextButton").OnClick.AddListener(T_10);
    }

    public void T_10()
    {
        isStatPanel = false;
        OpenUpgradePanel();
        // The account presses buy the third account slot; the pointer and its button move down to it.
        var slotPitch = DataStatSlotList[0].GameObject.RectTransform.Size.Y + MenuFind.Get<VerticalLayoutGroup>(DataStatGrid.Transform, "").Spacing;
        var step = 2 * slotPitch;
        foreach (var name in new[] { "StatUpgradeArrow", "StatUpgradeButton" })
        {
            var rt = Tu(name).RectTransform;
            rt.AnchoredPosition -= new Vector2(0, step);
            if (Tu(name).GetComponent<TutorialArrow>() is { } arrow) arrow.initialPosition -= new Vector2(0, step);
        }
        Tu("NextButton").SetActive(false);
        Tu("NextArrow").SetActive(false);
        Tu("StatUpgradeArrow").SetActive(true);
        MenuFind.Get<TutorialArrow>(TutorialPanel.Transform, "StatUpgradeArrow").ShakingStart();
        Tu("StatUpgradeButton").SetActive(true);
        tuStack8 += 1;
        TapHintUpdate();
    }

    public void T_11()
    {
        Tu("StatUpgradeButton").SetActive(false);
        Tu("StatUpgradeArrow").SetActive(false);
        Tu("CloseButton").SetActive(true);
        Tu("CloseArrow").SetActive(true);
        MenuFind.Get<Button>(TutorialPanel.Transform, "CloseButton").OnClick.AddListener(T_12);
    }

    public void T_12()
    {
        CloseUpgradePanel();
        Lift(QuestPanel);
        Tu("QuestArrow").SetActive(true);
        MenuFind.Get<TutorialArrow>(TutorialPanel.Transform, "QuestArrow").ShakingStart();
        Tu("StatUpgradeArrow").SetActive(false);
        Tu("CloseButton").SetActive(false);
        Tu("CloseArrow").SetActive(false);
        if (!TutorialQuestReady()) T_END();
    }

    public void T_END()
    {
        Tu("QuestArrow").SetActive(false);
        Tu(TutorialSkipButton).SetActive(false);
        PutBack(QuestPanel, MainPanel, 6);
        Tu("TutorialEndPanel").SetActive(true);
        MenuFind.Get<Button>(TutorialPanel.Transform, "TutorialEndPanel/Contents/GetButton").OnClick.AddListener(TutorialEnd);
    }

    public void TutorialEnd()
    {
        var info = gm.player.info;
        if (!info.PlayerTutorial) return;
        gm.AddCurrency(CurrencyType.Gold, 1000);
        gm.AddCurrency(CurrencyType.Dia, 200);
        info.PlayerTutorial = false;
        TutorialPanel.SetActive(false);
        NormalButtonSound();
        // The reward and the end of the tutorial are kept at once.
        gm.PlayerSave();
    }
}

/// <summary>Bobs a tutorial arrow to and fro so the eye finds it.</summary>
public sealed class TutorialArrow : Component
{
    public float shakeAmount = 8f;
    public float shakeSpeed = 4f;
    public RectTransform rectTransform = null!;
    public Vector2 initialPosition;
    public float accumulatedTime;
    public bool isHorizontal;

    bool _recorded;
    float _start;

    protected override void Start()
    {
        rectTransform = GameObject.RectTransform;
        initialPosition = rectTransform.AnchoredPosition;
        _recorded = true;
        ShakingStart();
    }

    public void ShakingStart()
    {
        if (!_recorded) return; // the first start records the place and starts the bobbing itself
        _start = Time.time;
        StartCoroutine(Shake());
    }

    IEnumerator Shake()
    {
        while (GameObject.ActiveInHierarchy)
        {
            var offset = shakeAmount * MathF.Sin((Time.time - _start) * shakeSpeed);
            rectTransform.AnchoredPosition = initialPosition + (isHorizontal ? new Vector2(offset, 0) : new Vector2(0, offset));
            yield return null;
        }
    }
}
