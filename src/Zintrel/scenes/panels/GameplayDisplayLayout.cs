using System.Numerics;
using ZT.Platform.Objects;
using ZT.Platform.UI;
using ZT.UI;
using static ZT.Platform.UI.UIKit;

namespace ZT.Scenes.Panels;

/// <summary>The in-game display: the score on a card at the top and the pause button at the top right.</summary>
internal sealed class GameplayDisplayLayout
{
    public GameplayUIPanel Panel { get; private init; }
    public TextLabel Score { get; private init; }
    public Button Pause { get; private init; }

    public static GameplayDisplayLayout Build(SceneObject canvas)
    {
        var holder = Fill(canvas, "GameplayUI");
        var panel = holder.AddComponent<GameplayUIPanel>();
        // no panel group: the display must not catch the touches that steer the snake
        var root = Fill(holder, "GameplayUIRoot");
        root.SetActive(false);

        var scoreCard = Box(root, "ScoreCard", Top, new Vector2(0, -30), new Vector2(460, 110), pivot: Top);
        Paint(scoreCard, Palette.Card, radius: 55, shadow: true);
        var score = Label(scoreCard, "ScoreText", "0", Palette.HeadingSize, Palette.Text, bold: true);

        var pause = Palette.Kit.Button(root, "PauseButton", "", TopRight, new Vector2(-40, -30), new Vector2(110, 110), panel.OnClickPause, fontSize: Palette.BodySize);
        pause.IsBackAction = true;
        // the pause sign drawn as two bars, not letters standing in for it
        foreach (float x in new[] { -15f, 15f })
            Paint(Box(pause.Object, "PauseBar", Center, new Vector2(x, 0), new Vector2(18, 54)), Palette.Text, radius: 5);

        // until the run starts: how to start it with the controls chosen in the settings
        // two lines at most, so it fits a 4:3 window too
        var hint = Label(root, "StartHint", "", Palette.BodySize, Palette.Text, Top, new Vector2(0, -180), new Vector2(1100, 120), bold: true);
        hint.Wrap = true;
        hint.Object.AddComponent<StartHint>();

        // the points of a meal or a rock, rising into the score pill
        var cueLabel = Label(root, "ScoreCue", "", Palette.HeadingSize * 1.25f, Palette.Gain, Top, new Vector2(0, -160), new Vector2(360, 110), bold: true);
        var cue = root.AddComponent<ScoreCue>();
        cue._label = cueLabel;
        cue._pill = scoreCard.GetComponent<UIRect>();
        cue._gain = Palette.Gain;
        cue._loss = Palette.Loss;

        panel._scoreText = score;
        panel._pauseButton = pause;
        PanelWiring.Still(panel, root, stackable: true);
        return new GameplayDisplayLayout { Panel = panel, Score = score, Pause = pause };
    }
}
