using System.Globalization;
using System.Xml.Linq;

namespace Faults.Tests.Fuzzing;

/// <summary>
/// Damaged server replies: broken bytes, changed elements, text that is no XML at all, deep nesting, entity tricks
/// (expansion bombs, outside files and addresses), and huge bodies.
/// </summary>
internal static class XmlMutations
{
    private static readonly string[] Names = ["login", "Login", "LOGIN", "serveUrl", "ServeUrl", "requestURL", "CDNUrl", "cdnurl", "checkingflg", "message", "x:login", "ROOT"];

    private static readonly string[] Texts =
    [
        "", " ", "http://127.0.0.1:1", "javascript:alert(1)", "\u4e2d\u6587\u6d88\u606f", "a\r\nb", "]]>", "&amp;", "%00",
        "http://[::1", "file:///etc/passwd", "\t",
    ];

    /// <summary>One damaged reply; leak is an address an entity may try to fetch (the test's server counts any request for it).</summary>
    public static (string Name, byte[] Bytes) Apply(Random random, string sample, string leak)
    {
        // Out of 1000: 200 byte damage, 250 structural, 100 not XML, 150 deep, 180 entities, 118
        // many logins and 2 huge. A run of 10,000 cases therefore holds only about 20 bodies of
        // megabytes.
        int roll = random.Next(1000);
        if (roll < 200) return ByteMutations.Apply(random, Encoding.UTF8.GetBytes(sample));
        if (roll < 450) return Structural(random, sample);
        if (roll < 550) return NotXml(random, sample);
        if (roll < 700) return Deep(random, sample);
        if (roll < 880) return Entities(random, sample, leak);
        if (roll < 998) return Many(random);
        return Huge(random);
    }

    private static (string, byte[]) Structural(Random random, string sample)
    {
        var document = XDocument.Parse(sample);
        // The root counts among the descendants, so the list is never empty and the target may be
        // the root itself.
        var elements = document.Descendants().ToList();
        var target = elements[random.Next(elements.Count)];
        string name;
        switch (random.Next(9))
        {
            case 0:
                name = $"<{target.Name}> renamed";
                // The prefix is cut because a colon is not allowed in an XName: "x:login" becomes
                // "login". The label was made before this, so it shows the old name.
                target.Name = Names[random.Next(Names.Length)].Replace("x:", "", StringComparison.Ordinal);
                break;
            case 1:
                name = $"<{target.Name}> removed";
                // Removing the root would leave no document, so the root is only emptied.
                if (target.Parent != null) target.Remove();
                else target.RemoveNodes();
                break;
            case 2:
                name = $"<{target.Name}> given twice";
                // A document takes a single root element, so a chosen root stays as it is; case 7
                // gets its second root by appending text.
                if (target.Parent != null) target.AddAfterSelf(new XElement(target));
                break;
            case 3:
                name = $"text of <{target.Name}> replaced";
                // Setting the value drops child elements too, and the text is escaped on writing:
                // "&amp;" goes out as "&amp;amp;", so the reply stays well-formed.
                target.Value = Texts[random.Next(Texts.Length)];
                break;
            case 4:
                name = $"<{target.Name}> in a namespace";
                // Only this element changes its name; its children keep theirs, and so stay
                // outside the namespace.
                target.Name = XName.Get(target.Name.LocalName, "urn:fuzz");
                break;
            case 5:
                name = $"mixed content in <{target.Name}>";
                target.Add(new XComment("c"), new XCData("cdata ]] >"), new XProcessingInstruction("pi", "x"), "tail", new XElement("child", "inner"));
                break;
            case 6:
                name = $"attributes on <{target.Name}>";
                target.SetAttributeValue("message", "attr");
                target.SetAttributeValue(XNamespace.Xmlns + "x", "urn:x");
                break;
            case 7:
                return ("a second root", Encoding.UTF8.GetBytes(document.ToString(SaveOptions.DisableFormatting) + "<ROOT/>"));
            default:
                {
                    string declaration = random.Next(3) switch
                    {
                        0 => "<?xml version=\"1.0\" encoding=\"UTF-16\"?>",
                        1 => "<?xml version=\"1.1\" encoding=\"ISO-8859-1\"?>",
                        _ => "<?xml version=\"9.9\" encoding=\"no-such-charset\"?>",
                    };
                    // ToString leaves out any XML declaration, so this is the only one. The bytes
                    // are UTF-8 whatever it claims.
                    return ("odd declaration", Encoding.UTF8.GetBytes(declaration + document.ToString(SaveOptions.DisableFormatting)));
                }
        }
        return (name, Encoding.UTF8.GetBytes(document.ToString(SaveOptions.DisableFormatting)));
    }

