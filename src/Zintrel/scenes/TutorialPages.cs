/*
 * Draws the tutorial pages from plain shapes and text, without image files. All pairs each title
 * and text with a method that draws its picture; Page lays out one page, paints the picture's card
 * and calls that method with the card as parent. The picture methods place everything through
 * Shape and Glyph, or through small figures such as Head, Snake and Tree made of them. Positions
 * are offsets from the parent's centre with y upwards, and later children lie over earlier ones,
 * so the order of calls is the order of layers.
 */
using System.Numerics;
using ZT.Common;
using ZT.Content;
using ZT.Gameplay;
using ZT.Gameplay.Player;
using ZT.Platform.Objects;
using ZT.Platform.Rendering;
using ZT.Platform.UI;
using static ZT.Platform.UI.UIKit;
using static ZT.Utilities.NumberWords;

namespace ZT.Scenes;

/// <summary>The eight pages of the tutorials: a picture drawn in the game's own colours beside a heading and a few lines.</summary>
internal static class TutorialPages
{
    /// <summary>
    /// Used as both anchor and pivot, so that an x position counts from the parent's left edge to
    /// the child's left edge.
    /// </summary>
    private static readonly Vector2 LeftMiddle = new(0f, 0.5f);
    /// <summary>
    /// Picture coordinates therefore run from -250 to 250 across and from -230 to 230 up; the
    /// figures below are placed to fit that.
    /// </summary>
    private static readonly Vector2 PictureSize = new(500, 460);
    private static readonly Color Danger = Color.Hex("#FF6B6B");

    /// <summary>
    /// The texts are composed once, when the class is initialised. Their numbers come from the
    /// game's own constants, so a changed rule changes the page too; a rule written out in words
    /// has to be edited by hand.
    /// </summary>
    public static readonly (string title, string text, Action<SceneObject> picture)[] All =
    {
        ("Steer", "Swipe up, down, left or right to turn the snake. Rather tap? Pick the on-screen buttons in Settings. The arrow keys work too.", Steer),
        ("Eat and speed up", $"Every fruit scores {Cardinal(GlobalConstants.ScoreMultiplier)} times your speed, and every {Ordinal(GlobalConstants.FoodCountForSpeedIncrease)} fruit makes the snake a little faster.", Food),
        ("Grow", $"Every {Ordinal(SnakeBodyController.FoodsPerSegment)} fruit adds a segment to your tail, up to {Cardinal(SnakeBodyController.MaxSegments)}. A longer snake needs wider turns.", Grow),
        ("Mind the rocks", $"Bumping into a rock shakes the camera and costs {ScoreManager.RockPenalty} points. The rocks move somewhere new every few seconds.", Rocks),
        ("Avoid the poison", $"Poison turns your controls around for {Cardinal(GlobalConstants.InvertControlsTime)} seconds: up is down and left is right. A purple countdown shows how long.", Poison),
        ("Trees end the run", "Running into a tree or into your own body ends the run. Turn early and keep your tail in mind.", Crash),
        ("Invisible!", $"Every {Ordinal(GlobalConstants.FoodCountForPowerUp)} fruit makes the snake invisible for {Cardinal(GlobalConstants.InvisiblePowerUpTime)} seconds: trees, rocks, poison and your own tail cannot hurt it.", Invisible),
        ("Revive", $"When a run ends, watch a short ad to carry on with your score, speed and length, and {Cardinal(GlobalConstants.RevivePowerUpTime)} safe seconds. Up to {Cardinal(GlobalConstants.MaxRewardAdWatchCount)} times a run.", Revive),
    };

    /// <summary>Page <paramref name="index"/> at its place in the scroll view's content.</summary>
    public static SceneObject Page(SceneObject content, int index, (string title, string text, Action<SceneObject> picture) page, Vector2 size)
    {
        // Pages stand edge to edge: at a width of 1200, page 2 starts at 2400. All pages need the
        // same size for this to hold.
        var o = Box(content, $"Page{index}", LeftMiddle, new Vector2(index * size.X, 0), size, pivot: LeftMiddle);
        var picture = Box(o, "Picture", LeftMiddle, new Vector2(40, 0), PictureSize, pivot: LeftMiddle);
        Paint(picture, Palette.CardDeep, radius: 28);
        page.picture(picture);
        // The picture ends at 540 and a gap of 50 puts the text at 590, with 40 left free at the
        // right. A page 1400 wide leaves 770 for text; the width must be above 630 or nothing
        // remains.
        float textX = 40 + PictureSize.X + 50, textWidth = size.X - textX - 40;
        Label(o, "Heading", page.title, Palette.HeadingSize * 0.9f, Palette.Accent, TopLeft, new Vector2(textX, -40), new Vector2(textWidth, 90), TextAnchor.MiddleLeft, bold: true);
        Label(o, "Text", page.text, Palette.BodySize, Palette.Text, TopLeft, new Vector2(textX, -150), new Vector2(textWidth, 330), TextAnchor.UpperLeft);
        return o;
    }

