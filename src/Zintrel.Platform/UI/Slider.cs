using System.Numerics;

namespace ZT.Platform.UI;

/// <summary>A horizontal value between <see cref="Min"/> and <see cref="Max"/>: tap or drag along the track, or Left/Right when focused.</summary>
/// <remarks>The slider keeps its <see cref="Fill"/> rectangle's right anchor and its <see cref="Handle"/>'s anchors at the value.</remarks>
public sealed class Slider : Selectable
{
    private float _min, _max = 1f, _value;
    private bool _wholeNumbers;
    private UIRect _fill, _handle;

    public event Action<float> OnValueChanged;

    public float Min { get => _min; set { _min = value; SetValue(_value, true); } }
    public float Max { get => _max; set { _max = value; SetValue(_value, true); } }
    public bool WholeNumbers { get => _wholeNumbers; set { _wholeNumbers = value; SetValue(_value, true); } }

    public float Value
    {
        get => _value;
        set => SetValue(value, true);
    }

    /// <summary>The value as 0..1 of the range.</summary>
    public float NormalizedValue
    {
        get => _max > _min ? (_value - _min) / (_max - _min) : 0f;
        set => Value = _min + (_max - _min) * value;
    }

    /// <summary>The part of the track that shows the value (its right anchor follows it).</summary>
    public UIRect Fill { get => _fill; set { _fill = value; UpdateVisuals(); } }

    /// <summary>The knob (its horizontal anchors follow the value).</summary>
    public UIRect Handle { get => _handle; set { _handle = value; UpdateVisuals(); } }

    /// <summary>Where taps map to values; by default the slider's own rectangle.</summary>
    public UIRect Track { get; set; }

    /// <summary>How far one arrow key moves the value; 0 means a tenth of the range (one with whole numbers).</summary>
    public float KeyStep { get; set; }

    public void SetValueWithoutNotify(float value) => SetValue(value, false);

    protected internal override bool HandlesDrag => true;
    protected internal override bool UsesHorizontalKeys => true;

    protected internal override void OnPointerDown(in PointerEvent e) => SetFromPointer(e);
    protected internal override void OnDrag(in PointerEvent e) => SetFromPointer(e);

    protected internal override bool OnMove(MoveDirection direction)
    {
        if (direction != MoveDirection.Left && direction != MoveDirection.Right) return false;
        float step = KeyStep > 0 ? KeyStep : _wholeNumbers ? 1f : (_max - _min) / 10f;
        Value = _value + (direction == MoveDirection.Right ? step : -step);
        return true;
    }

    protected override void OnActivated() => UpdateVisuals();

    private void SetFromPointer(in PointerEvent e)
    {
        var track = (Track ?? GetComponent<UIRect>())?.Rect ?? default;
        if (track.Width <= 0) return;
        NormalizedValue = Math.Clamp((e.Position.X - track.X) / track.Width, 0f, 1f);
    }

    private void SetValue(float value, bool notify)
    {
        float lo = MathF.Min(_min, _max), hi = MathF.Max(_min, _max);
        float v = float.IsNaN(value) ? lo : Math.Clamp(value, lo, hi);
        if (_wholeNumbers) v = MathF.Round(v);
        if (v == _value) { UpdateVisuals(); return; }
        _value = v;
        UpdateVisuals();
        if (notify) OnValueChanged?.Invoke(v);
    }

    private void UpdateVisuals()
    {
        float t = NormalizedValue;
        if (_fill != null) _fill.AnchorMax = new Vector2(t, _fill.AnchorMax.Y);
        if (_handle != null)
        {
            _handle.AnchorMin = new Vector2(t, _handle.AnchorMin.Y);
            _handle.AnchorMax = new Vector2(t, _handle.AnchorMax.Y);
        }
    }
}
