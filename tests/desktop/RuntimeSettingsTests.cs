using System.Xml.Linq;
using Xunit;

namespace Rockfall.Tests.Desktop;

public class RuntimeSettingsTests
{
    // Settings that change how the runtime compiles, collects or formats: set in one place for the game and the
    // benchmarks alike, so that a benchmark measures the game as it ships.
    private static readonly string[] RuntimeProperties =
    [
        "ServerGarbageCollection", "ConcurrentGarbageCollection", "InvariantGlobalization", "TieredPGO", "TieredCompilation",
        "TieredCompilationQuickJit", "TieredCompilationQuickJitForLoops", "PublishReadyToRun", "RetainVMGarbageCollection",
    ];

    private static string Root()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Rockfall.slnx"))) return d.FullName;
        throw new InvalidOperationException("the repository's root is not above " + AppContext.BaseDirectory);
    }

    [Theory]
    [InlineData("desktop/Rockfall.Desktop.csproj")]
    [InlineData("bench/Rockfall.Bench.csproj")]
    public void TheGameAndTheBenchmarksTakeTheirRuntimeSettingsFromOneFile(string project)
    {
        var xml = XDocument.Load(Path.Combine(Root(), project));
        Assert.Contains(xml.Root!.Elements("Import"), i => (string?)i.Attribute("Project") == "../RuntimeSettings.props");
        var own = xml.Descendants().Where(e => RuntimeProperties.Contains(e.Name.LocalName) || e.Name.LocalName == "RuntimeHostConfigurationOption")
            .Select(e => e.Name.LocalName).ToList();
        Assert.Empty(own);
    }
}
