using System.Numerics;

namespace ZT.Tests.Runs;

/// <summary>What the physics step keeps paying for in a real run, apart from the shapes that move.</summary>
public class PhysicsUpkeepRunTests
{
    [Theory]
    [InlineData(15)]
    [InlineData(60)]
    [InlineData(240)]
    public void The_trees_triangles_are_not_refreshed_every_step_once_their_scene_has_begun(int fps)
    {
        using var run = new GameplayRun();
        run.Game.FixedStep = 1f / fps;
        run.StartMoving(new Vector2(0, 1));
        run.Game.Step(2);
        // the head, its segments and the items stay awake; the static shapes (the trees' 1,340 triangles among them) sleep
        int awake = run.Game.Runtime.Physics.AwakeShapeCount;
        Assert.True(awake < 200, $"{awake} shapes refreshed each step");
        // and they stay asleep while the snake crawls on
        run.Game.RunSeconds(0.5f);
        awake = run.Game.Runtime.Physics.AwakeShapeCount;
        Assert.True(awake < 200, $"{awake} shapes refreshed each step half a second later");
    }
}
