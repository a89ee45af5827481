using ZT.Platform.Objects;
using ZT.Platform.Rendering;
using ZT.Platform.UI;

namespace ZT.UI;

/// <summary>The row of dots under a pager: the dot of the page nearest the scroll position is lit, wherever a glide or a finger put it.</summary>
public sealed class PageDots : Component
{
    internal ScrollView _scrollView;
    internal Image[] _dots;
    internal Color _litColor = Color.White;
    internal Color _unlitColor = new(1f, 1f, 1f, 0.3f);

    /// <summary>The page the dots show as current.</summary>
    public int Current { get; private set; }

    protected override void OnFrame()
    {
        if (_scrollView == null || _dots == null || _dots.Length == 0) return;
        Current = (int)MathF.Round(_scrollView.NormalizedPosition * (_dots.Length - 1));
        for (int i = 0; i < _dots.Length; i++) _dots[i].Color = i == Current ? _litColor : _unlitColor;
    }
}
