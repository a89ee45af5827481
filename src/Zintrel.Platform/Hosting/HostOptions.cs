using System.Globalization;

namespace ZT.Platform.Hosting;

/// <summary>The command line of the game, parsed; every host takes the same options.</summary>
public sealed class HostOptions
{
    public string DataDir;
    public string ConfigFile;
    public bool Headless;
    public float? FixedStep;
    public float? Seconds;
    public int? Seed;
    public string TraceFile;
    public string ScreenshotFile;
    public float? ScreenshotAt;
    public int WindowWidth = 1280;
    public int WindowHeight = 720;
    public bool Fullscreen;
    public string Ads = "fill";
    public bool Autoplay;
    public bool Debug;
    public bool Help;
    public bool Version;

    /// <summary>Failures the services database meets (tests only; no command line sets it).</summary>
    internal Services.GameServices.StorageFaults StorageFaults;

    /// <summary>Disk writes on their own threads as in a window (null: only in a window); tests set it for the headless host.</summary>
    internal bool? StorageThreads;

    public const string Usage =
        "usage: zintrel [--data-dir DIR] [--config FILE] [--headless] [--fixed-step S] [--seconds S]\n" +
        "               [--seed N] [--trace FILE] [--screenshot FILE [--screenshot-at S]] [--window WxH]\n" +
        "               [--fullscreen] [--ads fill|nofill|slow] [--autoplay] [--debug] [--help] [--version]\n" +
        "\n" +
        "  --data-dir DIR      where settings, scores and logs live (default $XDG_DATA_HOME/zintrel or ~/.local/share/zintrel)\n" +
        "  --config FILE       deployment configuration (default zintrel.json next to the executable)\n" +
        "  --headless          run without a window, on a fixed time step\n" +
        "  --fixed-step S      seconds per frame when headless (default 1/60)\n" +
        "  --seconds S         quit after S seconds of game time\n" +
        "  --seed N            seed of the random numbers\n" +
        "  --trace FILE        write every game event as a JSON line\n" +
        "  --screenshot FILE   save a screenshot (at --screenshot-at S, else just before quitting)\n" +
        "  --window WxH        window size (default 1280x720)\n" +
        "  --fullscreen        start in fullscreen (F11 or Alt+Enter toggles)\n" +
        "  --ads MODE          house ads: fill (default), nofill or slow\n" +
        "  --autoplay          let the game play itself (attract mode)\n" +
        "  --debug             show the debug overlay\n";

    /// <summary>Parses the arguments; on a bad one returns null and the reason.</summary>
    public static HostOptions Parse(IReadOnlyList<string> args, out string error)
    {
        var o = new HostOptions();
        error = null;
        for (int i = 0; i < args.Count; i++)
        {
            string a = args[i];
            string Next()
            {
                if (i + 1 >= args.Count) throw new FormatException($"{a} needs a value");
                return args[++i];
            }
            float PositiveFloat()
            {
                string v = Next();
                if (!float.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out float f) || !float.IsFinite(f) || f <= 0)
                    throw new FormatException($"{a} needs a positive number, not \"{v}\"");
                return f;
            }
            try
            {
                switch (a)
                {
                    case "--data-dir": o.DataDir = Next(); break;
                    case "--config": o.ConfigFile = Next(); break;
                    case "--headless": o.Headless = true; break;
                    case "--fixed-step": o.FixedStep = PositiveFloat(); break;
                    case "--seconds": o.Seconds = PositiveFloat(); break;
                    case "--seed":
                        {
                            string v = Next();
                            if (!int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out int s))
                                throw new FormatException($"--seed needs an integer, not \"{v}\"");
                            o.Seed = s;
                            break;
                        }
                    case "--trace": o.TraceFile = Next(); break;
                    case "--screenshot": o.ScreenshotFile = Next(); break;
                    case "--screenshot-at": o.ScreenshotAt = PositiveFloat(); break;
                    case "--window":
                        {
                            string v = Next();
                            var parts = v.Split('x', 'X');
                            if (parts.Length != 2 || !int.TryParse(parts[0], out int w) || !int.TryParse(parts[1], out int h) || w < 320 || h < 240 || w > 16384 || h > 16384)
                                throw new FormatException($"--window needs WIDTHxHEIGHT of at least 320x240, not \"{v}\"");
                            o.WindowWidth = w; o.WindowHeight = h;
                            break;
                        }
                    case "--fullscreen": o.Fullscreen = true; break;
                    case "--ads":
                        {
                            string v = Next();
                            if (v != "fill" && v != "nofill" && v != "slow") throw new FormatException($"--ads is fill, nofill or slow, not \"{v}\"");
                            o.Ads = v;
                            break;
                        }
                    case "--autoplay": o.Autoplay = true; break;
                    case "--debug": o.Debug = true; break;
                    case "--help": case "-h": o.Help = true; break;
                    case "--version": o.Version = true; break;
                    default: throw new FormatException($"unknown option \"{a}\"");
                }
            }
            catch (FormatException e)
            {
                error = e.Message;
                return null;
            }
        }
        if (o.ScreenshotAt.HasValue && o.ScreenshotFile == null) { error = "--screenshot-at needs --screenshot"; return null; }
        return o;
    }
}
