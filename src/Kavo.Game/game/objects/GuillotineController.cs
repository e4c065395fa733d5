using Kavo.Engine;

namespace Kavo.Game;

/// <summary>
/// A stone guillotine: while on screen and with no window open, its two halves slam together at the level's middle
/// line (x = 0), throw up stone chips and open again, at intervals measured on the wall clock.
/// </summary>
public sealed class GuillotineController : Component
{
    public GuillotineStones? guillotineStones;

    /// <summary>The area whose visibility decides whether the guillotine acts.</summary>
    public BoxCollider? boxCollider;

    public GameObject? leftGate;

    public GameObject? rightGate;

    public float interval = 3f;

    /// <summary>Seconds to close, and again to open.</summary>
    public float speed = 1f;

    public float leftGateOpenPosition;

    public float rightGateOpenPosition;

    public bool firstClose = true;

    public bool hasAnimation;

    public DateTime lastAnimationTime = DateTime.MinValue;

    protected override void OnUpdate()
    {
        if (WallClockCycle.IsDue(Host, hasAnimation, lastAnimationTime, interval))
        {
            Strike();
        }
    }

    private void Strike()
    {
        if (!WallClockCycle.IsVisible(Host, boxCollider) || !leftGate.Exists() || !rightGate.Exists())
        {
            return;
        }

        lastAnimationTime = Host.Clock.Now;
        if (firstClose)
        {
            leftGateOpenPosition = leftGate!.Transform.Position.X;
            rightGateOpenPosition = rightGate!.Transform.Position.X;
            firstClose = false;
        }

        PlayViews.Sound?.PlaySoundFx(HazardSounds.GuillotineRock, false);
        hasAnimation = true;
        Host.Tweens.Sequence()
            .Append(leftGate!.Transform.MoveXTo(0f, speed))
            .Join(rightGate!.Transform.MoveXTo(0f, speed))
            .AppendCallback(() => guillotineStones?.Show())
            .Append(leftGate.Transform.MoveXTo(leftGateOpenPosition, speed))
            .Join(rightGate.Transform.MoveXTo(rightGateOpenPosition, speed))
            .SetLink(GameObject)
            .OnComplete(() => hasAnimation = false);
    }
}
