/*
 * Builds a debug panel over the gameplay scene from code, ending in one DebugManager that the
 * buttons call and the score feed refers to. GameplayScene.Build calls AddIfAsked as its last
 * step, which hands over to Build only when the host options ask for debugging.
 */
using System.Numerics;
using ZT.Common.Debug;
using ZT.Platform.Hosting;
using ZT.Platform.Loop;
using ZT.Platform.Objects;
using ZT.Platform.UI;
using static ZT.Platform.UI.UIKit;

namespace ZT.Scenes;

/// <summary>The developers' overlay of the gameplay scene, built only when the game runs with --debug.</summary>
internal static class DebugOverlay
{
    public static DebugManager AddIfAsked()
    {
        // A missing runtime, missing options and Debug off all compare unequal to true, so each
        // returns null and builds nothing.
        if (GameRuntime.Current?.Services.Get<HostOptions>()?.Debug != true) return null;
        return Build();
    }

    /// <summary>A small card at the lower left, clear of the on-screen buttons, and the overlay's own game-over card above it.</summary>
    internal static DebugManager Build()
    {
        var canvas = Canvas("DebugCanvas", sortOrder: 40);
        // Added before the cards because the buttons below take its methods as their click
        // handlers.
        var manager = canvas.AddComponent<DebugManager>();

        var card = Palette.Kit.Card(canvas, "DebugCard", BottomLeft, new Vector2(30, 30), new Vector2(560, 190));
        Label(card, "DebugTitle", "DEBUG", Palette.SmallSize, Palette.Accent, TopLeft, new Vector2(24, -16), new Vector2(200, 44), TextAnchor.MiddleLeft, bold: true)
            .GetComponent<UIRect>().Pivot = TopLeft;
        // Pivoted on its right corner, the box spans 236 to 536 of the card's 560, clear of the
        // title, which ends at 224.
        var score = Label(card, "DebugScoreText", "Score : 0", Palette.SmallSize, Palette.Text, TopRight, new Vector2(-24, -16), new Vector2(300, 44), TextAnchor.MiddleRight);
        score.GetComponent<UIRect>().Pivot = TopRight;
        Palette.Kit.Button(card, "DebugRestartButton", "Reload", BottomLeft, new Vector2(20, 20), new Vector2(160, 80), manager.Restart, fontSize: Palette.SmallSize);
        Palette.Kit.Button(card, "DebugMenuButton", "To menu", Bottom, new Vector2(0, 20), new Vector2(170, 80), manager.OnClickMainMenu, fontSize: Palette.SmallSize);
        Palette.Kit.Button(card, "DebugGameOverButton", "Over", BottomRight, new Vector2(-20, 20), new Vector2(160, 80), manager.ShowGameOverPanel, fontSize: Palette.SmallSize);

        // The card below reaches 30 + 190 = 220, so starting at 240 leaves a gap of 20.
        var gameOver = Palette.Kit.Card(canvas, "DebugGameOverPanel", BottomLeft, new Vector2(30, 240), new Vector2(560, 200));
        Label(gameOver, "DebugGameOverText", "Debug game over", Palette.BodySize, Palette.Text, Top, new Vector2(0, -20), new Vector2(520, 60), bold: true);
        Palette.Kit.Button(gameOver, "DebugReviveButton", "Revive", Bottom, new Vector2(0, 24), new Vector2(300, 90), manager.OnClickRevive, primary: true, fontSize: Palette.SmallSize);
        gameOver.SetActive(false);

        // Set only now, so nothing the manager runs during AddComponent can rely on these two.
        manager._scoreText = score;
        manager._gameOverPanel = gameOver;
        new SceneObject("DebugScoreFeed").AddComponent<DebugScoreFeed>()._debugManager = manager;
        return manager;
    }
}
