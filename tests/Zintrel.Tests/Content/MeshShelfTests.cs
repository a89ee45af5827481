using ZT.Content;
using ZT.Platform.Rendering;

namespace ZT.Tests.Content;

public class MeshShelfTests
{
    [Fact]
    public void CallersAskingAtOnceGetOneMeshMadeOnce()
    {
        const int callers = 8;
        int made = 0;
        // the mesh is finished only once every caller has set out to ask for it: a shelf that made one per caller
        // would make eight, since none of them would find a finished one
        using var askers = new CountdownEvent(callers);
        var shelf = new MeshShelf<int>(seed =>
        {
            Interlocked.Increment(ref made);
            if (seed == 3) askers.Wait();
            return new Mesh($"m{seed}");
        });

        var meshes = new Mesh[callers];
        var threads = Enumerable.Range(0, callers).Select(i => new Thread(() => { askers.Signal(); meshes[i] = shelf.Get(3); })).ToArray();
        foreach (var t in threads) t.Start();
        foreach (var t in threads) t.Join();

        Assert.Equal(1, made);
        Assert.All(meshes, m => Assert.Same(meshes[0], m));
        Assert.NotSame(meshes[0], shelf.Get(4));
        Assert.Equal(2, made);
    }

    [Fact]
    public void ContentMeshesAreSharedPerSeedAndDifferAcrossSeeds()
    {
        Assert.Same(PlanetMesh.Create(10f, 7), PlanetMesh.Create(10f, 7));
        Assert.NotSame(PlanetMesh.Create(10f, 7), PlanetMesh.Create(10f, 8));
        Assert.NotSame(PlanetMesh.Create(10f, 7), PlanetMesh.Create(9f, 7));
        Assert.Same(TreeMesh.Create(5), TreeMesh.Create(5));
        Assert.NotSame(TreeMesh.Create(5), TreeMesh.Create(6));
    }
}
