namespace ZT.Platform.Storage;

/// <summary>Finds (and creates) the folder the game keeps its data in.</summary>
public static class DataFolder
{
    public static string Resolve(string dataDirOption) =>
        Resolve(dataDirOption, Environment.GetEnvironmentVariable, Environment.GetFolderPath(Environment.SpecialFolder.UserProfile));

    internal static string Resolve(string dataDirOption, Func<string, string> env, string homeFolder)
    {
        string folder = Choose(dataDirOption, env, homeFolder);
        Directory.CreateDirectory(folder);
        return folder;
    }

    private static string Choose(string dataDirOption, Func<string, string> env, string homeFolder)
    {
        if (!string.IsNullOrEmpty(dataDirOption)) return Path.GetFullPath(dataDirOption);

        // The XDG rules say a relative value is invalid and must be ignored.
        string xdg = env("XDG_DATA_HOME");
        if (!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, "zintrel");

        if (string.IsNullOrEmpty(homeFolder))
            throw new InvalidOperationException("No home folder is known to keep the game's data in; pass --data-dir DIR.");
        return Path.Combine(homeFolder, ".local", "share", "zintrel");
    }
}
