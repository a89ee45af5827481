namespace ZT.KillHarness;

/// <summary>`hammer DIR ROUND` writes preferences until killed; `run GAME_DLL WORK_DIR [ROUNDS] [SEED]` is the whole check.</summary>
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
        Console.Error.WriteLine("usage: Zintrel.KillHarness run GAME_DLL WORK_DIR [ROUNDS] [SEED] | hammer DATA_DIR ROUND");
        return 2;
    }
}
