using ZT.Tests.Runs;

namespace ZT.Tests;

/// <summary>A data folder for one test, removed afterwards (some cases leave 10 MB files behind).</summary>
public sealed class OwnedDataDir : IDisposable
{
    public readonly string Path = GameRun.NewDataDir();

    public string File(string name) => System.IO.Path.Combine(Path, name);

    public void Dispose()
    {
        try { Directory.Delete(Path, recursive: true); }
        catch (IOException) { }
    }
}
