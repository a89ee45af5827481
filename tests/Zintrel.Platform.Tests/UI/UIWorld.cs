using System.Numerics;
using ZT.Platform.Hosting;
using ZT.Platform.Input;
using ZT.Platform.Loop;
using ZT.Platform.Objects;
using ZT.Platform.Rendering;
using ZT.Platform.UI;

namespace ZT.Platform.Tests.UI;

/// <summary>A bare runtime with scripted input and a window size, plus short-hands to place widgets and touch them in canvas units.</summary>
internal sealed class UIWorld
{
    public readonly TestWorld T = new();
    public readonly ScriptedInput Script = new();
    public readonly Dictionary<Button, int> Clicks = new();

    public UIWorld(int width = 1920, int height = 1080)
    {
        Runtime.InputSource = Script;
        Runtime.Input.ScreenSize = new Vector2(width, height);
    }

    public GameRuntime Runtime => T.Runtime;
    public UIEventSystem UI => Runtime.UI;
    public float Scale => ZT.Platform.UI.Canvas.ScaleFor(Runtime.Input.ScreenSize);

    public SceneObject Canvas(int sortOrder = 0, string name = "Canvas") => UIKit.Canvas(name, sortOrder);

    /// <summary>A button with its lower-left corner at <paramref name="at"/> (canvas units), counting its clicks.</summary>
    public Button Button(SceneObject parent, string name, Vector2 at, Vector2 size)
    {
        var b = UIKit.Plain.Button(parent, name, name, UIKit.Center, Vector2.Zero, new Vector2(420, 110), null, primary: true);
        b.GetComponent<UIRect>().Place(Vector2.Zero, at, size);
        Clicks[b] = 0;
        b.OnClick += () => Clicks[b]++;
        return b;
    }

    public UIRect Box(SceneObject parent, string name, Vector2 at, Vector2 size) =>
        UIKit.Rect(parent, name).Place(Vector2.Zero, at, size);

    public Vector2 Px(Vector2 canvas) => canvas * Scale;

    public void Tap(Vector2 canvas)
    {
        Script.Tap(Px(canvas));
        Run();
    }

    /// <summary>A finger down at the first point, moving through the others, up at the last (one frame each).</summary>
    public void Drag(params Vector2[] canvasPoints)
    {
        Touch(TouchPhase.Began, canvasPoints[0]);
        for (int i = 1; i < canvasPoints.Length - 1; i++) Touch(TouchPhase.Moved, canvasPoints[i]);
        Touch(TouchPhase.Ended, canvasPoints[^1]);
        Run();
    }

    public void Touch(TouchPhase phase, Vector2 canvas)
    {
        var p = Px(canvas);
        Script.Enqueue(s => s.AddTouch(new Touch { FingerId = 0, Phase = phase, Position = p }));
    }

    public void Key(Key key, bool shift = false)
    {
        Script.Enqueue(s =>
        {
            if (shift) s.SetKey(ZT.Platform.Input.Key.LeftShift, true);
            s.TapKey(key);
        });
        Script.Enqueue(s => s.SetKey(ZT.Platform.Input.Key.LeftShift, false));
        Run();
    }

    /// <summary>Plays every queued frame of input.</summary>
    public void Run()
    {
        while (Script.Pending > 0) T.Frame();
    }

    public List<UIDrawItem> Draw()
    {
        var list = new UIDrawList();
        list.Collect(Runtime, Runtime.Input.ScreenSize);
        return list.Items.ToList();
    }

    public static Color Grey => new(0.5f, 0.5f, 0.5f);
}
