using ZT.Tests.Runs;

namespace ZT.Bench;

/// <summary>`trace-audit FILE...`: the exits and broken rules of each --trace file; exit code 1 if any rule was broken.</summary>
public static class TraceAuditCommand
{
    public static int Run(string[] files)
    {
        if (files.Length == 0)
        {
            Console.Error.WriteLine("usage: dotnet run -c Release --project bench/Zintrel.Bench -- trace-audit FILE...");
            return 2;
        }
        bool clean = true;
        foreach (var file in files)
        {
            if (!File.Exists(file))
            {
                Console.Error.WriteLine($"trace-audit: no such file: {file}");
                return 2;
            }
            var audit = TraceAudit.Read(file);
            Console.WriteLine(file);
            Console.Write(audit.Report());
            clean &= audit.Clean;
        }
        return clean ? 0 : 1;
    }
}