    private static void Steer(SceneObject p)
    {
        // a screen with the planet, a finger swiping right across it
        Shape(p, "Screen", -85, 20, 270, 380, Palette.Track, 34);
        Shape(p, "Planet", -85, 40, 210, 210, PlanetMesh.Grass);
        Shape(p, "PlanetShade", -55, 10, 120, 100, PlanetMesh.DarkGrass);
        Head(p, -85, 150, 44);
        // The trail runs through x = -180, -144 and -108 with alpha 0.3, 0.55 and 0.8, growing
        // stronger towards the finger at -60.
        for (int i = 0; i < 3; i++) Shape(p, $"Trail{i}", -180 + i * 36, -100, 30, 14, Palette.Accent.WithAlpha(0.3f + 0.25f * i));
        Shape(p, "Finger", -60, -100, 54, 54, Color.White);
        Glyph(p, "Arrow", ">", 5, -100, 64, Palette.Accent);
        // and the four on-screen buttons beside it
        float cx = 158, cy = -40, d = 56;
        // The keys are 52 wide and stand 56 from the middle of the cross; the right one ends at
        // 158 + 56 + 26 = 240, just inside the picture's edge at 250.
        Key(p, "Up", "^", cx, cy + d);
        Key(p, "Down", "v", cx, cy - d);
        Key(p, "Left", "<", cx - d, cy);
        Key(p, "Right", ">", cx + d, cy);
    }

    private static void Food(SceneObject p)
    {
        Fruit(p, -60, 50, 170);
        Glyph(p, "Score", $"+{GlobalConstants.ScoreMultiplier} × speed", -60, -140, 46, Palette.Accent);
        // Three arrows at x = 120, 156 and 192, with alpha 0.35, 0.65 and 0.95, so they brighten
        // in the direction of travel.
        for (int i = 0; i < 3; i++) Glyph(p, $"Faster{i}", ">", 120 + i * 36, 50, 90, Palette.Text.WithAlpha(0.35f + 0.3f * i));
    }

    private static void Grow(SceneObject p)
    {
        Snake(p, -150, 110, 2, 1f);
        Glyph(p, "Then", "v", -150 + 70, 20, 60, Palette.TextDim);
        // Same start as the short snake above, but with five segments the head lands at -150 + 5 *
        // 52 + 4 = 114, beside the badge at 170.
        Snake(p, -150, -80, 5, 1f);
        var badge = Shape(p, "Badge", 170, -80, 80, 56, Palette.Accent);
        Glyph(badge.Object, "Plus", "+1", 0, 0, 38, Palette.AccentText);
        Fruit(p, 150, 110, 90);
    }

    private static void Rocks(SceneObject p)
    {
        Rock(p, "RockA", -120, -60, 1.2f);
        Rock(p, "RockB", 60, -110, 0.8f);
        Rock(p, "RockC", 150, 20, 1f);
        Head(p, -40, 50, 56);
        // Short streaks stepping right and down, from (-130, 120) to (-90, 72), towards the head
        // at (-40, 50).
        for (int i = 0; i < 3; i++) Shape(p, $"Shake{i}", -130 + i * 20, 120 - i * 24, 40, 8, Color.White.WithAlpha(0.7f));
        Glyph(p, "Penalty", $"-{ScoreManager.RockPenalty}", 60, 140, 72, Danger);
    }

    private static void Poison(SceneObject p)
    {
        // The bottle is layered from back to front: the glow, the glass, the smaller potion that
        // leaves a rim of glass, then the neck and the cork over the top edge.
        Shape(p, "Glow", 0, 40, 260, 260, PoisonMesh.Glow.WithAlpha(0.25f));
        Shape(p, "Glass", 0, 20, 150, 160, PoisonMesh.Glass, 60);
        Shape(p, "Potion", 0, 5, 124, 120, PoisonMesh.Potion, 52);
        Shape(p, "Neck", 0, 120, 56, 60, PoisonMesh.Glass, 14);
        Shape(p, "Cork", 0, 158, 66, 30, PoisonMesh.Cork, 10);
        Glyph(p, "Swap", "up is down · left is right", 0, -150, 34, EnvironmentContent.PoisonFill);
        Glyph(p, "Time", $"{GlobalConstants.InvertControlsTime} s", 150, 100, 44, Palette.Text);
    }

