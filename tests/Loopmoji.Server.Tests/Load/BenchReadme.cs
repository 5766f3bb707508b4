namespace Loopmoji.Server.Tests.Load;

/// <summary>Writes a measured section into bench/README.md; the rest of the file is someone else's.</summary>
public static class BenchReadme
{
    /// <summary>The machine's load when measured ("load average 3.1"), since other work may share its cores.</summary>
    public static string MachineLoad() =>
        File.Exists("/proc/loadavg") ? $"load average {File.ReadAllText("/proc/loadavg").Split(' ')[0]}" : "load unknown";

    /// <summary>Replaces the body under <paramref name="heading"/> up to the next heading, or adds the section at the end.</summary>
    public static void Replace(string heading, string body)
    {
        var root = new DirectoryInfo(AppContext.BaseDirectory);
        while (root is not null && !File.Exists(Path.Combine(root.FullName, "Loopmoji.slnx")))
            root = root.Parent;
        if (root is null)
            return;
        var path = Path.Combine(root.FullName, "bench", "README.md");
        var old = File.Exists(path) ? File.ReadAllText(path) : "# Benchmarks\n\n";
        var section = $"{heading}\n\n{body.TrimEnd()}\n";
        var start = old.IndexOf(heading + "\n", StringComparison.Ordinal);
        string updated;
        if (start < 0)
        {
            updated = old.TrimEnd() + "\n\n" + section;
        }
        else
        {
            var end = old.IndexOf("\n#", start + heading.Length, StringComparison.Ordinal);
            updated = old[..start] + section + (end < 0 ? "" : "\n" + old[(end + 1)..]);
        }
        File.WriteAllText(path, updated);
    }
}
