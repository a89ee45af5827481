using System.Reflection;
using System.Runtime.InteropServices;

namespace ZT.Platform.Hosting;

/// <summary>What build this is and what it runs on, for --version and the top of the log.</summary>
public static class BuildInfo
{
    /// <summary>The game's version, without the source revision the build appends.</summary>
    public static string Version { get; } = ReadVersion();

    /// <summary>One line for a bug report: version, OS, processor, .NET and the data folder.</summary>
    public static string Describe(string dataDir) =>
        $"zintrel {Version} on {RuntimeInformation.OSDescription} ({RuntimeInformation.OSArchitecture}), " +
        $"{RuntimeInformation.FrameworkDescription}; data folder {dataDir}";

    private static string ReadVersion()
    {
        var assembly = typeof(BuildInfo).Assembly;
        string version = assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion
            ?? assembly.GetName().Version?.ToString() ?? "0";
        int plus = version.IndexOf('+');
        return plus < 0 ? version : version[..plus];
    }
}
