using System.Globalization;
using System.Numerics;
using ZT.Common;
using ZT.Gameplay;
using ZT.Gameplay.Spawner;
using ZT.Platform.Objects;
using ZT.Platform.Rendering;
using ZT.Platform.UI;

namespace ZT.UI;

/// <summary>The points a meal gains or a rock costs, rising from the score pill while the pill pulses.</summary>
/// <remarks>Runs after the score's own handlers (the display is built after the score), so the score read here is already the new one.</remarks>
public sealed class ScoreCue : Component
{
    private const float DURATION = 0.9f;
    private const float RISE = 90f; // canvas units
    private const float FADE_FROM = 0.6f; // share of the duration after which it fades
    private const float PULSE = 0.18f;

    internal TextLabel _label;
    internal UIRect _pill;
    internal Color _gain, _loss;

    private UIRect _rect;
    private Vector2 _rest;
    private double _lastScore;
    private float _age = DURATION;
    private Color _color;

    protected override void OnCreated()
    {
        _rect = _label.GetComponent<UIRect>();
        _rest = _rect.AnchoredPosition;
        _label.Object.SetActive(false);
    }

    protected override void OnActivated()
    {
        var hub = EventManager.GetInstance();
        hub.onEatFood += OnEatFood;
        hub.onHitRock += OnHitRock;
    }

    protected override void OnDeactivated()
    {
        var hub = EventManager.GetInstance();
        hub.onEatFood -= OnEatFood;
        hub.onHitRock -= OnHitRock;
    }

    private void OnEatFood(Food food) => Show(+1, _gain);

    private void OnHitRock() => Show(-1, _loss);

    private void Show(int sign, Color color)
    {
        double score = ScoreManager.GetInstance()?.GetScore() ?? _lastScore;
        double change = Math.Abs(score - _lastScore);
        _lastScore = score;
        _label.Text = (sign > 0 ? "+" : "-") + change.ToString(CultureInfo.CurrentCulture);
        _color = color;
        _age = 0f;
        _label.Object.SetActive(true);
        Step(0f);
    }

    protected override void OnFrame()
    {
        if (_age >= DURATION) return;
        Step(Runtime.Clock.Delta);
    }

    private void Step(float dt)
    {
        _age += dt;
        float t = Math.Clamp(_age / DURATION, 0f, 1f);
        // eases out: quick at first, settling as it fades
        float rise = 1f - (1f - t) * (1f - t);
        _rect.AnchoredPosition = _rest + new Vector2(0, -RISE * (1f - rise));
        float alpha = t < FADE_FROM ? 1f : 1f - (t - FADE_FROM) / (1f - FADE_FROM);
        _label.Color = _color.WithAlpha(alpha);
        if (_pill != null)
        {
            float pulse = t < 0.35f ? MathF.Sin(t / 0.35f * MathF.PI) * PULSE : 0f;
            _pill.Object.Pose.LocalScale = new Vector3(1f + pulse, 1f + pulse, 1f);
        }
        if (t >= 1f)
        {
            _label.Object.SetActive(false);
            if (_pill != null) _pill.Object.Pose.LocalScale = Vector3.One;
        }
    }
}
