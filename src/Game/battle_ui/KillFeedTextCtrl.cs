using System.Collections;
using Menagerie.Engine;

namespace Menagerie.Game;

/// <summary>One line of the kill feed: coloured by the kind of event, it stays, fades and hands itself back.</summary>
public sealed class KillFeedTextCtrl : Component
{
    public enum KillFeedType { PlayerDie = 0, EnemyDie = 1, PlayerFaint = 2 }

    public static readonly Color PlayerDieColor = new(1f, 0.4627451f, 0.21960784f, 1f);
    public static readonly Color EnemyDieColor = new(0.24705882f, 0.9372549f, 0.22745098f, 1f);

    public KillFeed? killFeed;
    public Text? thisText;
    public Color originalColor = Color.White;
    public Color playerDieColor = PlayerDieColor;
    public Color playerFaintColor = PlayerDieColor;
    public Color enemyDieColor = EnemyDieColor;
    /// <summary>The strip behind the text (optional); it fades with the text.</summary>
    public Image? background;
    float _backgroundAlpha;

    protected override void Awake()
    {
        killFeed = GameObject.FindObjectOfType<KillFeed>(includeInactive: true);
        thisText = GetComponent<Text>() ?? GetComponentInChildren<Text>(includeInactive: true);
        if (thisText != null) originalColor = thisText.Color;
        background = GetComponent<Image>();
        _backgroundAlpha = background?.Color.A ?? 0f;
        playerDieColor = PlayerDieColor;
        enemyDieColor = EnemyDieColor;
    }

    public void Default(string message, float stay, float fade, KillFeedType type)
    {
        StopAllCoroutines();
        thisText ??= GetComponent<Text>() ?? GetComponentInChildren<Text>(includeInactive: true);
        originalColor = type == KillFeedType.PlayerDie ? playerDieColor : enemyDieColor;
        if (thisText != null)
        {
            thisText.Content = message;
            thisText.Color = originalColor;
        }
        Fade(1f);
        // A feed that is not on screen (the battle panel hidden) keeps no line.
        if (!GameObject.ActiveInHierarchy) { killFeed?.KillFeedDestroy(GameObject); return; }
        StartCoroutine(Life(stay, fade));
    }

    /// <summary>Text and strip at a share of their full opacity.</summary>
    void Fade(float share)
    {
        if (thisText != null) thisText.Color = originalColor.WithAlpha(originalColor.A * share);
        if (background != null) background.Color = background.Color.WithAlpha(_backgroundAlpha * share);
    }

    IEnumerator Life(float stay, float fade)
    {
        yield return new WaitForSeconds(stay);
        var t = 0.01f;
        while (t < fade)
        {
            Fade(1f - t / fade);
            yield return null;
            t += Time.deltaTime;
        }
        Fade(0f);
        killFeed?.KillFeedDestroy(GameObject);
    }
}
