using Menagerie.Engine;
using Menagerie.Game;

namespace Menagerie.Tests.Battle;

/// <summary>The speed button and the Escape key of the battle view.</summary>
public class BattleSpeedTests
{
    const string SpeedButton = "CanvasCom/Canvas/BattlePanel/SpeedButton";

    [Fact]
    public void The_speed_button_cycles_one_two_four_runs_the_fight_that_fast_and_is_remembered()
    {
        using (var f = new BattleFixture())
        {
            PlayerPrefs.Reload();
            f.Enter();
            f.Place(f.Animal(3), 8, 4);
            Assert.Equal(1, f.Ui.BattleSpeed);
            f.Ui.BattleStartButton();
            Assert.True(f.Host.RunUntil(() => f.Ui.battleCamera!.Following, 3f));
            Assert.Equal(1f, Time.timeScale);
            var label = GameObject.Find(SpeedButton + "/Text")!.GetComponent<Text>()!;
            Assert.Equal("\u00D71", label.Content);
            var seen = new List<(int, float, string)>();
            for (var i = 0; i < 3; i++)
            {
                f.Click(SpeedButton);
                seen.Add((f.Ui.BattleSpeed, Time.timeScale, label.Content));
            }
            Assert.Equal([(2, 2f, "\u00D72"), (4, 4f, "\u00D74"), (1, 1f, "\u00D71")], seen);
            // At x4 even frames that already hold as many steps as a frame may run at x1 (a twentieth of a second)
            // run four times the steps: the cap on steps a frame grows with the speed.
            f.Click(SpeedButton);
            f.Click(SpeedButton);
            Assert.Equal(4, f.Ui.BattleSpeed);
            var at = Time.fixedTime;
            f.Host.Run(10, 1 / 20f);
            Assert.InRange(Time.fixedTime - at, 1.98f, 2.02f);
            f.Click(SpeedButton);
            f.Click(SpeedButton);
            Assert.Equal(2, f.Ui.BattleSpeed);
            // Twice the game time per frame, run as twice the fixed steps of the same length.
            var before = Time.fixedTime;
            f.Host.Run(30);
            Assert.InRange(Time.fixedTime - before, 0.98f, 1.02f);
            Assert.Equal(0.02f, Time.fixedDeltaTime);

            // Escape pauses (the pause panel), Escape again resumes at the chosen speed.
            Input.PressKey(Key.Escape);
            f.Host.Tick(1 / 60f);
            Assert.True(f.Ui.PausePanel!.ActiveSelf);
            Assert.Equal(0f, Time.timeScale);
            Input.PressKey(Key.Escape);
            f.Host.Tick(1 / 60f);
            Assert.False(f.Ui.PausePanel.ActiveSelf);
            Assert.Equal(2f, Time.timeScale);

            // At the result the game goes back to normal speed.
            f.ClearEnemies();
            Assert.True(f.Host.RunUntil(() => f.Stage.Result != null, 3f));
            Assert.Equal(1f, Time.timeScale);

            // The next battle starts at the speed chosen last, which is kept in the preferences file.
            f.Enter();
            Assert.Equal(2, f.Ui.BattleSpeed);
            Assert.Contains("\"BattleSpeed\": 2", File.ReadAllText(Path.Combine(f.DataDir, PlayerPrefs.FileName)));
        }
    }
}
