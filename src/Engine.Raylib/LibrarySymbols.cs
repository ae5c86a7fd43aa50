using System.Runtime.InteropServices;
using System.Text;

namespace Engine.Render;

/// <summary>
/// Addresses of functions a loaded ELF shared library holds but does not export, read from its full symbol table.
/// The load address is taken from an exported function, and that function's own entry in the table must land on
/// it, so a table that does not describe the loaded file is refused rather than trusted.
/// </summary>
internal static partial class LibrarySymbols
{
    private const uint SectionSymbolTable = 2;
    private const int SymbolSize = 24;
    private const int SectionHeaderSize = 64;

    /// <summary>
    /// The addresses of the named functions in the library that exports the given function; fails with the reason
    /// when the file cannot be read, holds no full symbol table, lacks a name or does not match what is loaded.
    /// </summary>
    public static IReadOnlyDictionary<string, nint> Find(nint exportedAddress, string exportedName, params string[] names)
    {
        if (!OperatingSystem.IsLinux()) throw new PlatformNotSupportedException("reading a library's own symbols is done on Linux only");
        if (dladdr(exportedAddress, out var info) == 0 || info.FileName == 0)
            throw new InvalidOperationException($"the library that holds {exportedName} cannot be named");
        string file = Marshal.PtrToStringUTF8(info.FileName)!;
        var wanted = new HashSet<string>(names) { exportedName };
        var values = ReadSymbols(file, wanted);
        if (!values.TryGetValue(exportedName, out ulong exportedValue) || info.BaseAddress + (nint)exportedValue != exportedAddress)
            throw new InvalidOperationException($"the symbol table of {file} does not describe the library loaded from it ({exportedName} is not where the table puts it)");
        var found = new Dictionary<string, nint>();
        foreach (string name in names)
        {
            if (!values.TryGetValue(name, out ulong value) || value == 0) throw new InvalidOperationException($"{file} holds no function {name}");
            found[name] = info.BaseAddress + (nint)value;
        }
        return found;
    }

    // The values of the wanted function symbols in the file's full symbol table (.symtab), which stripping removes.
    private static Dictionary<string, ulong> ReadSymbols(string file, HashSet<string> wanted)
    {
        byte[] elf = File.ReadAllBytes(file);
        if (elf.Length < 64 || elf[0] != 0x7F || elf[1] != (byte)'E' || elf[2] != (byte)'L' || elf[3] != (byte)'F' || elf[4] != 2 || elf[5] != 1)
            throw new InvalidDataException($"{file} is not a 64-bit little-endian ELF file");
        var span = elf.AsSpan();
        long sections = (long)U64(span, 0x28);
        int count = U16(span, 0x3C);
        var found = new Dictionary<string, ulong>();
        for (int i = 0; i < count; i++)
        {
            var header = Slice(span, sections + (long)i * SectionHeaderSize, SectionHeaderSize, file);
            if (U32(header, 4) != SectionSymbolTable) continue;
            var table = Slice(span, (long)U64(header, 0x18), (long)U64(header, 0x20), file);
            var linked = Slice(span, sections + (long)U32(header, 0x28) * SectionHeaderSize, SectionHeaderSize, file);
            var strings = Slice(span, (long)U64(linked, 0x18), (long)U64(linked, 0x20), file);
            for (int at = 0; at + SymbolSize <= table.Length; at += SymbolSize)
            {
                var symbol = table.Slice(at, SymbolSize);
                if ((symbol[4] & 0xF) != 2) continue; // functions only
                uint nameAt = U32(symbol, 0);
                if (nameAt >= strings.Length) continue;
                var rest = strings[(int)nameAt..];
                int end = rest.IndexOf((byte)0);
                string name = Encoding.ASCII.GetString(end < 0 ? rest : rest[..end]);
                if (wanted.Contains(name)) found.TryAdd(name, U64(symbol, 8));
            }
            return found;
        }
        throw new InvalidDataException($"{file} has no full symbol table (it was stripped)");
    }

    private static ReadOnlySpan<byte> Slice(ReadOnlySpan<byte> span, long offset, long length, string file)
    {
        if (offset < 0 || length < 0 || offset + length > span.Length) throw new InvalidDataException($"{file} is cut short: a section lies past its end");
        return span.Slice((int)offset, (int)length);
    }

    private static ushort U16(ReadOnlySpan<byte> span, int at) => BitConverter.ToUInt16(span[at..]);

    private static uint U32(ReadOnlySpan<byte> span, int at) => BitConverter.ToUInt32(span[at..]);

    private static ulong U64(ReadOnlySpan<byte> span, int at) => BitConverter.ToUInt64(span[at..]);

    [StructLayout(LayoutKind.Sequential)]
    private struct LoadedSymbol
    {
        public nint FileName;
        public nint BaseAddress;
        public nint SymbolName;
        public nint SymbolAddress;
    }

    [LibraryImport("libdl.so.2")]
    private static partial int dladdr(nint address, out LoadedSymbol info);
}
