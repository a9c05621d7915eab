namespace Rockfall.Tests.Support;

/// <summary>The checkout's own source files, for the tests that read the code itself.</summary>
internal static class SourceTree
{
    /// <summary>The folder that holds Rockfall.slnx, above the test assembly.</summary>
    public static string Root()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Rockfall.slnx"))) return d.FullName;
        throw new InvalidOperationException("the sources are not above " + AppContext.BaseDirectory);
    }

    /// <summary>The C# files below the given top folders, build output left out; a folder that is gone fails loudly.</summary>
    public static IEnumerable<string> CsFiles(string root, params string[] folders)
    {
        foreach (var folder in folders)
            foreach (var file in Directory.EnumerateFiles(Path.Combine(root, folder), "*.cs", SearchOption.AllDirectories))
                if (!file.Contains("/obj/", StringComparison.Ordinal) && !file.Contains("/bin/", StringComparison.Ordinal))
                    yield return file;
    }
}
