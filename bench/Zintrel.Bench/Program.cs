/*
 * Runs the one benchmark named by the first command-line argument and hands its result back as the
 * process exit code. A missing or unknown name prints the usage to standard error and exits with
 * 2.
 */
using ZT.Bench;

// one benchmark per run, named on the command line, each printing its figures one per line
string name = args.Length > 0 ? args[0] : "";
switch (name)
{
    case "frame":
        return FrameBench.Run(sampleTypes: args.Contains("--alloc-types"));
    case "physics":
        return PhysicsRatioBench.Run();
    case "render":
        return RenderBench.Run();
    case "startup":
        return StartupBench.Run(args);
    case "resim":
        return ResimBench.Run(args);
    case "trace-audit":
        // The command's own name is dropped, so only the file arguments are passed on; the benches
        // that take the array get it whole.
        return TraceAuditCommand.Run(args.Skip(1).ToArray());
    case "soak-memory":
        return SoakMemoryBench.Run(args);
    case "soak-window":
        return WindowMemoryBench.Run(args);
    case "storage":
        return StorageBench.Run();
    case "server":
        return ServerBench.Run(args);
    case "replay":
        return ReplayBench.Run(args);
    default:
        Console.Error.WriteLine("usage: dotnet run -c Release --project bench/Zintrel.Bench -- frame|physics|render|startup|resim|soak-memory|soak-window|storage|server|replay|trace-audit FILE...");
        return 2;
}
