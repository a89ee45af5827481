/*
 * Writes far past a LogFile's size limit in a temporary folder, then opens a second writer on the
 * same folder, checking which files remain and where new lines land.
 */
using ZT.Platform.Diagnostics;
using ZT.Platform.Tests.Storage;

namespace ZT.Platform.Tests.Diagnostics;

public class LogFileTests
{
    [Fact]
    public void The_log_rolls_at_its_size_keeps_its_newest_files_and_a_later_writer_goes_on_in_the_newest()
    {
        using var dir = new TempFolder();
        string last;
        using (var log = new LogFile(dir.Path, 2048, 2, "header of the first start"))
        {
            // At 15 characters or more a line, 200 lines need over 3000 bytes, so the 2048-byte
            // limit forces at least one roll.
            for (int i = 0; i < 200; i++) log.Write($"[info] line {i:000}");
            last = log.CurrentPath;
        }
        var kept = Directory.GetFiles(dir.Path, "zintrel*.log");
        Assert.Equal(2, kept.Length);
        Assert.Contains(last, kept);
        Assert.EndsWith("[info] line 199", File.ReadAllLines(last)[^1]);
        Assert.All(kept, f => Assert.Contains("[start] header of the first start", File.ReadAllLines(f)[0]));

        // as a crash report does once the game's writer is closed
        using (var again = new LogFile(dir.Path, 2048, 2, "header of the crash"))
        {
            again.Write("[crash] boom");
            Assert.Equal(last, again.CurrentPath);
        }
        // The second writer adds its own header even when it continues a file, so its header and
        // its entry are the last two lines.
        var tail = File.ReadAllLines(last)[^2..];
        Assert.EndsWith("[start] header of the crash", tail[0]);
        Assert.EndsWith("[crash] boom", tail[1]);
    }
}
