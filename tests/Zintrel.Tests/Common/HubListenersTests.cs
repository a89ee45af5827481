using System.Reflection;
using System.Runtime.CompilerServices;
using System.Text;
using ZT.Common;
using ZT.Tests.Runs;

namespace ZT.Tests.Common;

/// <summary>
/// The table in ARCHITECTURE.md of who listens to which hub event, made from the subscriptions a real session holds.
/// Run with ZINTREL_WRITE_ARCHITECTURE=1 to write the table after a change; without it the test fails on a stale file.
/// </summary>
public class HubListenersTests
{
    private const string Begin = "<!-- hub listeners: made by HubListenersTests, do not edit by hand -->";
    private const string End = "<!-- end of hub listeners -->";

    [Fact]
    public void The_architecture_map_lists_every_hub_listener_a_session_subscribes()
    {
        string table = ListenerTable(SessionListeners());
        string path = Path.Combine(RepositoryRoot(), "ARCHITECTURE.md");
        string text = File.ReadAllText(path);
        int from = text.IndexOf(Begin, StringComparison.Ordinal), to = text.IndexOf(End, StringComparison.Ordinal);
        Assert.True(from >= 0 && to > from, $"{path} has no hub table between its markers");
        from += Begin.Length;
        string written = text[from..to];
        if (Environment.GetEnvironmentVariable("ZINTREL_WRITE_ARCHITECTURE") == "1" && written != table)
        {
            File.WriteAllText(path, text[..from] + table + text[to..]);
            written = table;
        }
        Assert.True(written == table, $"ARCHITECTURE.md's hub table is stale; run `ZINTREL_WRITE_ARCHITECTURE=1 dotnet test tests/Zintrel.Tests --filter HubListenersTests` to write it. It should read:\n{table}");
    }

    /// <summary>Every event's listening types, looked at each frame of an autoplayed session through the menu and several runs.</summary>
    private static SortedDictionary<string, SortedSet<string>> SessionListeners()
    {
        var seen = new SortedDictionary<string, SortedSet<string>>(StringComparer.Ordinal);
        using var game = GameRun.Start(null, 1f / 30f, "--autoplay", "--seed", "3");
        var hub = EventManager.GetInstance();
        foreach (var e in hub.Events) seen[e.Name] = new SortedSet<string>(StringComparer.Ordinal);
        game.RunUntil(() =>
        {
            foreach (var e in hub.Events)
                foreach (var handler in e.Handlers) seen[e.Name].Add(Listener(handler));
            return false;
        }, 240f);
        return seen;
    }

    // a lambda's method sits in a compiler-made class inside the type that wrote it
    private static string Listener(Delegate handler)
    {
        var type = handler.Method.DeclaringType;
        while (type.DeclaringType != null && type.GetCustomAttribute<CompilerGeneratedAttribute>() != null) type = type.DeclaringType;
        return type.Name;
    }

    private static string ListenerTable(SortedDictionary<string, SortedSet<string>> listeners)
    {
        var b = new StringBuilder("\n| hub event | listeners |\n|---|---|\n");
        foreach (var (name, types) in listeners)
            b.Append("| `").Append(name).Append("` | ").Append(types.Count == 0 ? "(none)" : string.Join(", ", types)).Append(" |\n");
        return b.ToString();
    }

    private static string RepositoryRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Zintrel.sln"))) return dir.FullName;
        throw new DirectoryNotFoundException("no Zintrel.sln above " + AppContext.BaseDirectory);
    }
}