    /// <summary>
    /// The HTML page leaves &lt;hr&gt; and &lt;br&gt; open, which makes it broken XML. The unclosed
    /// root is the sample cut at its last '&lt;', so &lt;ROOT&gt;&lt;a/&gt;&lt;/ROOT&gt; becomes
    /// &lt;ROOT&gt;&lt;a/&gt;; this relies on the sample ending with its closing tag.
    /// </summary>
    private static (string, byte[]) NotXml(Random random, string sample) => random.Next(7) switch
    {
        0 => ("JSON", Encoding.UTF8.GetBytes("{\"login\":{\"serveUrl\":\"http://x\"}}")),
        1 => ("an HTML error page", Encoding.UTF8.GetBytes("<html><head><title>502 Bad Gateway</title></head><body><center><h1>502 Bad Gateway</h1></center><hr><br></body></html>")),
        2 => ("plain text", Encoding.UTF8.GetBytes("Service Unavailable")),
        3 => ("noise", ByteMutations.RandomBytes(random, 1 + random.Next(400))),
        4 => ("a declaration only", Encoding.UTF8.GetBytes("<?xml version=\"1.0\"?>")),
        5 => ("an unclosed root", Encoding.UTF8.GetBytes(sample[..sample.LastIndexOf('<')])),
        _ => ("a lone bracket", Encoding.UTF8.GetBytes("<")),
    };

    // Elements nested far deeper than any reply needs, at the root, inside login, or inside a value.
    private static (string, byte[]) Deep(Random random, string sample)
    {
        // mostly moderate; now and then deep enough to break a reader that recurses
        int roll = random.Next(100);
        // Sixty in a hundred are 100 deep, thirty 1,000, nine 10,000 and one 200,000; the last
        // makes about 1.4 MB of tags.
        int depth = roll < 60 ? 100 : roll < 90 ? 1_000 : roll < 99 ? 10_000 : 200_000;
        string open = string.Concat(Enumerable.Repeat("<a>", depth));
        string close = string.Concat(Enumerable.Repeat("</a>", depth));
        string deep = random.Next(3) switch
        {
            0 => $"<ROOT>{open}x{close}{Inner(sample)}</ROOT>",
            1 => $"<ROOT><login>{open}x{close}<message></message></login></ROOT>",
            _ => $"<ROOT><login><serveUrl>http://127.0.0.1:1</serveUrl><message>{open}x{close}</message></login></ROOT>",
        };
        return ($"nested {depth} deep", Encoding.UTF8.GetBytes(deep));
    }

    private static (string, byte[]) Entities(Random random, string sample, string leak)
    {
        string body = Inner(sample);
        string xml;
        string name;
        switch (random.Next(6))
        {
            case 0:
                {
                    var laughs = new StringBuilder("<!DOCTYPE ROOT [<!ENTITY l0 \"lol\">");
                    for (int i = 1; i <= 9; i++) laughs.Append(CultureInfo.InvariantCulture, $"<!ENTITY l{i} \"{string.Concat(Enumerable.Repeat($"&l{i - 1};", 10))}\">");
                    laughs.Append("]>");
                    xml = laughs + "<ROOT><login><message>&l9;</message></login></ROOT>";
                    name = "an expansion bomb";
                    break;
                }
            case 1:
                xml = $"<!DOCTYPE ROOT [<!ENTITY x SYSTEM \"{leak}\">]><ROOT><login><serveUrl>&x;</serveUrl></login></ROOT>";
                name = "an outside address entity";
                break;
            case 2:
                xml = "<!DOCTYPE ROOT [<!ENTITY x SYSTEM \"file:///etc/passwd\">]><ROOT><login><CDNUrl>&x;</CDNUrl></login></ROOT>";
                name = "an outside file entity";
                break;
            case 3:
                xml = $"<!DOCTYPE ROOT [<!ENTITY % p SYSTEM \"{leak}\"> %p;]><ROOT>{body}</ROOT>";
                name = "a parameter entity";
                break;
            case 4:
                xml = $"<!DOCTYPE ROOT SYSTEM \"{leak}\"><ROOT>{body}</ROOT>";
                name = "an outside document type";
                break;
            default:
                {
                    string reference = new[] { "&undefined;", "&#0;", "&#xD800;", "&#x110000;", "&#x1F600;", "&lt;&gt;&amp;&quot;&apos;" }[random.Next(6)];
                    xml = $"<ROOT><login><message>{reference}</message></login></ROOT>";
                    name = "the reference " + reference;
                    break;
                }
        }
        return (name, Encoding.UTF8.GetBytes(xml));
    }

    private static (string, byte[]) Many(Random random)
    {
        int count = random.Next(2) == 0 ? 2 : 500;
        var text = new StringBuilder("<ROOT>");
        for (int i = 0; i < count; i++) text.Append(CultureInfo.InvariantCulture, $"<login><CDNUrl>http://127.0.0.1:{i}</CDNUrl><message>{(random.Next(4) == 0 ? "m" : "")}</message></login>");
        return ($"{count} login elements", Encoding.UTF8.GetBytes(text.Append("</ROOT>").ToString()));
    }

    private static (string, byte[]) Huge(Random random)
    {
        // Gives 1 to 4 MB, 1,048,576 to 4,194,304; shifting back by 20 recovers the number for the
        // name.
        int size = (1 + random.Next(4)) << 20;
        return random.Next(2) == 0
            ? ($"a {size >> 20} MB notice", Encoding.UTF8.GetBytes($"<ROOT><login><message>{new string('m', size)}</message></login></ROOT>"))
            : ($"{size >> 20} MB of noise", ByteMutations.RandomBytes(random, size));
    }

    // What the sample's root holds.
    private static string Inner(string sample)
    {
        // The root's own tag and attributes are dropped, so callers wrap the result in a <ROOT> of
        // their own.
        var root = XDocument.Parse(sample).Root!;
        return string.Concat(root.Nodes().Select(n => n.ToString(SaveOptions.DisableFormatting)));
    }
}
