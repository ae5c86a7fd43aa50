using Engine.Scenes;
using Engine.UI;

namespace Engine.WebView;

/// <summary>Hands the taps on a web view's page to the web view, which looks for a link under them.</summary>
internal sealed class WebPageClickRelay : ScriptComponent, IPointerClickHandler
{
    public Action<PointerEventRecord>? Clicked { get; set; }

    public void OnPointerClick(PointerEventRecord eventData) => Clicked?.Invoke(eventData);
}
