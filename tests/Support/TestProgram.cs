namespace Rockfall.Tests.Support;

/// <summary>
/// The test assembly's entry point. The test runner never calls it; tests start the assembly as a child process
/// (<c>dotnet Rockfall.Tests.dll MODE ...</c>) when they need one to kill.
/// </summary>
public static class TestProgram
{
    public static int Main(string[] args) => args switch
    {
        ["saver", var dir] => Saver.Run(dir),
        _ => 2,
    };

    /// <summary>The command that starts this assembly in a child process with the given arguments.</summary>
    public static System.Diagnostics.ProcessStartInfo StartInfo(params string[] args)
    {
        var start = new System.Diagnostics.ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = false,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(typeof(TestProgram).Assembly.Location);
        foreach (var a in args) start.ArgumentList.Add(a);
        return start;
    }
}
