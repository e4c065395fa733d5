using System.Numerics;
using Kavo.Engine;

namespace Kavo.Game;

/// <summary>
/// A bear that, while on screen and with no window open, throws three stones across the level at intervals: high,
/// middle and low, each at its own speed. Its throw animation calls <see cref="GeneratingStone"/> at the release.
/// </summary>
public sealed class BearController : Component
{
    public const string THROW_ANIMATION_TRIGGER_NAME = "Throw";

    /// <summary>The area whose visibility decides whether the bear acts.</summary>
    public BoxCollider? boxCollider;

    public Animator? animator;

    /// <summary>The group of the three stones, shown while they fly.</summary>
    public GameObject? flyingStones;

    public Transform? stone1;

    public Transform? stone2;

    public Transform? stone3;

    /// <summary>Its height is the top of the throw.</summary>
    public Transform? maxHeightThrow;

    public float stoneSpeed1 = 0.5f;

    public float stoneSpeed2 = 0.65f;

    public float stoneSpeed3 = 0.8f;

    public float interval = 1.4f;

    /// <summary>The growl, set per bear.</summary>
    public string soundFxType = "Bear";

    /// <summary>The bear stands on the left and throws to the right.</summary>
    public bool leftPosition;

    /// <summary>World x the stones fly to.</summary>
    public float throwX = -8f;

    public bool hasAnimation;

    public DateTime lastAnimationTime = DateTime.MinValue;

    /// <summary>Counts throws so the bear growls on every third one, starting with the first.</summary>
    public int growl;

    /// <summary>Where this bear's stream of stone heights is keyed in the run's random source (its placement).</summary>
    public int stonesSeed;

    private SeededRandom _heights;
    private bool _heightsSeeded;

    protected override void OnStart()
    {
        if (leftPosition)
        {
            throwX = -throwX;
        }
    }

    protected override void OnUpdate()
    {
        if (WallClockCycle.IsDue(Host, hasAnimation, lastAnimationTime, interval))
        {
            TryThrow();
        }
    }

    private void TryThrow()
    {
        if (!WallClockCycle.IsVisible(Host, boxCollider))
        {
            return;
        }

        lastAnimationTime = Host.Clock.Now;
        hasAnimation = true;
        animator?.SetTrigger(THROW_ANIMATION_TRIGGER_NAME);
        if (growl == 2)
        {
            growl = 0;
            return;
        }

        if (growl == 0)
        {
            PlayViews.Sound?.PlaySoundFx(soundFxType, false);
        }

        growl++;
    }

    /// <summary>The release: the stones fly to <see cref="throwX"/> at heights drawn from the three thirds of the throw.</summary>
    public void GeneratingStone()
    {
        PlayViews.Sound?.PlaySoundFx(HazardSounds.HittingStone, false);
        if (!flyingStones.Exists() || stone1 is null || stone2 is null || stone3 is null || maxHeightThrow is null)
        {
            hasAnimation = false;
            return;
        }

        flyingStones!.SetActive(true);
        var y0 = flyingStones.Transform.Position.Y;
        var h = (maxHeightThrow.Position.Y - y0) / 3f;
        var r1 = Between(y0, y0 + h);
        var r2 = Between(y0 + h, y0 + 2f * h);
        var r3 = Between(y0 + 2f * h, maxHeightThrow.Position.Y);
        Host.Tweens.Sequence()
            .Append(stone1.MoveTo(new Vector2(throwX, r1), stoneSpeed1))
            .Join(stone2.MoveTo(new Vector2(throwX, r2), stoneSpeed2))
            .Join(stone3.MoveTo(new Vector2(throwX, r3), stoneSpeed3))
            .SetLink(GameObject)
            .OnComplete(StonesLanded);
    }

    /// <summary>A stone hit the ship: the throw goes on unseen until it lands.</summary>
    public void HideFlyingStones() => flyingStones?.SetActive(false);

    private void StonesLanded()
    {
        if (flyingStones.Exists())
        {
            var home = flyingStones!.Transform.Position;
            foreach (var stone in new[] { stone1, stone2, stone3 })
            {
                if (stone is not null)
                {
                    stone.Position = home;
                }
            }
        }

        hasAnimation = false;
    }

    // A stream of the run's random source: the same seed throws the same stones, and other users shift nothing here.
    private float Between(float low, float high)
    {
        if (!_heightsSeeded)
        {
            _heights = new SeededRandom(Host.Random.StreamSeed($"bear-stones/{stonesSeed}"));
            _heightsSeeded = true;
        }

        return _heights.Range(low, high);
    }
}
