using System.Numerics;
using ZT.Platform.UI;

namespace ZT.UI.Common;

/// <summary>One moving part of an animated panel: what moves, where it comes from, where it rests, how long and after what wait.</summary>
/// <remarks>Filled in by the scene; the panels only read it.</remarks>
public sealed class AnimationUIElement
{
    /// <summary>The element that slides.</summary>
    public UIRect target;

    /// <summary>A layout element whose anchored position is the off-screen start of the slide-in and the end of the slide-out; read afresh every time.</summary>
    public UIRect fromRect;

    /// <summary>Where <see cref="target"/> rests while the panel is open (the toolkit's rectangles are flat, so z is not used).</summary>
    public Vector3 endPosition;

    /// <summary>Seconds of the slide, in and out alike.</summary>
    public float time;

    /// <summary>Seconds before the slide-in starts; the slide-out starts at once.</summary>
    public float delay;
}
