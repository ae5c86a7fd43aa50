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
}
