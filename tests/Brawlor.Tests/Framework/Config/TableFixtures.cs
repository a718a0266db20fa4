
namespace Brawlor.Tests.Config;

// Inside the namespace, so that the framework Util wins over the global one.
using ExtensionX;

/// <summary>Builds table assets in memory and registers them in a test runtime's resource store.</summary>
internal static class TableFixtures
{
    public static byte[] Table(int count, Action<List<byte>> records)
    {
        var l = new List<byte>();
        Util.WriteIntU(l, count);
        records(l);
        return l.ToArray();
    }

    public static void Register(string path, byte[] bytes) => Resources.Register(path, new ConfigData(bytes, path));

    /// <summary>A NameConfig record: id, sub_id, name.</summary>
    public static void Name(List<byte> l, int id, int sub, string name)
    {
        Util.WriteIntU(l, id);
        Util.WriteIntU(l, sub);
        Util.WriteStringU(l, name);
    }

    public static string RepoRoot()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Brawlor.slnx"))) return d.FullName;
        throw new DirectoryNotFoundException("the repository root (Brawlor.slnx) was not found above " + AppContext.BaseDirectory);
    }

    public static string SourceDir => Path.Combine(RepoRoot(), "content", "tables");
}
