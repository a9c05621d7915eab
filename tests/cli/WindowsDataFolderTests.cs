using Rockfall.Desktop.Cli;
using Xunit;

namespace Rockfall.Tests.Cli;

public class WindowsDataFolderTests
{
    /// <summary>
    /// An empty or relative APPDATA is passed over for LOCALAPPDATA, and a folder given by the user
    /// beats both, without "rockfall" being appended.
    /// </summary>
    [Theory]
    [InlineData("/roaming", "/local", null, "/roaming/rockfall")]
    [InlineData("", "/local", null, "/local/rockfall")]
    [InlineData("relative", "/local", null, "/local/rockfall")]
    [InlineData("/roaming", "/local", "/given", "/given")]
    public void OnWindowsProgressGoesToTheUsersApplicationData(string appData, string localAppData, string? given, string expected)
    {
        // Windows games keep their saves in the roaming application data, else the local one; XDG and HOME mean nothing there.
        string? Env(string name) => name switch
        {
            "APPDATA" => appData,
            "LOCALAPPDATA" => localAppData,
            "XDG_DATA_HOME" => "/xdg",
            "HOME" => "/home/me",
            _ => null,
        };
        Assert.Equal(expected, Options.ResolveDataDir(given, Env, windows: true));
    }

    [Fact]
    public void ElsewhereTheWindowsFoldersAreIgnored()
    {
        string? Env(string name) => name switch
        {
            "APPDATA" => "/roaming",
            "XDG_DATA_HOME" => "/xdg",
            _ => null,
        };
        // APPDATA is set and absolute, yet XDG_DATA_HOME must win with the switch off.
        Assert.Equal("/xdg/rockfall", Options.ResolveDataDir(null, Env, windows: false));
    }
}
