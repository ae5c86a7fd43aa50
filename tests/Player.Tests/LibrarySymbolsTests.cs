/*
 * Checks the symbol reader against the real library beside the test binaries and against files
 * made unusable in different ways. Each bad file is written to a temporary folder, and the refusal
 * must name both the reason and the file.
 */
using Engine.Render;
using TestSupport;

namespace Player.Tests;

/// <summary>The reader of a library's own symbol table, on the raylib build the player ships and on files that are not one.</summary>
public sealed class LibrarySymbolsTests
{
    private static readonly string Raylib = Path.Combine(AppContext.BaseDirectory, "libraylib.so");
    private static readonly string[] WindowFunctions = ["GetWindowHandle", "glfwGetMonitors", "glfwGetWindowFrameSize", "glfwSetMouseButtonCallback"];

    [Fact]
    public void The_shipped_library_gives_its_unexported_window_functions_and_nothing_it_does_not_hold()
    {
        // The extra name is simply left out of the result, not reported as an error: five names
        // are asked for and four keys come back.
        var found = LibrarySymbols.ReadSymbols(Raylib, [.. WindowFunctions, "noSuchFunction"]);

        Assert.Equal(WindowFunctions.Order(), found.Keys.Order());
        Assert.All(found.Values, value => Assert.NotEqual(0UL, value));
        // Distinct values show that no two names were given the same symbol's address.
        Assert.Equal(found.Count, found.Values.Distinct().Count());
    }

    public static TheoryData<string, string> BadFiles => new()
    {
        { "not-elf", "is not a 64-bit little-endian ELF file" },
        { "short", "is not a 64-bit little-endian ELF file" },
        { "cut", "is cut short" },
        { "stripped", "has no full symbol table" },
    };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void A_file_that_is_not_a_whole_library_with_its_symbols_is_refused_with_the_reason(string kind, string expected)
    {
        using var folder = new TempFolder();
        string file = Path.Combine(folder.Path, kind);
        byte[] library = File.ReadAllBytes(Raylib);
        // The script is padded past 64 bytes, the size of a 64-bit ELF header, so its content and
        // not its length gets it refused; 40 bytes of the real library are too few for that
        // header. The last arm serves "stripped" and relies on the system's /bin/true having no
        // full symbol table.
        File.WriteAllBytes(file, kind switch
        {
            "not-elf" => [.. "#!/bin/sh\nexit 0\n"u8, .. new byte[64]],
            "short" => library[..40],
            // the section headers sit at the end: a file cut in half loses them
            "cut" => library[..(library.Length / 2)],
            _ => File.ReadAllBytes("/bin/true"),
        });

        var e = Assert.Throws<InvalidDataException>(() => LibrarySymbols.ReadSymbols(file, WindowFunctions));
        Assert.Contains(expected, e.Message, StringComparison.Ordinal);
        Assert.Contains(file, e.Message, StringComparison.Ordinal);
    }
}
