using System.Numerics;
using ZT.Platform.Loop;
using ZT.Platform.Objects;
using ZT.Platform.Rendering;
using ZT.Platform.UI;

namespace ZT.Platform.Services;

/// <summary>The desktop's share sheet: a dialog over the game with the title, the text and a button that copies the text.</summary>
/// <remarks>Built on demand in the active scene, so a scene change takes it away with everything else.</remarks>
public sealed class ShareDialog : IShareSheet
{
    /// <summary>Above every game canvas and the loading screen.</summary>
    public const int SortOrder = 900;

    private const string COPY = "Copy";
    private const string COPIED = "Copied";

    private readonly GameRuntime _runtime;
    private SceneObject _root;
    private TextLabel _title;
    private TextLabel _text;
    private TextLabel _copyCaption;

    public ShareDialog(GameRuntime runtime) { _runtime = runtime ?? throw new ArgumentNullException(nameof(runtime)); }

    public bool IsOpen => _root != null && !_root.IsDestroyed;

    public string Title => IsOpen ? _title.Text : null;

    public string Text => IsOpen ? _text.Text : null;

    public void Share(string title, string text)
    {
        if (!IsOpen) Build();
        _title.Text = title;
        _text.Text = text;
        _copyCaption.Text = COPY;
    }

    /// <summary>Puts the text on the clipboard; the caption says so.</summary>
    public void Copy()
    {
        if (!IsOpen) return;
        _runtime.Services.Get<IClipboard>()?.SetText(_text.Text);
        _copyCaption.Text = COPIED;
    }

    public void Close()
    {
        if (IsOpen) SceneObject.Destroy(_root);
        _root = null;
    }

    private void Build()
    {
        _root = new SceneObject("ShareSheet", _runtime);
        var canvas = _root.AddComponent<Canvas>();
        canvas.SortOrder = SortOrder;
        _root.AddComponent<UIRect>().Stretch();
        _root.AddComponent<PanelGroup>();

        var ui = UIKit.Of(_runtime);
        // a modal backdrop: the game under the sheet does not take the taps
        var backdrop = UIKit.Image(_root, "Backdrop", ui.Style.Backdrop.WithAlpha(0.45f));
        backdrop.GetComponent<UIRect>().Stretch();
        backdrop.RaycastTarget = true;

        // opaque: the panel under the sheet must not read through its text
        var card = ui.Card(_root, "Card", UIKit.Center, Vector2.Zero, new Vector2(1100, 620), alpha: 1f);

        _title = UIKit.Label(card, "Title", "", ui.Style.HeadingSize * 0.9f, ui.Style.Text, UIKit.Top, new Vector2(0, -50), new Vector2(1000, 90), bold: true);
        _text = UIKit.Label(card, "Text", "", ui.Style.BodySize, ui.Style.TextDim, UIKit.Center, new Vector2(0, 30), new Vector2(960, 240));

        var copy = ui.Button(card, "CopyButton", COPY, UIKit.Bottom, new Vector2(-230, 60), new Vector2(400, 110), Copy, primary: true);
        _copyCaption = copy.Object.FindChild("Caption").GetComponent<TextLabel>();

        var close = ui.Button(card, "ShareCloseButton", "Close", UIKit.Bottom, new Vector2(230, 60), new Vector2(400, 110), Close);
        close.IsBackAction = true;
    }
}
