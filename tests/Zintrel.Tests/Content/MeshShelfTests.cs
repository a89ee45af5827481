using ZT.Content;
using ZT.Platform.Rendering;

namespace ZT.Tests.Content;

public class MeshShelfTests
{
    [Fact]
    public void CallersAskingAtOnceGetOneMeshMadeOnce()
    {
        int made = 0;
        var shelf = new MeshShelf<int>(seed =>
        {
            Interlocked.Increment(ref made);
            Thread.Sleep(20); // long enough for the other callers to arrive while it is being made
            return new Mesh($"m{seed}");
        });

        var meshes = new Mesh[8];
        Parallel.For(0, meshes.Length, i => meshes[i] = shelf.Get(3));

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
