using System.Numerics;
using ZT.Platform.Objects;
using ZT.Platform.Rendering;

namespace ZT.Platform.UI;

/// <summary>A text in its object's rectangle: size in canvas units, colour, alignment, wrapping, bold and rich-text tags.</summary>
public sealed class TextLabel : Component
{
    private string _text = "";
    private string _plain = "";
    private readonly List<TextRun> _runs = new(2);

    // the last layout, kept until an input changes (text is laid out by the renderer every frame)
    private readonly List<TextPiece> _pieces = new();
    private int _revision;
    private int _layoutRevision = -1;
    private float _layoutSize;
    private Vector2 _layoutBox;
    private TextAnchor _layoutAlign;
    private bool _layoutWrap, _layoutBold;
    private ITextMeasurer _layoutMeasurer;

    public string Text
    {
        get => _text;
        set
        {
            value ??= "";
            if (value == _text) return;
            _text = value;
            Parse();
        }
    }

    /// <summary>Whether tags style the text; off for a text from outside (a player's name), shown as written.</summary>
    public bool Markup
    {
        get => _markup;
        set
        {
            if (value == _markup) return;
            _markup = value;
            Parse();
        }
    }

    private bool _markup = true;

    private void Parse()
    {
        _runs.Clear();
        if (_markup) RichText.Parse(_text, _runs);
        else if (_text.Length > 0) _runs.Add(new TextRun(_text));
        _plain = _runs.Count == 1 ? _runs[0].Text : RichText.Strip(_text);
        _revision++;
    }

    /// <summary>Height of the font in canvas units (reference pixels at 1080).</summary>
    public float FontSize { get; set; } = 36f;
    public Color Color { get; set; } = Color.White;
    public TextAnchor Alignment { get; set; } = TextAnchor.MiddleCenter;
    public bool Wrap { get; set; } = true;
    public bool Bold { get; set; }

    public IReadOnlyList<TextRun> Runs => _runs;

    /// <summary>The text as the player reads it, tags removed.</summary>
    public string PlainText => _plain;

    /// <summary>Lines and pieces for a box of <paramref name="box"/> pixels at <paramref name="sizePx"/>; cached until something changes.</summary>
    public IReadOnlyList<TextPiece> Layout(float sizePx, Vector2 box, ITextMeasurer measurer)
    {
        if (_layoutRevision != _revision || _layoutSize != sizePx || _layoutBox != box || _layoutAlign != Alignment
            || _layoutWrap != Wrap || _layoutBold != Bold || _layoutMeasurer != measurer)
        {
            _pieces.Clear();
            TextLayout.Layout(_runs, Bold, sizePx, box, Alignment, Wrap, measurer, _pieces);
            _layoutRevision = _revision;
            _layoutSize = sizePx;
            _layoutBox = box;
            _layoutAlign = Alignment;
            _layoutWrap = Wrap;
            _layoutBold = Bold;
            _layoutMeasurer = measurer;
        }
        return _pieces;
    }
}
