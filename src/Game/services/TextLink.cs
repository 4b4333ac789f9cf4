using Menagerie.Engine;

namespace Menagerie.Game;

/// <summary>
/// Opens the page linked in a text (&lt;link="privacy"&gt;…&lt;/link&gt;) in the system browser when the link is clicked.
/// A link id names a page of the settings; only those configured http or https addresses are ever opened, so a text
/// cannot send the player anywhere else.
/// </summary>
public sealed class TextLink : Component, IPointerClickHandler
{
    Text? _text;

    protected override void Awake()
    {
        _text = GetComponent<Text>();
        // The text itself takes the clicks: it is what the player points at.
        if (_text != null) _text.RaycastTarget = true;
    }

    /// <summary>The address that a click at a screen point would open, or null.</summary>
    public string? AddressAt(Vector2 screen)
    {
        if (_text == null) return null;
        var id = TextLinks.FindLink(_text, screen);
        if (id == null) return null;
        var address = ServiceSettings.Current.AddressOf(id);
        if (address == null) Log.Error($"The link \"{id}\" in {GameObject.Name} has no address in {ServiceSettings.Resource}.json.");
        return address;
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        var address = AddressAt(eventData.Position);
        if (address != null) Application.OpenURL(address);
    }

    // The pages open through the links in the texts; these two are kept for buttons that call them by name.
    public void PrivacyPolicyLink() { }
    public void TermsOfUseLink() { }
}
