using ZT.Desktop.Hosting;

namespace ZT.Tests.Desktop;

/// <summary>The one line a crash leaves on the terminal names the log a player would send.</summary>
public class CrashReportTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)] // zintrel.log is a folder: nothing can be written there
    public void The_line_names_the_log(bool logBlocked)
    {
        using var dir = new OwnedDataDir();
        string log = dir.File("zintrel.log");
        if (logBlocked) Directory.CreateDirectory(log);
        var error = Thrown();

        string line = CrashReport.Describe(error, dir.Path);

        Assert.StartsWith("zintrel: the frame broke (InvalidOperationException; ", line);
        Assert.Contains(log, line);
        if (logBlocked) Assert.Contains("could not be written", line);
        else Assert.Contains(nameof(Thrown), File.ReadAllText(log)); // the stack is in the log, not on the terminal
    }

    private static InvalidOperationException Thrown()
    {
        try { throw new InvalidOperationException("the frame broke\nsecond line"); }
        catch (InvalidOperationException e) { return e; }
    }
}
