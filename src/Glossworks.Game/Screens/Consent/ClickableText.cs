using System.Globalization;
using Glossworks.Engine;
using Glossworks.Engine.Ui;

namespace Glossworks.Game.Screens.Consent;

/// <summary>Makes the links of the consent text clickable: the identifier of the link under the pointer goes to the consent screen.</summary>
public sealed class ClickableText : Component, IPointerClickHandler
{
    public Camera? mainCamera;
    public Preloader? preloaderGO;

    public void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.button != PointerButton.Left) return;
        var text = GetComponent<Text>();
        int index = text != null ? text.FindIntersectingLink(eventData.position) : -1;
        World.Log.Log("link Index " + index.ToString(CultureInfo.InvariantCulture));
        if (index == -1 || text == null) return;
        var id = text.GetLinkID(index);
        if (id == null) return;
        World.Log.Log("LInk ID :" + id);
        preloaderGO?.OnTextClickedEvent(id);
    }
}
