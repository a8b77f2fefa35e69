using System.Globalization;
using System.Runtime.InteropServices;
using ELFSharp.ELF;
using ELFSharp.ELF.Sections;

namespace Slimeherd.Desktop.Input;

/// <summary>
/// Where the functions of a loaded native library are in memory, exported or not, read from the symbol
/// table of the library's own file (Linux: ELF, not stripped). The file is the one mapped at an exported
/// function, and every exported function given must sit at the same offset from its symbol, so a table
/// that does not describe the loaded code is never used.
/// </summary>
public sealed class LoadedLibrarySymbols
{
    private readonly Dictionary<string, ulong> functions;
    private readonly ulong loadBase;

    private LoadedLibrarySymbols(Dictionary<string, ulong> functions, ulong loadBase)
    {
        this.functions = functions;
        this.loadBase = loadBase;
    }

    /// <summary>The address of the function called <paramref name="name"/>, or 0 where the table has none (or two).</summary>
    public nint Address(string name) => functions.TryGetValue(name, out ulong value) && value != 0 ? (nint)(loadBase + value) : 0;

    /// <summary>Reads the table of <paramref name="library"/>, checked against its <paramref name="exported"/> functions (at least one).</summary>
    public static LoadedLibrarySymbols? Open(nint library, IReadOnlyList<string> exported, out string problem)
    {
        problem = "";
        if (!OperatingSystem.IsLinux())
        {
            problem = "only Linux libraries are read";
            return null;
        }
        try
        {
            return Read(library, exported, out problem);
        }
        catch (Exception e)
        {
            // A damaged or unexpected file only means the table is not used; whatever the reader throws on it.
            problem = e.Message;
            return null;
        }
    }

    private static LoadedLibrarySymbols? Read(nint library, IReadOnlyList<string> exported, out string problem)
    {
        var addresses = exported.Select(name => (ulong)NativeLibrary.GetExport(library, name)).ToArray();
        string? path = MappedFile(addresses[0]);
        if (path == null)
        {
            problem = "the library's file is not among the process's mappings";
            return null;
        }
        var functions = FunctionSymbols(path, out problem);
        if (functions == null) return null;
        ulong? loadBase = null;
        for (int i = 0; i < exported.Count; i++)
        {
            if (!functions.TryGetValue(exported[i], out ulong value) || value == 0 || (loadBase ?? addresses[i] - value) != addresses[i] - value)
            {
                problem = $"the symbol table of '{path}' does not match the loaded library (at {exported[i]})";
                return null;
            }
            loadBase = addresses[i] - value;
        }
        return new LoadedLibrarySymbols(functions, loadBase!.Value);
    }

    /// <summary>The file mapped at <paramref name="address"/>, from the lines of /proc/self/maps ("start-end perms offset dev inode path").</summary>
    private static string? MappedFile(ulong address)
    {
        foreach (string line in File.ReadLines("/proc/self/maps"))
        {
            string[] fields = line.Split(' ', 6, StringSplitOptions.RemoveEmptyEntries);
            if (fields.Length < 6) continue;
            string[] range = fields[0].Split('-');
            if (range.Length != 2) continue;
            ulong start = ulong.Parse(range[0], NumberStyles.HexNumber, CultureInfo.InvariantCulture);
            ulong end = ulong.Parse(range[1], NumberStyles.HexNumber, CultureInfo.InvariantCulture);
            if (address >= start && address < end) return fields[5].Trim();
        }
        return null;
    }

    /// <summary>Every function symbol of a 64-bit ELF file; a name defined twice (two static functions) is left out.</summary>
    private static Dictionary<string, ulong>? FunctionSymbols(string path, out string problem)
    {
        problem = "";
        if (!ELFReader.TryLoad(path, out IELF elf))
        {
            problem = $"'{path}' is not an ELF file";
            return null;
        }
        using (elf)
        {
            if (elf.Class != Class.Bit64 || !elf.TryGetSection(".symtab", out ISection section) || section is not ISymbolTable table)
            {
                problem = $"'{path}' has no 64-bit symbol table (stripped)";
                return null;
            }
            var functions = new Dictionary<string, ulong>();
            var twice = new HashSet<string>();
            foreach (var entry in table.Entries.OfType<SymbolEntry<ulong>>())
            {
                if (entry.Type != SymbolType.Function || entry.Value == 0) continue;
                if (!functions.TryAdd(entry.Name, entry.Value) && functions[entry.Name] != entry.Value) twice.Add(entry.Name);
            }
            foreach (string name in twice) functions.Remove(name);
            return functions;
        }
    }
}
