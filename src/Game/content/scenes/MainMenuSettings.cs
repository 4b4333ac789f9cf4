/*
 * Lays out the volume, display and battle-speed controls of the main menu's settings and ties them
 * to their handlers. BuildSettingExtras is the entry point: it looks up the two sound rows by
 * name, so these must be built first, then stacks its own blocks below one another at fixed
 * heights. No setting is stored here; a drag or press is only passed on through the callbacks.
 */
using Menagerie.Engine;

namespace Menagerie.Game;

public static partial class MainMenuSceneBuilder
{
    /// <summary>Settings beside the two sound switches: a volume slider in each sound row, and the full-screen switch.</summary>
    static void BuildSettingExtras(Transform contents, Transform sound)
    {
        VolumeSlider(sound.Find("MusicRow")!, "MusicVolume", music: true);
        VolumeSlider(sound.Find("Sound effectsRow")!, "SfxVolume", music: false);
        var display = GameObject.CreateUi("DisplayContents", contents);
        display.RectTransform.Set(V(0, 1), V(1, 1), V(0.5f, 1), V(0, -440), V(0, 200));
        SwitchRow(display.Transform, "Full screen", 0, "FullScreenOnButton", "FullScreenOffButton", (u, on) => u.FullScreenSet(on));
        BattleSpeedRow(contents);
    }

    /// <summary>The speed battles start at: one button per speed of the battle view's speed button, the chosen one marked.</summary>
    static void BattleSpeedRow(Transform contents)
    {
        var speed = GameObject.CreateUi("BattleSpeedContents", contents);
        // The full-screen block starts at -440 and is 200 high, so it ends at -640; this one
        // starts 10 below that. Changing either height means moving this one too.
        speed.RectTransform.Set(V(0, 1), V(1, 1), V(0.5f, 1), V(0, -650), V(0, 200));
        var row = Box("BattleSpeedRow", speed.Transform, Palette.PanelLight, 30f);
        row.RectTransform.Set(V(0, 1), V(1, 1), V(0.5f, 1), V(0, 0), V(0, 180));
        Label("Label", row.Transform, "Battle speed", 50f, Palette.Cream, TextAnchor.MiddleLeft).RectTransform.Stretch(36, 500, 0, 0);
        var speeds = StageUiManager.BattleSpeeds;
        for (var i = 0; i < speeds.Length; i++)
        {
            var s = speeds[i];
            var b = Btn($"Speed{s}Button", speed.Transform, "\u00D7" + s.ToString(System.Globalization.CultureInfo.InvariantCulture), Palette.Night, Call(u => u.BattleSpeedSet(s)), 46f);
            // Counted from the right edge, so the last speed is always 30 in, however many there
            // are. With three speeds the offsets are -330, -180 and -30; a step of 150 leaves 10
            // between buttons 140 wide.
            b.GameObject.RectTransform.Set(V(1, 1), V(1, 1), V(1, 0.5f), V(-30 - (speeds.Length - 1 - i) * 150f, -90), V(140, 120));
            var mark = Box("Checkmark", b.Transform, Palette.Leaf, 36f);
            mark.RectTransform.Stretch();
            mark.Transform.SetAsFirstSibling();
        }
    }

    /// <summary>The row's title moves up; under it a bar to drag (or press) for the volume, its percentage at the right.</summary>
    static void VolumeSlider(Transform row, string name, bool music)
    {
        row.Find("Label")!.GameObject.RectTransform.Stretch(36, 500, 10, 92);
        Label("Value", row, "100%", 38f, Palette.Gold, TextAnchor.MiddleRight).RectTransform.Set(V(1, 0), V(1, 0), V(1, 0), V(-500, 14), V(130, 74));
        var bar = Box(name, row, Palette.Night, 23f, raycast: true);
        // Starts 36 in and is 700 narrower than the row, so it ends 664 from the right edge, 34
        // clear of the percentage, which spans 630 to 500.
        bar.RectTransform.Set(V(0, 0), V(1, 0), V(0, 0), V(36, 28), V(-700, 46));
        var fill = Box("Fill", bar.Transform, music ? Palette.Leaf : Palette.Gold, 23f);
        fill.RectTransform.Set(Vector2.Zero, V(0, 1), V(0, 0.5f), Vector2.Zero, Vector2.Zero);
        var handle = Box("Handle", bar.Transform, Palette.Cream, 30f);
        handle.OutlineWidth = 4f;
        handle.OutlineColor = new Color(0, 0, 0, 0.35f);
        handle.RectTransform.Set(V(1, 0), V(1, 1), V(0.5f, 0.5f), Vector2.Zero, V(60, 24));
        var slider = bar.GameObject.AddComponent<Slider>();
        slider.MinValue = 0f;
        slider.MaxValue = 100f;
        slider.FillRect = fill.RectTransform;
        slider.HandleRect = handle.RectTransform;
        // Set before the listener is added, so this starting value is not reported as a change of
        // volume.
        slider.Value = 100f;
        slider.OnValueChanged.AddListener(v => Ui.VolumeChanged(music, v));
        bar.GameObject.AddComponent<VolumeSliderCtrl>();
    }
}
