using System.Numerics;
using ZT.Common;
using ZT.Gameplay;
using ZT.Gameplay.Player;
using ZT.Platform.Loop;
using ZT.Platform.Objects;
using ZT.Platform.UI;
using ZT.Scenes;
using ZT.Scenes.Panels;
using ZT.Tests.Gameplay.Spawner;
using ZT.UI;

namespace ZT.Tests.Gameplay;

/// <summary>A run reduced to the effects: a head (which pauses the tweens with the game), the power-ups and the timer panel.</summary>
internal sealed class PowerUpWorld
{
    public const int FramesPerSecond = 60;

    public readonly TestWorld World;
    public PlayerController Head;
    public PowerUpManager PowerUps;
    public TimerUI Timer;

    /// <summary>Each announcement with the game time it was heard at.</summary>
    public readonly List<(double At, bool On)> Invisible = new();
    public readonly List<(double At, bool On)> Inverted = new();

    public PowerUpWorld(bool timerPanel = true)
    {
        World = new TestWorld(_ =>
        {
            // the world's own hub, heard before any of its components
            var hub = EventManager.GetInstance();
            var clock = GameRuntime.Current.Clock;
            hub.onInvisiblePowerUp += on => Invisible.Add((clock.Time, on));
            hub.onInvertControls += on => Inverted.Add((clock.Time, on));
            Head = SpawnWorld.Head(new Vector3(0, 10.5f, 0));
            PowerUps = new SceneObject("PowerUpManager").AddComponent<PowerUpManager>();
            if (timerPanel) Timer = TimerPanelLayout.Build(UIKit.Canvas("HudCanvas", sortOrder: 10)).Panel;
        });
        World.Frame(); // first-frame steps
    }

    public EventManager Hub => EventManager.GetInstance();

    public double Now => World.Runtime.Clock.Time;

    public void Run(float seconds) => World.Frames((int)MathF.Round(seconds * FramesPerSecond));

    public void EatFood(int count)
    {
        for (int i = 0; i < count; i++) Hub.OnEatFood(null);
    }

    public bool IsInvisible => Invisible.Count > 0 && Invisible[^1].On;
    public bool IsInverted => Inverted.Count > 0 && Inverted[^1].On;

    public bool InvisibleShown => Timer._invisiblePowerUpRoot.ActiveInHierarchy;
    public bool PoisonShown => Timer._poisonRoot.ActiveInHierarchy;
    public string InvisibleText => Timer._invisiblePowerUpMessageText.Text;
    public string PoisonText => Timer._poisonMessageText.Text;
}
