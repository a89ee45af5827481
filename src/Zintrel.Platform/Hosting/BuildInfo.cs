using System.Reflection;
using System.Runtime.InteropServices;

namespace ZT.Platform.Hosting;

/// <summary>What build this is and what it runs on, for --version and the top of the log.</summary>
public static class BuildInfo
{
    /// <summary>The game's version, without the source revision the build appends.</summary>
    public static string Version { get; } = ReadVersion();

    /// <summary>The version and the source revision it was built from, e.g. 0.1.0+1a2b3c4: what a replay names and --version prints.</summary>
    public static string BuildId { get; } = ReadBuildId();

    /// <summary>One line for a bug report: version, OS, processor, .NET and the data folder.</summary>
    public static string Describe(string dataDir) =>
        $"zintrel {Version} on {RuntimeInformation.OSDescription} ({RuntimeInformation.OSArchitecture}), " +
        $"{RuntimeInformation.FrameworkDescription}; data folder {dataDir}";

    private static string ReadBuildId()
    {
        string full = typeof(BuildInfo).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? Version;
        int plus = full.IndexOf('+');
        if (plus < 0) return Version;
        string revision = full[(plus + 1)..];
        return Version + "+" + (revision.Length > 7 ? revision[..7] : revision);
    }

    private static string ReadVersion()
    {
        var assembly = typeof(BuildInfo).Assembly;
        string version = assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion
            ?? assembly.GetName().Version?.ToString() ?? "0";
        int plus = version.IndexOf('+');
        return plus < 0 ? version : version[..plus];
    }
}
