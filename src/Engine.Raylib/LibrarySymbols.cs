using System.Runtime.InteropServices;
using System.Text;
using Microsoft.Win32.SafeHandles;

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
    // Only the headers, the table and its names are read: the file itself is large.
    internal static Dictionary<string, ulong> ReadSymbols(string file, IReadOnlyCollection<string> wanted)
    {
        using var handle = File.OpenHandle(file);
        long length = RandomAccess.GetLength(handle);
        if (length < 64) throw new InvalidDataException($"{file} is not a 64-bit little-endian ELF file");
        var elf = Read(handle, length, 0, 64, file);
        if (elf[0] != 0x7F || elf[1] != (byte)'E' || elf[2] != (byte)'L' || elf[3] != (byte)'F' || elf[4] != 2 || elf[5] != 1)
            throw new InvalidDataException($"{file} is not a 64-bit little-endian ELF file");
        long sections = (long)U64(elf, 0x28);
        int count = U16(elf, 0x3C);
        var headers = Read(handle, length, sections, (long)count * SectionHeaderSize, file);
        var byName = wanted.ToDictionary(name => name, name => Encoding.ASCII.GetBytes(name));
        var found = new Dictionary<string, ulong>();
        for (int i = 0; i < count; i++)
        {
            var header = headers.AsSpan(i * SectionHeaderSize, SectionHeaderSize);
            if (U32(header, 4) != SectionSymbolTable) continue;
            var table = Read(handle, length, (long)U64(header, 0x18), (long)U64(header, 0x20), file);
            uint linkedIndex = U32(header, 0x28);
            if (linkedIndex >= count) throw new InvalidDataException($"{file} is cut short: its symbol table names a section it does not have");
            var linked = headers.AsSpan((int)linkedIndex * SectionHeaderSize, SectionHeaderSize);
            var strings = Read(handle, length, (long)U64(linked, 0x18), (long)U64(linked, 0x20), file).AsSpan();
            for (int at = 0; at + SymbolSize <= table.Length; at += SymbolSize)
            {
                var symbol = table.AsSpan(at, SymbolSize);
                if ((symbol[4] & 0xF) != 2) continue; // functions only
                uint nameAt = U32(symbol, 0);
                if (nameAt >= strings.Length) continue;
                var rest = strings[(int)nameAt..];
                int end = rest.IndexOf((byte)0);
                var name = end < 0 ? rest : rest[..end];
                foreach (var (text, bytes) in byName)
                {
                    if (name.SequenceEqual(bytes)) found.TryAdd(text, U64(symbol, 8));
                }
            }
            return found;
        }
        throw new InvalidDataException($"{file} has no full symbol table (it was stripped)");
    }

    private static byte[] Read(SafeFileHandle handle, long fileLength, long offset, long length, string file)
    {
        if (offset < 0 || length < 0 || offset + length > fileLength || length > Array.MaxLength)
            throw new InvalidDataException($"{file} is cut short: a section lies past its end");
        var bytes = new byte[length];
        int read = 0;
        while (read < bytes.Length)
        {
            int n = RandomAccess.Read(handle, bytes.AsSpan(read), offset + read);
            if (n == 0) throw new InvalidDataException($"{file} is cut short: a section lies past its end");
            read += n;
        }
        return bytes;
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
