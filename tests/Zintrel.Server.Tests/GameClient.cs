using ZT.Platform.Hosting;
using ZT.Platform.Loop;
using ZT.Platform.Services;
using ZT.Platform.Services.GameServices;
using ZT.Platform.Services.GameServices.Remote;
using ZT.Platform.UI;

namespace ZT.Server.Tests;

/// <summary>
/// The game's services on the headless host with a zintrel.json naming a server; a new one on the same folder is the next start.
/// Finished runs are handed over as the replay code does, as files in the data folder.
/// </summary>
internal sealed class GameClient : IDisposable
{
    private readonly HeadlessHost _host;

    public GameClient(string dataDir, string server)
    {
        DataDir = dataDir;
        Directory.CreateDirectory(dataDir);
        string config = Path.Combine(dataDir, "..", Path.GetFileName(dataDir) + ".zintrel.json");
        File.WriteAllText(config, Config(server));
        _host = HeadlessHost.Start(new EmptyGame(), new HostOptions { DataDir = dataDir, ConfigFile = config, ServerCloseGrace = TimeSpan.FromMinutes(2) });
    }

    public string DataDir { get; }
    public GameRuntime Runtime => _host.Runtime;
    public LocalGameServices Services => (LocalGameServices)Runtime.Services.Get<IGameServices>();
    public ServerLink Link => (ServerLink)Runtime.Services.Get<IFinishedRuns>();

    /// <summary>The shipped deployment file with a "server" entry.</summary>
    public static string Config(string server) => ShippedConfig.Replace("\"shareLink\"", $"\"server\": \"{server}\", \"shareLink\"");

    private static readonly string ShippedConfig = File.ReadAllText(Path.Combine(Paths.Root, "src", "Zintrel.Desktop", "zintrel.json"));

    public void Frame(int frames = 1) => _host.Step(frames);

    /// <summary>Signs in through the services' card (silently, once the player has before), then lets the sends finish.</summary>
    public void SignIn()
    {
        SignInStatus? status = null;
        Services.Authenticate(SignInPrompt.CanPromptAlways, s => status = s);
        Frame();
        if (status == null)
        {
            Assert.True(_host.Click("SignInButton"), "no sign-in card");
            Frame(3);
        }
        Assert.True(Services.IsSignedIn);
        Flush();
    }

    public void Flush() => Assert.True(Link.FlushSends(TimeSpan.FromSeconds(60)), "the sends did not finish");

    /// <summary>Writes a run's replay where the replay code leaves it and hands it over.</summary>
    public void RunEnded(byte[] replay)
    {
        // beside the game's own replays/, whose keeper would prune these made-up files
        string dir = Directory.CreateDirectory(Path.Combine(DataDir, "made-runs")).FullName;
        string file = Path.Combine(dir, TestReplay.HeaderRunId(replay) + ".ztr");
        File.WriteAllBytes(file, replay);
        Link.RunEnded(file);
    }

    /// <summary>Opens the leaderboard screen as its button does; it shows once the board is known, in the same frame headless.</summary>
    public void OpenLeaderboard()
    {
        Services.ShowLeaderboardUI();
        Frame();
        Assert.Equal("LeaderboardScreen", Services.ScreenShowing);
    }

    public void CloseLeaderboard()
    {
        Services.CloseScreen();
        Frame();
    }

    /// <summary>The texts of every live label under the first live object of that name, or null when there is none.</summary>
    public List<string> TextsUnder(string objectName)
    {
        var obj = Runtime.Objects.FirstOrDefault(o => o.Name == objectName && o.ActiveInHierarchy && !o.IsDestroyed);
        if (obj == null) return null;
        var labels = new List<TextLabel>();
        obj.GetComponentsInChildren(labels);
        return labels.Select(l => l.PlainText).ToList();
    }

    public void Dispose() => _host.Dispose();

    private sealed class EmptyGame : IGame
    {
        public string FirstScene => "Empty";
        public void Configure(GameRuntime runtime, HostOptions options) => runtime.Scenes.Register("Empty", _ => { });
    }
}
