using Menagerie.Engine;

namespace Menagerie.Game;

/// <summary>
/// A banner across the top of every scene that tells the player what happened to their save when it matters: a save
/// from a newer game that is left alone, or progress that cannot be written. A tap hides it.
/// </summary>
public sealed class SaveNoticeCtrl : Component
{
    public const string ObjectName = "SaveNotice";

    Text _text = null!;
    GameObject _banner = null!;

    /// <summary>The text shown now, or null when the banner is hidden.</summary>
    public string? Shown => _banner.ActiveSelf ? _text.Content : null;

    /// <summary>The banner, for a tap that closes it.</summary>
    public GameObject Banner => _banner;

    /// <summary>The banner of this run, made on first use; it survives scene changes.</summary>
    public static SaveNoticeCtrl Get()
    {
        var existing = GameObject.FindObjectOfType<SaveNoticeCtrl>();
        if (existing != null) return existing;
        var canvas = Canvas.Create(ObjectName, null, sortingOrder: 1000);
        DontDestroyOnLoad(canvas.GameObject);
        var ctrl = canvas.GameObject.AddComponent<SaveNoticeCtrl>();
        var panel = UiKit.Panel("Banner", canvas.Transform, Palette.Berry, 24f);
        panel.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0, -24), new Vector2(1000, 190), new Vector2(0.5f, 1f));
        panel.GameObject.AddComponent<Button>().OnClick.AddListener(ctrl.Hide);
        var text = UiKit.Label("Text", panel.Transform, "", 30f, Palette.Cream);
        text.RectTransform.Stretch(24, 24, 12, 12);
        ctrl._banner = panel.GameObject;
        ctrl._text = text;
        panel.GameObject.SetActive(false);
        return ctrl;
    }

    public void Show(string message)
    {
        _text.Content = message + " (Tap to close.)";
        _banner.SetActive(true);
    }

    public void Hide() => _banner.SetActive(false);
}
