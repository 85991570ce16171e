using Holdout.Desktop;

namespace Holdout.Tests.Input;

/// <summary>
/// The tap hook finds GLFW's functions by name in the raylib library that ships for each system; a
/// library whose table cannot be read must give nothing, so the hook is never set on a guess.
/// </summary>
public class ButtonEventsTests
{
    private static readonly string[] Wanted = { "InitWindow", "glfwGetCurrentContext", "glfwSetMouseButtonCallback" };

    private static string Native(string rid, string file) => Path.Combine(AppContext.BaseDirectory, "runtimes", rid, "native", file);

    [SkippableTheory]
    [InlineData("linux-x64", "libraylib.so", false)]
    [InlineData("osx-x64", "libraylib.dylib", true)]
    [InlineData("osx-arm64", "libraylib.dylib", true)]
    public void The_shipped_library_names_the_functions_the_hook_needs(string rid, string file, bool macho)
    {
        var path = Native(rid, file);
        Skip.IfNot(File.Exists(path), $"{path} is not beside the tests");
        var bytes = File.ReadAllBytes(path);
        var found = macho ? ButtonEvents.MachOSymbols(bytes, Wanted) : ButtonEvents.ElfSymbols(bytes, Wanted);
        Assert.Equal(Wanted.OrderBy(n => n), found.Keys.OrderBy(n => n));
        Assert.Equal(3, found.Values.Distinct().Count());
        // The other kind of file is not mistaken for one.
        Assert.Empty(macho ? ButtonEvents.ElfSymbols(bytes, Wanted) : ButtonEvents.MachOSymbols(bytes, Wanted));
    }

    [SkippableFact]
    public void The_exported_function_sits_where_the_dynamic_table_says()
    {
        // The hook trusts the symbol table only if InitWindow's value there matches the loaded export;
        // here the same check against the library's own export table, read independently.
        var path = Native("linux-x64", "libraylib.so");
        Skip.IfNot(File.Exists(path), $"{path} is not beside the tests");
        var bytes = File.ReadAllBytes(path);
        var init = ButtonEvents.ElfSymbols(bytes, new[] { "InitWindow" })["InitWindow"];
        Assert.Equal(DynamicSymbol(bytes, "InitWindow"), init);
    }

    /// <summary>A symbol's value from the ELF .dynsym section (what the loader exports).</summary>
    private static ulong DynamicSymbol(byte[] f, string name)
    {
        ulong shoff = BitConverter.ToUInt64(f, 0x28);
        int entsize = BitConverter.ToUInt16(f, 0x3A), count = BitConverter.ToUInt16(f, 0x3C);
        for (int i = 0; i < count; i++)
        {
            int sh = (int)shoff + i * entsize;
            if (BitConverter.ToUInt32(f, sh + 4) != 11) continue;   // SHT_DYNSYM
            int off = (int)BitConverter.ToUInt64(f, sh + 0x18), size = (int)BitConverter.ToUInt64(f, sh + 0x20);
            int link = (int)BitConverter.ToUInt32(f, sh + 0x28);
            int strtab = (int)BitConverter.ToUInt64(f, (int)shoff + link * entsize + 0x18);
            for (int s = off; s < off + size; s += 24)
            {
                int n = strtab + (int)BitConverter.ToUInt32(f, s);
                int end = Array.IndexOf(f, (byte)0, n);
                if (System.Text.Encoding.ASCII.GetString(f, n, end - n) == name) return BitConverter.ToUInt64(f, s + 8);
            }
        }
        return 0;
    }
}
