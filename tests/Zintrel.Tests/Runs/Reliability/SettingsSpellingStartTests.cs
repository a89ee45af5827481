using System.Numerics;
using ZT.Common;
using ZT.Gameplay.Inputs;

namespace ZT.Tests.Runs.Reliability;

/// <summary>A settings record whose numbers are spelled another way starts the game as the player set it.</summary>
public class SettingsSpellingStartTests
{
    [Theory]
    [InlineData("{\"music\":0.4,\"sound\":1.0,\"controls\":2.0,\"vibration\":true}")]
    [InlineData("{\"music\":4e-1,\"sound\":1,\"controls\":2e0,\"vibration\":true}")]
    [InlineData("{\"controls\":20e-1}")]
    public void On_screen_controls_written_as_any_spelling_of_two_steer_the_snake(string record)
    {
        using var run = GameplayRun.WithSettings(record);
        Assert.Equal(GlobalConstants.ControlType.OnScreen, Settings.GetInstance().GetSettings().GetControls());
        Assert.True(run.Game.Find<OnScreenControls>()?.Object.ActiveInHierarchy == true, "the on-screen buttons are not shown");

        // the first press of an arrow starts the run and sends the head on its way
        var start = run.Head.Pose.Position;
        Assert.True(run.Game.Click("UpButton"));
        run.Game.Step(3);
        Assert.Equal(1, run.GameStarts);
        run.Game.RunSeconds(0.5f);
        Assert.True(Vector3.Distance(start, run.Head.Pose.Position) > 1f, "the head did not move");
        // reading the record rewrites nothing
        Assert.Equal(record, run.Game.Runtime.Preferences.GetString("Settings"));
    }
}
