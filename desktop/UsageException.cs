namespace Rockfall.Desktop;

/// <summary>A command line that cannot be run, or a file it names that cannot be read; the program prints it with the usage and exits 2.</summary>
public sealed class UsageException(string message) : Exception(message);
