/*
 * Registers the templates a battle scene looks up by name and builds two of them here, the gold
 * text and the kill-feed line. BattleSceneBuilder.Build fetches templates through these constants,
 * so registration has to come before those lookups. The two builders are handed over as functions
 * that take a parent and return a new object tree.
 */
using Menagerie.Engine;

namespace Menagerie.Game;

/// <summary>The battle scene's own templates: board slot, battlefields and effects (from the content), gold text and kill-feed line.</summary>
public static class BattleContent
{
    /// <summary>
    /// The full name is needed because inside this class SlotTemplate means this constant, not the
    /// class it is read from.
    /// </summary>
    public const string SlotTemplate = Menagerie.Game.SlotTemplate.Name;
    public const string DirtEffect = EffectTemplates.Dirt;
    public const string MergeEffect = EffectTemplates.Merge;
    public const string LootTextTemplate = "UI/LootText";
    public const string KillFeedLine = "UI/KillFeedLine";

    public static void RegisterTemplates()
    {
        // The slot is registered only if its name is still free; the registrations below run on
        // every call.
        if (!Templates.Exists(SlotTemplate)) Menagerie.Game.SlotTemplate.Register();
        BattlefieldContent.RegisterAll();
        EffectTemplates.RegisterAll();
        Templates.Register(LootTextTemplate, BuildLootText);
        Templates.Register(KillFeedLine, BuildKillFeedLine);
    }

    static GameObject BuildLootText(Transform? parent)
    {
        var go = GameObject.CreateUi("LootText", parent);
        go.RectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(220, 70), new Vector2(0.5f, 0.5f));
        var text = go.AddComponent<Text>();
        text.Content = "+0";
        text.FontSize = 56;
        text.Bold = true;
        text.Color = Palette.Gold;
        text.OutlineWidth = 4f;
        text.Alignment = TextAnchor.MiddleLeft;
        // The coin is a child of the text object, so it moves with it. Its 26 is half the 52 side
        // set below; change them together to keep the coin round.
        var coin = UiKit.Panel("gold", go.Transform, Palette.Gold, 26f);
        coin.OutlineWidth = 4f;
        coin.OutlineColor = new Color(0.6f, 0.4f, 0.05f);
        coin.RectTransform.Place(new Vector2(0f, 0.5f), new Vector2(-12, 0), new Vector2(52, 52), new Vector2(1f, 0.5f));
        go.AddComponent<LootTextCtrl>();
        return go;
    }

    /// <summary>A line of the kill feed: a soft dark strip behind the text, both fading out together.</summary>
    static GameObject BuildKillFeedLine(Transform? parent)
    {
        var go = GameObject.CreateUi("KillFeedLine", parent);
        go.RectTransform.Place(new Vector2(0f, 0f), Vector2.Zero, new Vector2(640, 46), new Vector2(0f, 0f));
        var back = go.AddComponent<Image>();
        back.Color = new Color(0f, 0f, 0f, 0.35f);
        back.CornerRadius = 20f;
        // Neither the strip nor its text takes pointer hits, so the feed doesn't block what lies
        // under it.
        back.RaycastTarget = false;
        var label = GameObject.CreateUi("Text", go.Transform);
        label.RectTransform.Stretch(16, 10, 0, 0);
        var text = label.AddComponent<Text>();
        text.RaycastTarget = false;
        text.FontSize = 34;
        text.Bold = true;
        text.OutlineWidth = 3f;
        text.Alignment = TextAnchor.MiddleLeft;
        go.AddComponent<KillFeedTextCtrl>();
        return go;
    }
}
