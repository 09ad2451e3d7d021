using System.Runtime.InteropServices;
using System.Text;

namespace Trailcast.Platform.Raylib;

/// <summary>
/// Finds functions that a loaded shared library holds but does not export, by its ELF symbol table
/// (.symtab): the windowing layer linked into the native graphics library hands out its input
/// callbacks only through such functions. The address of an exported function of the same library
/// gives where the library was loaded. Linux only; null when the library or a name is not found.
/// </summary>
internal static class NativeSymbolTable
{
    private const uint SectionSymbolTable = 2;

    /// <summary>
    /// The addresses of <paramref name="names"/> in the loaded library whose file name starts with
    /// <paramref name="fileNamePrefix"/>, located by <paramref name="exportedAnchor"/>, an exported function of it.
    /// </summary>
    public static nint[]? Find(string fileNamePrefix, string exportedAnchor, params string[] names)
    {
        if (!OperatingSystem.IsLinux() || LoadedPath(fileNamePrefix) is not { } path)
            return null;
        try
        {
            var values = ReadSymbols(File.ReadAllBytes(path), [exportedAnchor, .. names]);
            if (values is null || !NativeLibrary.TryLoad(path, out var library))
                return null;
            if (!NativeLibrary.TryGetExport(library, exportedAnchor, out var anchor))
                return null;
            var loadBase = anchor - (nint)values[0];
            var addresses = new nint[names.Length];
            for (var i = 0; i < names.Length; i++)
                addresses[i] = loadBase + (nint)values[i + 1];
            return addresses;
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException or ArgumentException)
        {
            return null;
        }
    }

    // The library file as the process mapped it (/proc/self/maps names each mapped file).
    private static string? LoadedPath(string fileNamePrefix)
    {
        foreach (var line in File.ReadLines("/proc/self/maps"))
        {
            var slash = line.IndexOf('/');
            if (slash < 0)
                continue;
            var path = line[slash..];
            if (Path.GetFileName(path).StartsWith(fileNamePrefix, StringComparison.Ordinal) && File.Exists(path))
                return path;
        }
        return null;
    }

    // Values (addresses relative to the load base) of the named symbols of a 64-bit little-endian ELF
    // file, in the order asked; null when one is missing.
    private static ulong[]? ReadSymbols(byte[] elf, string[] names)
    {
        if (elf.Length < 64 || elf[0] != 0x7f || elf[1] != (byte)'E' || elf[2] != (byte)'L' || elf[3] != (byte)'F' || elf[4] != 2 || elf[5] != 1)
            return null;
        var sectionTable = (long)BitConverter.ToUInt64(elf, 0x28);
        int entrySize = BitConverter.ToUInt16(elf, 0x3A), count = BitConverter.ToUInt16(elf, 0x3C);
        var found = new ulong?[names.Length];
        for (var s = 0; s < count; s++)
        {
            var header = (int)(sectionTable + (long)s * entrySize);
            if (BitConverter.ToUInt32(elf, header + 4) != SectionSymbolTable)
                continue;
            var symbols = (int)BitConverter.ToUInt64(elf, header + 0x18);
            var size = (int)BitConverter.ToUInt64(elf, header + 0x20);
            var symbolSize = (int)BitConverter.ToUInt64(elf, header + 0x38);
            var stringHeader = (int)(sectionTable + (long)BitConverter.ToUInt32(elf, header + 0x28) * entrySize);
            var strings = (int)BitConverter.ToUInt64(elf, stringHeader + 0x18);
            for (var at = symbols; at + symbolSize <= symbols + size; at += symbolSize)
            {
                var nameStart = strings + (int)BitConverter.ToUInt32(elf, at);
                var nameEnd = Array.IndexOf(elf, (byte)0, nameStart);
                var value = BitConverter.ToUInt64(elf, at + 8);
                if (nameEnd <= nameStart || value == 0)
                    continue;
                var name = Encoding.ASCII.GetString(elf, nameStart, nameEnd - nameStart);
                var index = Array.IndexOf(names, name);
                if (index >= 0)
                    found[index] ??= value;
            }
        }
        var values = new ulong[names.Length];
        for (var i = 0; i < names.Length; i++)
        {
            if (found[i] is not { } value)
                return null;
            values[i] = value;
        }
        return values;
    }
}
