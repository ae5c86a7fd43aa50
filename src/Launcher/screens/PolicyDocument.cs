namespace entry.ui;

/// <summary>One of the four policy documents: its link id, its caption in the link line, its page title and its file.</summary>
public sealed record PolicyDocument(string LinkId, string Caption, string Title, string PageFile)
{
    /// <summary>The four documents in the order of the link line.</summary>
    public static readonly IReadOnlyList<PolicyDocument> All = new[]
    {
        new PolicyDocument("yinsi", "《隐私政策》", "迷雾小镇·隐私政策", "mobileyinsi2022531.html"),
        new PolicyDocument("xieyi", "《用户协议》", "迷雾小镇·用户协议", "mobilexieyi.html"),
        new PolicyDocument("child", "《儿童隐私保护指引》", "江城青禾·儿童隐私保护指引", "childernYinsi2022531.html"),
        new PolicyDocument("third", "《第三方服务共享清单》", "江城青禾·第三方服务共享清单", "thirdservice2022531.html"),
    };

    /// <summary>The document of a link id, compared exactly; none for an unknown id.</summary>
    public static PolicyDocument? Find(string? linkId)
    {
        foreach (var document in All)
            if (string.Equals(document.LinkId, linkId, StringComparison.Ordinal)) return document;
        return null;
    }

    /// <summary>The document's address on the policy site as it is now configured.</summary>
    public string Address => PolicySite.Address(PageFile);
}
