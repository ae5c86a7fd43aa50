namespace Engine.Tests.Content;

/// <summary>The name checks every catalog entry passes: what becomes a cache folder, an archive path or a hash.</summary>
public sealed class ContentNamesTests
{
    public static TheoryData<string, bool> FileNames => new()
    {
        { "pad001_5870e76f3f0c7c33.bundle", true },
        { "a", true },
        { "a b", true },
        { "", false },
        { ".", false },
        { "..", false },
        { "a/b", false },
        { "a\\b", false },
        { "c:a", false },
        { " a", false },
        { "a\t", false },
        { "a\u0001b", false },
        { new string('x', 200), true },
        { new string('x', 201), false },
    };

    [Theory]
    [MemberData(nameof(FileNames))]
    public void A_plain_file_name_has_no_folder_drive_control_or_surrounding_blank(string name, bool plain) =>
        Assert.Equal(plain, ContentNames.IsPlainFileName(name));

    [Theory]
    [InlineData("block001.bytes", true)]
    [InlineData("pad001/block001.bytes", true)]
    [InlineData("", false)]
    [InlineData("/a", false)]
    [InlineData("a/", false)]
    [InlineData("a//b", false)]
    [InlineData("../etc/passwd", false)]
    [InlineData("a/./b", false)]
    [InlineData("a/ b", false)]
    [InlineData("a\\..\\b", false)]
    public void A_safe_entry_path_is_plain_names_joined_by_slashes(string path, bool safe) =>
        Assert.Equal(safe, ContentNames.IsSafeEntryPath(path));

    [Theory]
    [InlineData("dc7ae1e66ac6ab83df0968dba63e9c77de02737204ee16a3be2b2198530fbbad", true)]
    [InlineData("DC7AE1E66AC6AB83DF0968DBA63E9C77DE02737204EE16A3BE2B2198530FBBAD", false)]
    [InlineData("dc7ae1e66ac6ab83df0968dba63e9c77de02737204ee16a3be2b2198530fbba", false)]
    [InlineData("gc7ae1e66ac6ab83df0968dba63e9c77de02737204ee16a3be2b2198530fbbad", false)]
    [InlineData("", false)]
    public void A_hash_is_64_lower_case_hex_digits(string hash, bool valid) =>
        Assert.Equal(valid, ContentNames.IsHash(hash));

    // (id, primary key, file-name part when the id holds ".bundle"): ids the reader holds as the texts around their
    // key, with the marker before, in or after the key or across its edge, and ids it holds whole
    private static readonly (string Id, string Key, string? Name)[] BundleIds =
    [
        ("remote/a.bundle", "a.bundle", "a.bundle"),
        ("remote/sub/c.bundle", "sub/c.bundle", "c.bundle"),
        ("x.bundle.d/d", "d", "d"),
        ("remote/e.bundle", "e.bun", "e.bundle"),
        ("remote/k/i.bundle", "k", "i.bundle"),
        ("g.bundle", "g.bundle", "g.bundle"),
        ("remote/f", "f", null),
        // written with an escape: held whole
        (@"remote/h.bundle\u0041", "h.bundleA", "h.bundleA"),
        ("{StreamingAssets}/Android/j.bundle", "j.bundle", "j.bundle"),
    ];

    [Fact]
    public void The_file_name_parts_of_a_catalogs_ids_are_what_each_ids_text_gives()
    {
        var rows = BundleIds;
        string hash = new('0', 64);
        var locations = rows.Select((row, i) => $$$"""{"id":{{{i}}},"primaryKey":"{{{row.Key}}}","provider":"bundle","type":"Bundle","bundle":{"fileName":"b{{{i}}}","size":1,"hash":"{{{hash}}}","expandedSize":1}}""");
        var keys = rows.Select((row, i) => $$"""{"key":"k{{i}}","locations":[{{i}}]}""");
        string json = $$"""{"format":1,"locatorId":"Main","platform":"Android","sequence":1,"internalIds":[{{string.Join(",", rows.Select(r => "\"" + r.Id + "\""))}}],"locations":[{{string.Join(",", locations)}}],"keys":[{{string.Join(",", keys)}}]}""";
        var map = CatalogReader.Read(System.Text.Encoding.UTF8.GetBytes(json), "the catalog x.json", "/app");

        var held = ContentNames.FileNamePartsContaining(map.InternalIds, ".bundle");

        Assert.Equal(rows.Where(r => r.Name != null).Select(r => r.Name), held);
        Assert.Equal(ContentNames.FileNamePartsContaining(map.InternalIds.ToList(), ".bundle"), held);
    }
}
