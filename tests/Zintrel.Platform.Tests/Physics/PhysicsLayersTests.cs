/*
 * Checks that layer names and numbers map to each other one to one. The names are reached through
 * static calls rather than a test world, so the tests use separate layers, 28, 29 and 30, to stay
 * out of each other's way.
 */
using ZT.Platform.Physics;

namespace ZT.Platform.Tests.Physics;

public class PhysicsLayersTests
{
    [Fact]
    public void Only_the_default_layer_is_named_until_a_game_names_its_own_and_a_name_is_found_both_ways()
    {
        Assert.Equal("Default", PhysicsLayers.LayerToName(PhysicsLayers.Default));
        Assert.Equal("", PhysicsLayers.LayerToName(30));
        Assert.Equal(-1, PhysicsLayers.NameToLayer("Layer thirty"));

        PhysicsLayers.Name(30, "Layer thirty");
        PhysicsLayers.Name(30, "Layer thirty"); // a second start of the same game

        Assert.Equal("Layer thirty", PhysicsLayers.LayerToName(30));
        Assert.Equal(30, PhysicsLayers.NameToLayer("Layer thirty"));
    }

    /// <summary>
    /// After the refusal the old state must stand: 29 keeps its first name and 28 stays unnamed.
    /// </summary>
    [Theory]
    [InlineData(29, "Layer twenty-nine, renamed")] // a named layer keeps its name
    [InlineData(28, "Default")]                      // a name keeps its layer
    public void Naming_a_taken_layer_or_with_a_taken_name_is_refused(int layer, string name)
    {
        if (layer == 29) PhysicsLayers.Name(29, "Layer twenty-nine");
        Assert.Throws<InvalidOperationException>(() => PhysicsLayers.Name(layer, name));
        Assert.Equal(layer == 29 ? "Layer twenty-nine" : "", PhysicsLayers.LayerToName(layer));
    }
}