    private static void Crash(SceneObject p)
    {
        Tree(p, -120, -20);
        // a snake that curled back into itself
        const int parts = 9;
        // Runs from the tail to the neck, so each segment nearer the head overlaps the one behind
        // it.
        for (int i = parts - 1; i >= 1; i--)
        {
            // Angles go from about 1.2 radians at i = 1 to 5.4 at i = 8, on a circle of radius 78
            // around (110, -40). The head sits on the same circle at 0.45, so the body bends
            // almost all the way round to it.
            float a = 0.6f + i * (2f * MathF.PI - 0.9f) / parts;
            // Sizes shrink from 43 next to the head to 36 at the tail's end.
            Segment(p, $"Ring{i}", 110 + MathF.Cos(a) * 78, -40 + MathF.Sin(a) * 78, 44 - i, i);
        }
        Head(p, 110 + MathF.Cos(0.45f) * 78, -40 + MathF.Sin(0.45f) * 78, 52);
        Glyph(p, "CrashTree", "×", -40, 60, 110, Danger);
        Glyph(p, "CrashTail", "×", 190, 60, 110, Danger);
    }

    private static void Invisible(SceneObject p)
    {
        Tree(p, 120, -10);
        // the snake passes straight through the tree
        var ghost = Box(p, "Ghost", Center, Vector2.Zero, PictureSize);
        // The group fades the head and all the segments with one alpha. Its box is centred and as
        // large as the picture, so coordinates inside it match those outside.
        var see = ghost.AddComponent<PanelGroup>();
        see.Alpha = 0.4f;
        // a picture, not a panel: a finger on it still drags the pages
        see.BlocksRaycasts = false;
        // The head ends up at x = 204, so the body crosses the trunk at x = 120; the tree was
        // drawn first and shows through.
        Snake(ghost, -60, -80, 5, 1f);
        var ring = Box(p, "Timer", Center, new Vector2(-110, 110), new Vector2(150, 150));
        Paint(ring, Palette.Track, radius: 75);
        // The fill covers the track exactly, and 0.7 of a turn leaves the rest of the track
        // visible.
        var fill = Paint(Box(ring, "Fill", Center, Vector2.Zero, new Vector2(150, 150)), EnvironmentContent.InvisibleFill, radius: 75);
        fill.FillMethod = FillMethod.Radial360;
        fill.FillAmount = 0.7f;
        // A disc in the picture's background colour covers the middle and turns the fill into a
        // ring (150 - 112) / 2 = 19 wide.
        Shape(ring, "Inner", 0, 0, 112, 112, Palette.CardDeep);
        Glyph(ring, "Seconds", $"{GlobalConstants.InvisiblePowerUpTime} s", 0, 0, 40, Palette.Text);
    }

    private static void Revive(SceneObject p)
    {
        // The parts below are children of the card or the button, so their positions count from
        // that object's centre and move with it.
        var card = Shape(p, "GameOverCard", 0, 10, 380, 340, Palette.Card, 30).Object;
        Glyph(card, "GameOver", "Game over", 0, 110, 50, Palette.Text);
        var button = Shape(card, "ReviveButton", 0, 10, 280, 90, Palette.Accent).Object;
        Glyph(button, "Caption", "Revive", 0, 0, 42, Palette.AccentText);
        Glyph(card, "Ad", "watch a short ad", 0, -70, 30, Palette.TextDim);
        // One dot for each revive allowed in a run: a count of 3 gives "• • •", and 0 gives no
        // dots. Repeat throws on a negative count.
        Glyph(card, "Tries", string.Join(" ", Enumerable.Repeat("•", GlobalConstants.MaxRewardAdWatchCount)), 0, -125, 48, Palette.Accent);
    }

    private static void Head(SceneObject p, float x, float y, float size)
    {
        var head = Shape(p, "Head", x, y, size, size, SnakeHeadMesh.Lime, size * 0.28f).Object;
        float eye = size * 0.3f;
        // Runs twice, with side -1 and 1, to mirror the eyes. At size 100 the eyes are 30 wide at
        // x = -22 and 22, and each pupil is 13.5 wide and sits 4 higher than its eye's centre.
        for (int side = -1; side <= 1; side += 2)
        {
            Shape(head, side < 0 ? "EyeL" : "EyeR", side * size * 0.22f, size * 0.12f, eye, eye, SnakeHeadMesh.Eye);
            Shape(head, side < 0 ? "PupilL" : "PupilR", side * size * 0.22f, size * 0.16f, eye * 0.45f, eye * 0.45f, SnakeHeadMesh.Pupil);
        }
    }

