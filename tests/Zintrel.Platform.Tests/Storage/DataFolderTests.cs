/*
 * Checks that the data folder comes from the option, else an absolute XDG_DATA_HOME, else the home
 * folder, with empty text treated like null, and that the chosen folder exists afterwards.
 */
using ZT.Platform.Storage;

namespace ZT.Platform.Tests.Storage;

public class DataFolderTests
{
    [Theory]
    [InlineData("{root}/given", "{root}/xdg", "{root}/given")]
    [InlineData(null, "{root}/xdg", "{root}/xdg/zintrel")]
    [InlineData("", "{root}/xdg", "{root}/xdg/zintrel")]
    [InlineData(null, "", "{root}/home/.local/share/zintrel")]
    [InlineData(null, null, "{root}/home/.local/share/zintrel")]
    [InlineData(null, "relative/xdg", "{root}/home/.local/share/zintrel")]
    public void The_option_wins_then_XDG_data_home_then_the_home_folder(string option, string xdg, string expected)
    {
        using var dir = new TempFolder();
        string Fill(string s) => s?.Replace("{root}", dir.Path);
        // HOME names another place, so a result under {root}/home proves the home argument was
        // used.
        var env = new Dictionary<string, string> { ["XDG_DATA_HOME"] = Fill(xdg), ["HOME"] = "/elsewhere" };

        string folder = DataFolder.Resolve(Fill(option), name => env.GetValueOrDefault(name), dir.File("home"));

        Assert.Equal(Fill(expected), folder);
        Assert.True(Directory.Exists(folder));
    }
}
