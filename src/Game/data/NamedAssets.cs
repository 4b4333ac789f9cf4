using Menagerie.Engine;

namespace Menagerie.Game;

/// <summary>
/// Designer data names its models and pictures; the content code registers them under those names. Looking them up
/// on use (not at load) keeps the data independent of the order in which content is registered, and lets pictures
/// that are rendered on demand stay unrendered until a screen shows them.
/// </summary>
internal static class NamedAssets
{
    public static Template? Template(string? name) => string.IsNullOrEmpty(name) ? null : Templates.Get(name);

    public static Sprite? Sprite(string? name) => string.IsNullOrEmpty(name) ? null : SpriteLibrary.Get(name);
}
