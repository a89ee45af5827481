/*
 * Starts a whole game, steps it once and checks that the layer numbers and tag names of tree,
 * player, world and food map to each other in both directions in the PhysicsLayers table.
 */
using ZT.Common;
using ZT.Platform.Physics;
using ZT.Tests.Runs;

namespace ZT.Tests.Common;

public class GameLayersTests
{
    [Fact]
    public void A_started_game_has_named_its_layers_in_the_runtime_table_by_their_tags()
    {
        using var game = GameRun.Start();
        game.Step();
        foreach (var (layer, name) in new[] { (GameLayers.Tree, GlobalConstants.Tree), (GameLayers.Player, GlobalConstants.Player),
                                               (GameLayers.World, GlobalConstants.World), (GameLayers.Food, GlobalConstants.Food) })
        {
            Assert.Equal(name, PhysicsLayers.LayerToName(layer));
            Assert.Equal(layer, PhysicsLayers.NameToLayer(name));
        }
    }
}
