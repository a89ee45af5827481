using System.Numerics;
using ZT.Platform.Physics;

namespace ZT.Platform.Tests.Physics;

/// <summary>The small start of Jitter2's candidate-pair table: only for the build it was read against, and never at a contact's cost.</summary>
public class PairTableTests
{
    [Fact]
    public void Jitter2_is_the_build_whose_pair_table_is_started_small()
    {
        // a new Jitter2 build fails here first: read its pair table again before moving the pinned version and ReadAgainst
        Assert.True(JitterPairTable.LibraryVersion == JitterPairTable.ReadAgainst,
            $"Jitter2 is now {JitterPairTable.LibraryVersion}; JitterPairTable was read against {JitterPairTable.ReadAgainst}");
        Assert.True(JitterPairTable.Applies, "Jitter2's pair table is no longer where JitterPairTable reaches for it");
    }

    [Theory]
    [InlineData(2)]
    [InlineData(40)]
    public void A_world_starts_with_the_small_table_and_grows_to_the_library_size_only_when_crowded(int bodies)
    {
        var t = new TestWorld();
        var heads = new List<Platform.Objects.SceneObject>();
        // every body overlaps every other: n(n-1)/2 pairs, past half of the small table at 40
        for (int i = 0; i < bodies; i++) heads.Add(PhysicsScene.Head("head" + i, new Vector3(0.01f * i, 0f, 0f), radius: 1f));
        t.Frame();
        var table = t.Runtime.Physics.PairTable;
        int pairs = bodies * (bodies - 1) / 2;
        Assert.Equal(pairs * 2 > JitterPairTable.StartSlots ? 16384 : JitterPairTable.StartSlots, table.Slots);
        // each body met every other once, whatever size the table took
        Assert.All(heads, h => Assert.Equal(bodies - 1, h.Log().Count));

        // once the crowd is gone the table goes back to its small size, and contacts still begin
        for (int i = 2; i < heads.Count; i++) Platform.Objects.SceneObject.Destroy(heads[i]);
        t.Frames(300);
        Assert.Equal(JitterPairTable.StartSlots, t.Runtime.Physics.PairTable.Slots);
        var rock = PhysicsScene.StaticSphere("rock", new Vector3(5f, 0f, 0f), 0.5f);
        heads[0].Pose.Position = new Vector3(5f, 0.5f, 0f);
        t.Frame();
        Assert.Contains("rock<head0", rock.Log().Journal);
    }
}
