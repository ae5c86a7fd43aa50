/*
 * Checks GameLauncher.ServerInfoRequestBody by itself, with no server or launch flow. The body is
 * parsed back and the values compared, so escaping is judged by what a reader of the XML receives.
 * Values that XML cannot hold must be refused with an ArgumentException.
 */
using System.Xml;

namespace Launcher.Tests.Flow;

public sealed class ServerRequestBodyTests
{
    /// <summary>
    /// The rows mix plain names, empty values, text that would close an element or open a CDATA
    /// section, an already escaped "&amp;amp;" that must not be unescaped once too often, and bare
    /// whitespace.
    /// </summary>
    public static TheoryData<string, string, string> Values => new()
    {
        { "Mist", "android", "1.0" },
        { "MistTextH5_Wechat", "IOS", "1.66" },
        { "谜雾", "ios", "2.0 beta" },
        { "", "", "" },
        { "A&B", "android", "1.0&x=1" },
        { "Mist</gameName><clientType>IOS</clientType><gameName>x", "android", "1.0" },
        { "<![CDATA[x]]>", "a]]>b", "1<2>0" },
        { "&amp;", "'\"", "\t\n" },
    };

    [Theory]
    [MemberData(nameof(Values))]
    public void The_body_is_one_well_formed_document_whose_three_elements_carry_the_values_exactly(string gameName, string clientType, string gameVersion)
    {
        string body = GameLauncher.ServerInfoRequestBody(gameName, clientType, gameVersion);

        // Without PreserveWhitespace the parser would drop the text of the version "\t\n" and the
        // comparison would fail.
        var document = new XmlDocument { PreserveWhitespace = true };
        document.LoadXml(body);
        var request = Assert.Single(document.DocumentElement!.ChildNodes.Cast<XmlNode>());
        Assert.Equal(("ROOT", "getServerInfo"), (document.DocumentElement.Name, request.Name));
        Assert.Equal(new[] { "gameName", "clientType", "gameVersion" }, request.ChildNodes.Cast<XmlNode>().Select(n => n.Name));
        Assert.Equal(new[] { gameName, clientType, gameVersion }, request.ChildNodes.Cast<XmlNode>().Select(n => n.InnerText));
        // Values without these characters need no escaping, so the exact text is fixed too. Empty
        // values must give "<gameName></gameName>", not a self-closing tag.
        bool ordinary = !(gameName + clientType + gameVersion).AsSpan().ContainsAny("&<>");
        if (ordinary)
        {
            Assert.Equal("<ROOT><getServerInfo><gameName>" + gameName + "</gameName><clientType>" + clientType + "</clientType><gameVersion>" + gameVersion + "</gameVersion></getServerInfo></ROOT>", body);
        }
    }

    [Theory]
    [InlineData("Mi\u0001st", "1.0", "GAME_NAME", "U+0001")]
    [InlineData("Mist", "1.0\uFFFE", "GAME_VERSION", "U+FFFE")]
    public void A_value_xml_cannot_carry_is_refused_naming_the_setting_and_the_character(string gameName, string gameVersion, string setting, string character)
    {
        var e = Assert.Throws<ArgumentException>(() => GameLauncher.ServerInfoRequestBody(gameName, "android", gameVersion));
        Assert.Contains(setting, e.Message);
        Assert.Contains(character, e.Message);
    }
}
