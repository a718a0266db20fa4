namespace TableTool;

/// <summary>
/// tabletool validate --src DIR          check the sources, print located errors
/// tabletool export --src DIR --out DIR  check, then write &lt;Name&gt;.bytes for every table
/// Exit codes: 0 fine, 1 the data has errors, 2 bad usage.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length == 0 || (args[0] != "validate" && args[0] != "export")) return Usage("give a command: validate or export");
        string? src = null, outDir = null;
        for (int i = 1; i < args.Length; i++)
        {
            if (i + 1 >= args.Length) return Usage($"{args[i]} needs a value");
            switch (args[i])
            {
                case "--src": src = args[++i]; break;
                case "--out": outDir = args[++i]; break;
                default: return Usage($"unknown option '{args[i]}'");
            }
        }
        if (src == null) return Usage("--src DIR is required");
        if (args[0] == "export" && outDir == null) return Usage("export needs --out DIR");
        if (!Directory.Exists(src)) { Console.Error.WriteLine($"tabletool: no folder {src}"); return 2; }

        var diags = Run(src, out var set);
        foreach (var dg in diags) Console.Error.WriteLine(dg);
        if (diags.Count > 0)
        {
            Console.Error.WriteLine($"tabletool: {diags.Count} error(s) in the design tables under {src}");
            return 1;
        }
        if (outDir != null)
        {
            Exporter.WriteAll(set, outDir);
            Console.WriteLine($"tabletool: exported {set.Count} tables to {outDir}");
        }
        else Console.WriteLine($"tabletool: {set.Count} tables are valid");
        return 0;
    }

    /// <summary>Reads and checks every source; the errors in file order of discovery.</summary>
    public static List<Diagnostic> Run(string src, out Dictionary<string, Table> set)
    {
        var diags = new List<Diagnostic>();
        set = Sources.LoadAll(src, diags);
        diags.AddRange(Validator.Check(set));
        return diags;
    }

    private static int Usage(string why)
    {
        Console.Error.WriteLine("tabletool: " + why);
        Console.Error.WriteLine("usage: tabletool validate --src DIR | tabletool export --src DIR --out DIR");
        return 2;
    }
}