    /// <summary>
    /// Odd indexes are dark and even ones light. Snake and Crash both count from the head, so the
    /// segment behind the head is dark whatever the length.
    /// </summary>
    private static void Segment(SceneObject p, string name, float x, float y, float size, int index) =>
        Shape(p, name, x, y, size, size, index % 2 == 1 ? SnakeSegmentMesh.DarkGreen : SnakeSegmentMesh.LightGreen, size * 0.26f);

    /// <summary>A snake lying left to right, its head at the right end, its tail starting at x.</summary>
    private static void Snake(SceneObject p, float x, float y, int segments, float scale)
    {
        // Segments are spaced 52 apart and grow towards the head: with five at scale 1 the sizes
        // go from 38 to 42.8. The taper suits short snakes only, as the size would drop below zero
        // from 37 segments on.
        float step = 52f * scale;
        for (int i = 0; i < segments; i++)
            Segment(p, $"Segment{i}", x + i * step, y, (44f - (segments - i) * 1.2f) * scale, segments - i);
        Head(p, x + segments * step + 4f, y, 56f * scale);
    }

    private static void Fruit(SceneObject p, float x, float y, float size)
    {
        // The shade is slightly larger and shifted right and down, so a darker rim shows at the
        // lower right of the fruit laid over it.
        Shape(p, "FruitShade", x + size * 0.06f, y - size * 0.06f, size, size, FoodMesh.SkinShade);
        Shape(p, "Fruit", x, y, size * 0.94f, size * 0.94f, FoodMesh.Skin);
        Shape(p, "Stem", x, y + size * 0.52f, size * 0.08f, size * 0.24f, FoodMesh.Stem);
        Shape(p, "Leaf", x + size * 0.2f, y + size * 0.58f, size * 0.36f, size * 0.17f, FoodMesh.Leaf);
    }

    private static void Rock(SceneObject p, string name, float x, float y, float s)
    {
        // Every offset, size and radius is multiplied by s, which keeps the rock's proportions: at
        // 1.2 the base is 180 by 96.
        var rock = Box(p, name, Center, new Vector2(x, y), new Vector2(150, 110) * s);
        Shape(rock, "Base", 0, -8 * s, 150 * s, 80 * s, RockMesh.StoneDark, 30 * s);
        Shape(rock, "Top", -10 * s, 12 * s, 110 * s, 80 * s, RockMesh.Stone, 34 * s);
    }

    private static void Tree(SceneObject p, float x, float y)
    {
        // The trunk reaches from y - 135 to y - 5 and the crown starts at y - 45, so the crown,
        // drawn later, hides the trunk's top.
        Shape(p, "Trunk", x, y - 70, 40, 130, TreeMesh.Bark, 10);
        Shape(p, "Crown", x, y + 40, 180, 170, TreeMesh.CrownDark);
        Shape(p, "CrownLight", x - 25, y + 70, 110, 100, TreeMesh.CrownLight);
    }

    private static void Key(SceneObject p, string name, string glyph, float x, float y)
    {
        var key = Shape(p, name, x, y, 52, 52, Palette.Secondary).Object;
        Glyph(key, "Glyph", glyph, 0, 0, 34, Palette.Text);
    }

    /// <summary>A filled box centred at (x, y); without a radius it is a pill or a circle.</summary>
    private static Image Shape(SceneObject parent, string name, float x, float y, float w, float h, Color color, float radius = -1f)
    {
        var o = Box(parent, name, Center, new Vector2(x, y), new Vector2(w, h));
        // Any negative radius means half the shorter side: 40 by 14 gets 7, and a square becomes a
        // circle. Zero is kept and gives square corners.
        return Paint(o, color, radius: radius < 0 ? MathF.Min(w, h) * 0.5f : radius);
    }

    /// <summary>
    /// The box is 480 wide whatever the parent's size, so text on a small key or badge is centred
    /// on it without being held to its width.
    /// </summary>
    private static void Glyph(SceneObject parent, string name, string text, float x, float y, float size, Color color) =>
        Label(parent, name, text, size, color, Center, new Vector2(x, y), new Vector2(480, size * 1.4f), bold: true);
}
