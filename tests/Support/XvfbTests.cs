using Xunit;

namespace Rockfall.Tests;

/// <summary>A window test: runs only where a virtual X server can be started; under CI its absence is a failure, not a skip.</summary>
public sealed class XvfbTheoryAttribute : TheoryAttribute
{
    public XvfbTheoryAttribute()
    {
        if (!ProgramRun.HaveXvfb && Environment.GetEnvironmentVariable("CI") != "true")
            Skip = "xvfb-run is not installed (Debian package xvfb)";
    }
}

/// <summary>A window test without cases of its own, skipped and failed as <see cref="XvfbTheoryAttribute"/> is.</summary>
public sealed class XvfbFactAttribute : FactAttribute
{
    public XvfbFactAttribute()
    {
        if (!ProgramRun.HaveXvfb && Environment.GetEnvironmentVariable("CI") != "true")
            Skip = "xvfb-run is not installed (Debian package xvfb)";
    }
}
