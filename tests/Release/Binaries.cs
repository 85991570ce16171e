using System.Buffers.Binary;

namespace Holdout.Tests.Release;

/// <summary>What a file in an archive is, read from its header: which kind of executable code, for which machine.</summary>
public static class Binaries
{
    public enum Format { None, Elf, MachO, PeNative, PeManaged }

    /// <summary>The format, the processor (x64, arm64, or what the header says) and, for compiled .NET code, the system it was compiled for.</summary>
    public readonly record struct Kind(Format Format, string Arch, string? CompiledFor = null);

    public static Kind Of(byte[] b)
    {
        if (b.Length >= 20 && b[0] == 0x7f && b[1] == 'E' && b[2] == 'L' && b[3] == 'F')
            return new(Format.Elf, BinaryPrimitives.ReadUInt16LittleEndian(b.AsSpan(18)) switch { 0x3e => "x64", 0xb7 => "arm64", var m => $"elf-{m:x}" });
        if (b.Length >= 8 && BinaryPrimitives.ReadUInt32LittleEndian(b) == 0xfeedfacf)
            return new(Format.MachO, BinaryPrimitives.ReadUInt32LittleEndian(b.AsSpan(4)) switch { 0x01000007 => "x64", 0x0100000c => "arm64", var c => $"macho-{c:x}" });
        if (b.Length >= 4 && (BinaryPrimitives.ReadUInt32BigEndian(b) is 0xcafebabe or 0xbebafeca))
            return new(Format.MachO, "universal");
        if (b.Length >= 0x40 && b[0] == 'M' && b[1] == 'Z')
        {
            int pe = BinaryPrimitives.ReadInt32LittleEndian(b.AsSpan(0x3c));
            ushort machine = BinaryPrimitives.ReadUInt16LittleEndian(b.AsSpan(pe + 4));
            int opt = pe + 24;
            bool plus = BinaryPrimitives.ReadUInt16LittleEndian(b.AsSpan(opt)) == 0x20b;
            int dirs = opt + (plus ? 112 : 96);
            bool managed = BinaryPrimitives.ReadUInt32LittleEndian(b.AsSpan(dirs + 14 * 8)) != 0;   // the CLR header
            if (!managed) return new(Format.PeNative, Machine(machine) ?? $"pe-{machine:x}");
            // Code compiled ahead of time says its system by the machine number, XOR-ed with one per system.
            foreach (var (os, mask) in new[] { ("windows", 0), ("linux", 0x7b79), ("osx", 0x4644) })
                if (Machine((ushort)(machine ^ mask)) is { } arch) return new(Format.PeManaged, arch, os);
            return new(Format.PeManaged, "any");   // intermediate language only
        }
        return new(Format.None, "");
    }

    private static string? Machine(ushort m) => m switch { 0x8664 => "x64", 0xaa64 => "arm64", _ => null };

    /// <summary>A window program (not a console one), for a PE executable.</summary>
    public static bool IsWindowProgram(byte[] b)
    {
        int pe = BinaryPrimitives.ReadInt32LittleEndian(b.AsSpan(0x3c));
        return BinaryPrimitives.ReadUInt16LittleEndian(b.AsSpan(pe + 24 + 68)) == 2;
    }

    /// <summary>The resource types at the top of a PE file's resources (3: icon, 14: icon group).</summary>
    public static IReadOnlyList<int> ResourceTypes(byte[] b)
    {
        int pe = BinaryPrimitives.ReadInt32LittleEndian(b.AsSpan(0x3c));
        int sections = BinaryPrimitives.ReadUInt16LittleEndian(b.AsSpan(pe + 6));
        int optSize = BinaryPrimitives.ReadUInt16LittleEndian(b.AsSpan(pe + 20));
        int opt = pe + 24;
        bool plus = BinaryPrimitives.ReadUInt16LittleEndian(b.AsSpan(opt)) == 0x20b;
        uint rva = BinaryPrimitives.ReadUInt32LittleEndian(b.AsSpan(opt + (plus ? 112 : 96) + 2 * 8));
        if (rva == 0) return [];
        for (int s = 0; s < sections; s++)
        {
            int h = opt + optSize + s * 40;
            uint va = BinaryPrimitives.ReadUInt32LittleEndian(b.AsSpan(h + 12)), size = BinaryPrimitives.ReadUInt32LittleEndian(b.AsSpan(h + 16));
            uint raw = BinaryPrimitives.ReadUInt32LittleEndian(b.AsSpan(h + 20));
            if (rva < va || rva >= va + size) continue;
            int dir = (int)(raw + (rva - va));
            int count = BinaryPrimitives.ReadUInt16LittleEndian(b.AsSpan(dir + 12)) + BinaryPrimitives.ReadUInt16LittleEndian(b.AsSpan(dir + 14));
            return Enumerable.Range(0, count).Select(i => (int)BinaryPrimitives.ReadUInt32LittleEndian(b.AsSpan(dir + 16 + i * 8))).ToList();
        }
        return [];
    }
}
