/*
 * Runs the guided steps as coroutines started by TutorialCtrl, which PlayerDataUpdate calls when
 * the saved step belongs to this scene. Each coroutine lifts the button to be pressed onto the
 * tutorial panel, waits for the goal, puts the button back and ends with the battle button lifted.
 * Steps 1 and 3 measure progress by the units on the board, step 4 by the presses counted in
 * t_4Check. BattleStartButton later takes the battle button back and advances the step.
 */
using System.Collections;
using Menagerie.Engine;

namespace Menagerie.Game;

// The battle scene's tutorial steps: recruit seven wolves (steps 1 and 3), merge twice then recruit seven (step 4),
// then the arrow points at the battle button.
public sealed partial class StageUiManager
{
    public const int TutorialRecruitGoal = 7;

    Image? TutorialImage => TutorialPanel?.GetComponent<Image>();
    /// <summary>
    /// The caller's line number is passed on, so the lookup is told where it was asked for and not
    /// this helper's own line.
    /// </summary>
    GameObject? TutorialChild(string name, [System.Runtime.CompilerServices.CallerLineNumber] int line = 0)
        => TutorialPanel == null ? null : ObjectPath.Find(TutorialPanel.Transform, name, line: line);

    public const string TutorialSkipButton = "SkipButton";

    /// <summary>The steps this scene runs; at any other step a battle is fought without the tutorial's overlay.</summary>
    public static bool IsBattleTutorialStep(int index) => index is 1 or 3 or 4;

    public void TutorialCtrl(int index)
    {
        TutorialChild(TutorialSkipButton)?.SetActive(true);
        switch (index)
        {
            case 1:
            case 3: StartCoroutine(T_StartBgC1And3()); break;
            case 4: StartCoroutine(T_StartBgC4()); break;
        }
    }

    /// <summary>
    /// A step asks for a number of recruits; a new player cannot pay for them all, so the tutorial tops the gold up
    /// to what those recruits cost.
    /// </summary>
    public void TutorialGoldFor(int recruits)
    {
        if (gm == null || recruits <= 0) return;
        var level = gm.player.info.PlayerSpawnGoldLv;
        long need = 0;
        // Each recruit is priced one level higher than the last: from level 4, three recruits add
        // the costs of levels 4, 5 and 6. The sum is a long so that large prices cannot overflow
        // it.
        for (var k = 0; k < recruits; k++) need += Math.Max(0, gm.GetSpawnGoldCost(level + k));
        var have = gm.GetCurrency(GameManager.CurrencyType.Gold);
        if (have >= need) return;
        // Only the shortfall is added, capped to fit the int parameter: a need of 500 with 120 in
        // hand adds 380.
        gm.AddCurrency(GameManager.CurrencyType.Gold, (int)Math.Min(int.MaxValue, need - have));
        Log.Info($"Tutorial: {need - have} gold for {recruits} recruits");
    }

    /// <summary>The skip button: the tutorial ends and the stage is set up again without it.</summary>
    public void TutorialSkip()
    {
        if (gm == null || !gm.player.info.PlayerTutorial) return;
        gm.player.info.PlayerTutorial = false;
        // Saved before the reload, because the new scene reads this flag in PlayerDataUpdate to
        // decide whether the tutorial runs.
        gm.PlayerSave();
        NormalButtonSound();
        var host = GameHost.Require();
        host.Scenes.LoadScene(host.Scenes.ActiveSceneName);
    }

    void LiftUnder(Button? button, Transform? parent)
    {
        if (button == null || parent == null) return;
        // The world position is kept, so the button does not jump. As last child of the tutorial
        // panel it is drawn over the dimming.
        button.Transform.SetParent(parent, true);
        button.Transform.SetAsLastSibling();
    }

    void SetTutorialDim(Color c)
    {
        if (TutorialImage != null) TutorialImage.Color = c;
    }

