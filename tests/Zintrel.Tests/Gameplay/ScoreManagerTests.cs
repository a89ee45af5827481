using System.Numerics;
using ZT.Common;
using ZT.Gameplay;
using ZT.Platform.Objects;
using ZT.Platform.UI;
using ZT.Tests.Gameplay.Spawner;
using ZT.UI;

namespace ZT.Tests.Gameplay;

public class ScoreManagerTests
{
    public ScoreManagerTests() => SpawnWorld.ResetSingletons();

    private sealed class ScoreWorld
    {
        public readonly TestWorld World;
        public ScoreManager Score;
        public TextLabel ScoreText;

        public ScoreWorld(bool scoreBeforeHead = true, bool display = true)
        {
            World = new TestWorld(_ =>
            {
                // the order of making is the order of subscribing to the food event
                if (scoreBeforeHead) Score = new SceneObject("Score").AddComponent<ScoreManager>();
                SpawnWorld.Head(new Vector3(0, SpawnWorld.PlanetRadius + SpawnWorld.HeadRadius, 0));
                if (!scoreBeforeHead) Score = new SceneObject("Score").AddComponent<ScoreManager>();
                if (display)
                {
                    var ui = new SceneObject("GameplayUI");
                    ScoreText = ui.AddComponent<TextLabel>();
                    ui.AddComponent<GameplayUIPanel>()._scoreText = ScoreText;
                }
            });
        }

        public void Play(string events)
        {
            var hub = EventManager.GetInstance();
            foreach (char e in events)
            {
                if (e == 'F') hub.OnEatFood(null);
                else if (e == 'R') hub.OnHitRock();
            }
        }
    }

    [Theory]
    [InlineData("F", 80)]            // the first food at the start speed of 8
    [InlineData("FR", 0)]            // a rock at 80 cannot go below zero
    [InlineData("FFFFFFFRRRR", 185)] // three at 8, three at 8.5, one at 9, then four rocks
    [InlineData("FFFFFFFRRRRR", 85)] // a rock at 185 leaves 85
    [InlineData("FFFF", 325)]        // the fourth food is scored at the new speed of 8.5
    [InlineData("FFRFF", 225)]       // 160, 60, 140, then 85 for the first food after the speed-up
    [InlineData("RRF", 80)]
    [InlineData("FFRRFFFFFFFFRRRRRR", 100)]  // ten foods make 700, six rocks leave exactly 100
    [InlineData("FFRRFFFFFFFFRRRRRRR", 0)]   // and a rock at exactly 100 leaves 0
    public void Food_adds_a_multiple_of_the_speed_and_a_rock_takes_the_penalty_down_to_zero(string events, double expected)
    {
        var run = new ScoreWorld();
        run.Play(events);

        Assert.Equal(expected, run.Score.GetScore());
        Assert.Equal(expected.ToString(System.Globalization.CultureInfo.InvariantCulture), run.ScoreText.Text);
    }

    [Theory]
    [InlineData(true, 240)]  // the score hears the third food before the head speeds up
    [InlineData(false, 245)] // the head first: the third food is already worth 85
    public void The_food_that_completes_a_group_of_three_scores_at_the_speed_the_order_of_handlers_gives(bool scoreBeforeHead, double expected)
    {
        var run = new ScoreWorld(scoreBeforeHead);
        run.Play("FFF");
        Assert.Equal(expected, run.Score.GetScore());
    }

    [Fact]
    public void Without_an_in_game_display_the_score_still_changes()
    {
        var run = new ScoreWorld(display: false);
        run.Play("FFR");
        Assert.Equal(60, run.Score.GetScore());
    }

    [Fact]
    public void The_instance_is_found_again_once_the_cached_one_is_destroyed()
    {
        var run = new ScoreWorld();
        Assert.Same(run.Score, ScoreManager.GetInstance());

        SceneObject.Destroy(run.Score.Object);
        run.World.Frame();
        Assert.Null(ScoreManager.GetInstance());

        var second = new SceneObject("Score again").AddComponent<ScoreManager>();
        Assert.Same(second, ScoreManager.GetInstance());
    }

    [Fact]
    public void A_new_game_runtime_does_not_see_the_last_ones_score()
    {
        var first = new ScoreWorld();
        first.Play("F");
        Assert.Same(first.Score, ScoreManager.GetInstance());

        SpawnWorld.ResetSingletons();
        var second = new ScoreWorld();
        Assert.Same(second.Score, ScoreManager.GetInstance());
        Assert.Equal(0, ScoreManager.GetInstance().GetScore());
    }
}
