namespace ZT.KillHarness;

/// <summary>
/// `hammer DIR ROUND` writes preferences until killed; `run GAME_DLL WORK_DIR [ROUNDS] [SEED]` is the whole kill check;
/// `chaos GAME_DLL DATA_DIR TRACE_DIR ROUNDS SEED` kills it across troubled disks;
/// `signin GAME_DLL DATA_DIR` makes a returning, signed-in player; `lock DB SECONDS` holds the services file's write
/// lock; `verify DATA_DIR GAME_STDERR kept|unkept [MET]` judges a run on a troubled disk.
/// </summary>
internal static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length == 3 && args[0] == "hammer") return PrefsHammer.Run(args[1], int.Parse(args[2]));
        if (args.Length >= 3 && args[0] == "run")
        {
            int rounds = args.Length > 3 ? int.Parse(args[3]) : 20;
            int seed = args.Length > 4 ? int.Parse(args[4]) : Environment.TickCount;
            Console.WriteLine($"kill: seed {seed}");
            return new KillDriver(args[1], args[2], rounds, seed).Run();
        }
        if (args.Length == 6 && args[0] == "chaos")
            return new ChaosDriver(args[1], args[2], args[3], int.Parse(args[4]), int.Parse(args[5])).Run();
        if (args.Length == 3 && args[0] == "signin") return KillDriver.SignIn(args[1], args[2]);
        if (args.Length == 3 && args[0] == "lock") return LockHolder.Run(args[1], double.Parse(args[2], System.Globalization.CultureInfo.InvariantCulture));
        if (args.Length is 4 or 5 && args[0] == "verify") return TroubleVerdict.Run(args[1], args[2], args[3], args.Length > 4 ? args[4] : null);
        Console.Error.WriteLine("usage: Zintrel.KillHarness run GAME_DLL WORK_DIR [ROUNDS] [SEED] | hammer DATA_DIR ROUND | chaos GAME_DLL DATA_DIR TRACE_DIR ROUNDS SEED | signin GAME_DLL DATA_DIR | lock DB SECONDS | verify DATA_DIR GAME_STDERR kept|unkept [MET]");
        return 2;
    }
}
