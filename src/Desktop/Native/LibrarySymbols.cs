using System.Buffers.Binary;
using System.Globalization;
using System.Text;

namespace Cardroom.Desktop.Native;

/// <summary>
/// Finds functions of a loaded shared library that it does not export, by name in the library file's own symbol
/// table (Linux, 64-bit ELF files that keep one). The window library bundles its windowing layer without exporting
/// it; a few of that layer's functions are reached this way.
/// </summary>
internal static class LibrarySymbols
{
    private const int SymbolTableSection = 2;
    private const int FunctionSymbol = 2;
    private const int SymbolSize = 24;
    private const int SectionHeaderSize = 64;

    /// <summary>
    /// The addresses of the functions <paramref name="names"/> in the library that exports <paramref name="exported"/>
    /// at <paramref name="exportedAddress"/>; null with <paramref name="why"/> set when the file cannot be read or a
    /// name is missing.
    /// </summary>
    public static Dictionary<string, nint>? Find(string exported, nint exportedAddress, IReadOnlyCollection<string> names, out string why)
    {
        why = "";
        if (!OperatingSystem.IsLinux() || !Environment.Is64BitProcess)
        {
            why = "symbol tables are read on 64-bit Linux only";
            return null;
        }
        if (MappedFile(exportedAddress) is not { } path)
        {
            why = "the library's file is not among the process's mappings";
            return null;
        }
        try
        {
            var wanted = new HashSet<string>(names) { exported };
            var values = ReadFunctionSymbols(path, wanted);
            if (!values.TryGetValue(exported, out var exportedValue))
            {
                why = $"{Path.GetFileName(path)} keeps no symbol table";
                return null;
            }
            var found = new Dictionary<string, nint>();
            foreach (var name in names)
            {
                if (!values.TryGetValue(name, out var value))
                {
                    why = $"{Path.GetFileName(path)} has no function {name}";
                    return null;
                }
                // Every address of the file moves by the same load offset.
                found[name] = (nint)(exportedAddress + ((long)value - (long)exportedValue));
            }
            return found;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException or ArgumentOutOfRangeException)
        {
            why = $"{Path.GetFileName(path)} could not be read: {e.Message}";
            return null;
        }
    }

    /// <summary>The function symbols among <paramref name="wanted"/> in the 64-bit ELF file at <paramref name="path"/>, with their values.</summary>
    internal static Dictionary<string, ulong> ReadFunctionSymbols(string path, IReadOnlySet<string> wanted)
    {
        using var file = File.OpenRead(path);
        var header = ReadAt(file, 0, 64);
        if (header[0] != 0x7F || header[1] != 'E' || header[2] != 'L' || header[3] != 'F' || header[4] != 2 || header[5] != 1)
            throw new InvalidDataException("not a 64-bit little-endian ELF file");
        var sectionsAt = (long)BinaryPrimitives.ReadUInt64LittleEndian(header.AsSpan(0x28));
        var sectionCount = BinaryPrimitives.ReadUInt16LittleEndian(header.AsSpan(0x3C));
        var sections = ReadAt(file, sectionsAt, sectionCount * SectionHeaderSize);
        var found = new Dictionary<string, ulong>();
        for (var i = 0; i < sectionCount; i++)
        {
            var section = sections.AsSpan(i * SectionHeaderSize, SectionHeaderSize);
            if (BinaryPrimitives.ReadUInt32LittleEndian(section[4..]) != SymbolTableSection)
                continue;
            var symbols = ReadAt(file, (long)BinaryPrimitives.ReadUInt64LittleEndian(section[0x18..]), checked((int)BinaryPrimitives.ReadUInt64LittleEndian(section[0x20..])));
            var link = (int)BinaryPrimitives.ReadUInt32LittleEndian(section[0x28..]);
            if (link >= sectionCount)
                throw new InvalidDataException("a symbol table names no string table");
            var strings = sections.AsSpan(link * SectionHeaderSize, SectionHeaderSize);
            var names = ReadAt(file, (long)BinaryPrimitives.ReadUInt64LittleEndian(strings[0x18..]), checked((int)BinaryPrimitives.ReadUInt64LittleEndian(strings[0x20..])));
            for (var at = 0; at + SymbolSize <= symbols.Length; at += SymbolSize)
            {
                var symbol = symbols.AsSpan(at, SymbolSize);
                var value = BinaryPrimitives.ReadUInt64LittleEndian(symbol[8..]);
                if ((symbol[4] & 0xF) != FunctionSymbol || value == 0)
                    continue;
                var nameAt = (int)BinaryPrimitives.ReadUInt32LittleEndian(symbol);
                if (nameAt >= names.Length)
                    continue;
                var end = Array.IndexOf(names, (byte)0, nameAt);
                var name = Encoding.ASCII.GetString(names, nameAt, (end < 0 ? names.Length : end) - nameAt);
                if (wanted.Contains(name))
                    found.TryAdd(name, value);
            }
        }
        return found;
    }

    private static byte[] ReadAt(FileStream file, long offset, int count)
    {
        if (offset < 0 || count < 0 || offset + count > file.Length)
            throw new InvalidDataException("a table lies outside the file");
        var bytes = new byte[count];
        file.Position = offset;
        file.ReadExactly(bytes);
        return bytes;
    }

    // The file mapped at the address, from the process's own memory map ("start-end perms offset dev inode path").
    private static string? MappedFile(nint address)
    {
        var target = (ulong)address;
        foreach (var line in File.ReadLines("/proc/self/maps"))
        {
            var dash = line.IndexOf('-');
            var space = line.IndexOf(' ');
            if (dash <= 0 || space <= dash)
                continue;
            if (!ulong.TryParse(line.AsSpan(0, dash), NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var start)
                || !ulong.TryParse(line.AsSpan(dash + 1, space - dash - 1), NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var end)
                || target < start || target >= end)
                continue;
            var slash = line.IndexOf('/');
            return slash < 0 ? null : line[slash..];
        }
        return null;
    }
}
