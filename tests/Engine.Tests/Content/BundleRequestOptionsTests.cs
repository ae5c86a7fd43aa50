namespace Engine.Tests.Content;

/// <summary>A bundle's options give back the hash text they were made with, whether it is held as bytes or as text.</summary>
public sealed class BundleRequestOptionsTests
{
    public static TheoryData<string?> Hashes => new()
    {
        "5870e76f3f0c7c33df0968dba63e9c77de02737204ee16a3be2b2198530fbbad",
        "0000000000000000000000000000000000000000000000000000000000000000",
        "ffffffffffffffffffffffffffffffffffffffffffffffffffffffffffffffff",
        "5870E76F3F0C7C33DF0968DBA63E9C77DE02737204EE16A3BE2B2198530FBBAD",
        "5870e76f3f0c7c33df0968dba63e9c77de02737204ee16a3be2b2198530fbba",
        "5870e76f3f0c7c33df0968dba63e9c77de02737204ee16a3be2b2198530fbbadd",
        "5870e76f3f0c7c33df0968dba63e9c77de02737204ee16a3be2b2198530fbbag",
        " 5870e76f3f0c7c33df0968dba63e9c77de02737204ee16a3be2b2198530fbba",
        // the characters just outside the digits' ranges
        "/870e76f3f0c7c33df0968dba63e9c77de02737204ee16a3be2b2198530fbbad",
        "5870e76f3f0c7c33df0968dba63e9c77de0273720:ee16a3be2b2198530fbbad",
        "5870e76f3f0c7c33df0968dba63e9c77de02737204ee16a3be2b2198530fbb`d",
        "5870e76f3f0c7c33df0968dba63e9c77de02737204ee16a3be2b2198530fbbaé",
        "",
        null!,
    };

    [Theory]
    [MemberData(nameof(Hashes))]
    public void The_hash_reads_back_as_written_and_is_well_formed_only_as_lower_case_hex(string? hash)
    {
        var options = new BundleRequestOptions("a.bundle", 1, hash!, 2);

        Assert.Equal(hash, options.Hash);
        Assert.Equal(ContentNames.IsHash(hash), options.HasWellFormedHash);
        Assert.Equal(("a.bundle", 1L, 2L), (options.FileName, options.Size, options.ExpandedSize));
        // a catalog reader reads the hash from its bytes to the same digest, or to none
        if (hash == null) return;
        Assert.Equal(options.HasWellFormedHash, Sha256Digest.TryParse(System.Text.Encoding.UTF8.GetBytes(hash), out var digest));
        if (options.HasWellFormedHash) Assert.Equal(options.Digest, digest);
    }
}
