/*
 * Checks that a null inside a list of a catalog or of the content settings is reported while the
 * file is read, as a FormatException that begins with the file's name, and does not get through to
 * code that expects an entry.
 */
namespace Engine.Tests.Content;

public sealed class CatalogReadingTests
{
    /// <summary>
    /// Names internal id 0, the very entry that is null in the first row, so that row also shows
    /// that the null id is reported ahead of anything about the location using it.
    /// </summary>
    private const string Bundle = """{"id":0,"primaryKey":"b.bundle","provider":"Bundle","type":"Bundle","bundle":{"fileName":"b.bundle","size":1,"hash":"0000000000000000000000000000000000000000000000000000000000000000","expandedSize":1}}""";

    public static TheoryData<string, string> NullsInLists => new()
    {
        { """{"format":1,"locatorId":"Main","internalIds":[null],"locations":[""" + Bundle + "]}", "has internal id 0 as null" },
        { """{"format":1,"locatorId":"Main","internalIds":["x"],"locations":[null]}""", "has location 0 as null" },
        { """{"format":1,"locatorId":"Main","internalIds":[],"keys":[null]}""", "has key 0 as null" },
    };

    [Theory]
    [MemberData(nameof(NullsInLists))]
    public void A_null_inside_a_catalogs_lists_is_a_format_error_naming_it(string json, string expected)
    {
        var error = Assert.Throws<FormatException>(() => CatalogData.FromBytes(Encoding.UTF8.GetBytes(json), "the catalog x.json"));

        // Positions count from 0, so the lone null in a list is entry 0.
        Assert.Equal("the catalog x.json " + expected, error.Message);
    }

    [Fact]
    public void Settings_that_list_a_catalog_as_null_are_a_format_error()
    {
        var error = Assert.Throws<FormatException>(() => ContentSettings.FromBytes("""{"format":1,"catalogs":[null]}"""u8, "settings.json"));

        Assert.Equal("settings.json lists a catalog as null", error.Message);
    }
}
