using Xunit;

namespace Rockfall.Tests.Support;

/// <summary>A window test: runs only where a virtual X server can be started; under CI its absence is a failure, not a skip.</summary>
public sealed class XvfbTheoryAttribute : TheoryAttribute
{
    public XvfbTheoryAttribute() => Skip = XvfbFactAttribute.SkipReason;
}

/// <summary>A window test without cases of its own, skipped and failed as <see cref="XvfbTheoryAttribute"/> is.</summary>
public sealed class XvfbFactAttribute : FactAttribute
{
    public XvfbFactAttribute() => Skip = SkipReason;

    internal static string? SkipReason =>
        ProgramRun.HaveXvfb || Environment.GetEnvironmentVariable("CI") == "true" ? null : "xvfb-run is not installed (Debian package xvfb)";
}
