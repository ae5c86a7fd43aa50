using System.Globalization;
using System.Numerics;
using Engine.Logging;
using Engine.UI;

namespace Engine.WebView;

// Taps on the page's links: in-page targets scroll, registered schemes become messages, the rest load.
public sealed partial class WebView
{
    internal void OnPageClicked(PointerEventRecord eventData)
    {
        if (view == null) return;
        var point = new Vector3(eventData.Position, 0f);
        foreach (var text in view.Texts)
        {
            int index = text.FindLinkAt(point, eventData.Camera);
            if (index < 0) continue;
            // A link's id is its decimal index into Page.Links. NumberStyles.None accepts digits
            // only, so the index cannot be negative and only the upper bound needs a check.
            if (int.TryParse(text.Links[index].Id, NumberStyles.None, CultureInfo.InvariantCulture, out int link) && link < view.Page.Links.Count)
                OpenLink(view.Page.Links[link]);
            return;
        }
    }

    /// <summary>Follows a link of the page shown as a tap on it would.</summary>
    public void OpenLink(string href)
    {
        ArgumentNullException.ThrowIfNull(href);
        if (href.Length == 0) return;
        Uri? current = Uri.TryCreate(Url, UriKind.Absolute, out var u) ? u : null;
        Uri? target;
        if (current != null && current.Scheme != "about") Uri.TryCreate(current, href, out target);
        else Uri.TryCreate(href, UriKind.Absolute, out target);
        if (target == null)
        {
            if (href.StartsWith('#') && view != null) view.ScrollToBlock(view.Page.FindAnchor(Uri.UnescapeDataString(href[1..])));
            return;
        }
        string scheme = target.Scheme.ToLowerInvariant();
        if (scheme == "javascript") return;
        if (schemes.Contains(scheme))
        {
            // an absolute address reaches the listeners as the page wrote it, a relative one resolved
            var message = new WebViewMessage(Uri.TryCreate(href, UriKind.Absolute, out _) ? href : target.AbsoluteUri);
            Notify(MessageReceived, "message", l => l(this, message));
            return;
        }
        if (current != null && target.Fragment.Length > 1 && SameDocument(current, target) && view != null)
        {
            view.ScrollToBlock(view.Page.FindAnchor(Uri.UnescapeDataString(target.Fragment[1..])));
            return;
        }
        bool fromFile = current is { IsFile: true };
        if (target.IsFile && fromFile && !AllowFileAccessFromFileUrls)
        {
            int number = BeginLoad(target.AbsoluteUri);
            Fail(number, WebViewErrorCode.File, $"cannot open {target.AbsoluteUri} from the file page {current!.AbsoluteUri}: file access from file URLs is off");
            return;
        }
        // a page from the network (or from text) reaches only the network: a tap never shows this machine's files or
        // archives, nor a data: page made by the link itself
        bool web = scheme is "http" or "https";
        if (!web && !(target.IsFile && fromFile))
        {
            Log.Warning($"the link {href} of the page {Url} is not followed: it leads to a {scheme}: address, and links open only http and https pages");
            return;
        }
        Load(target.AbsoluteUri, skipEncoding: true);
    }

    /// <summary>
    /// Compares everything up to and including the query, case-sensitively: /a?x=1#top matches
    /// /a?x=1#end but not /a?x=2.
    /// </summary>
    private static bool SameDocument(Uri a, Uri b) =>
        string.Equals(a.GetLeftPart(UriPartial.Query), b.GetLeftPart(UriPartial.Query), StringComparison.Ordinal);
}