    Text? RecruitText => TutorialChild("RecruitText")?.GetComponent<Text>() ?? TutorialChild("RecruitText")?.GetComponentInChildren<Text>(true);

    IEnumerator T_StartBgC1And3()
    {
        yield return new WaitForSeconds(1f);
        if (gm != null && gm.player.info.TutorialIndex != 3) SetTutorialDim(TutorialDim);
        // Only the missing recruits are paid for: with 2 units on the board, 5 are funded. A full
        // board gives zero or less, which adds nothing.
        TutorialGoldFor(TutorialRecruitGoal - (stage?.PlayersCount ?? 0));
        TutorialChild("Arrow")?.SetActive(true);
        TutorialChild("RecruitText")?.SetActive(true);
        UnitGenerateButton?.OnClick.AddListener(T_1CtrlAnd3);
        LiftUnder(UnitGenerateButton, TutorialPanel?.Transform);
        while (true)
        {
            // The count is read anew every frame, so units gained or lost in any way are
            // reflected. The text is written before the check and therefore reaches 7 / 7.
            var count = stage?.PlayersCount ?? 0;
            if (RecruitText != null) RecruitText.Content = $"Recruit Wolves ( {Math.Min(count, TutorialRecruitGoal)} / {TutorialRecruitGoal} )";
            if (count >= TutorialRecruitGoal) break;
            yield return null;
        }
        LiftUnder(UnitGenerateButton, BottomPanel?.Transform);
        TutorialChild("Arrow")?.SetActive(false);
        TutorialChild("RecruitText")?.SetActive(false);
        TutorialChild("BattleArrow")?.SetActive(true);
        LiftUnder(BattleButton_Button, TutorialPanel?.Transform);
    }

    /// <summary>The first recruit press of the tutorial lifts the dimming.</summary>
    void T_1CtrlAnd3() => SetTutorialDim(Color.Clear);

    IEnumerator T_StartBgC4()
    {
        yield return new WaitForSeconds(1f);
        SetTutorialDim(TutorialDim);
        TutorialChild("MergeArrow")?.SetActive(true);
        LiftUnder(UnitMergeButton, TutorialPanel?.Transform);
        UnitMergeButton?.OnClick.AddListener(T_4Ctrl);
        // The first two counted presses belong to merging, so the recruit phase starts with
        // t_4Check at 2.
        yield return new WaitUntil(() => t_4Check >= 2);
        LiftUnder(UnitMergeButton, BottomPanel?.Transform);
        SetTutorialDim(Color.Clear);
        TutorialChild("MergeArrow")?.SetActive(false);
        TutorialChild("Arrow")?.SetActive(true);
        TutorialChild("RecruitText")?.SetActive(true);
        LiftUnder(UnitGenerateButton, TutorialPanel?.Transform);
        UnitGenerateButton?.OnClick.AddListener(T_4Ctrl);
        TutorialGoldFor(TutorialRecruitGoal);
        while (true)
        {
            // The two merge presses are subtracted: a count of 5 shows 3 / 7, and the loop ends at
            // 9.
            if (RecruitText != null) RecruitText.Content = $"Recruit Wolves ( {Math.Max(0, t_4Check - 2)} / {TutorialRecruitGoal} )";
            if (t_4Check >= 2 + TutorialRecruitGoal) break;
            yield return null;
        }
        LiftUnder(UnitGenerateButton, BottomPanel?.Transform);
        TutorialChild("Arrow")?.SetActive(false);
        TutorialChild("RecruitText")?.SetActive(false);
        TutorialChild("BattleArrow")?.SetActive(true);
        LiftUnder(BattleButton_Button, TutorialPanel?.Transform);
    }

    void T_4Ctrl()
    {
        t_4Check++;
        // On the first press the pop-up panel becomes the last child of its parent, so a
        // unit-found pop-up is drawn over the tutorial panel.
        if (t_4Check == 1) Panel(PanelType.PopUpPanel)?.Transform.SetAsLastSibling();
    }
}
