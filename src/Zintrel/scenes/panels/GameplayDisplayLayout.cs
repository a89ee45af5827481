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

        var pause = Palette.Kit.Button(root, "PauseButton", "II", TopRight, new Vector2(-40, -30), new Vector2(110, 110), panel.OnClickPause, fontSize: Palette.BodySize);
        pause.IsBackAction = true;

        panel._scoreText = score;
        PanelWiring.Still(panel, root, stackable: true);
        return new GameplayDisplayLayout { Panel = panel, Score = score, Pause = pause };
    }
}
