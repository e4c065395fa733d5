using System.Numerics;
using Kavo.Engine;

namespace Kavo.Game;

/// <summary>
/// A trigger area around the ship's beam: the beam shows while a rescuable object is inside, and fades as the
/// nearest one closes in. The switch sound plays at most once in any half second.
/// </summary>
public sealed class RayPickUpDetector : Component
{
    public static readonly TimeSpan RAY_SWITCH_SOUND_INTERVAL = TimeSpan.FromSeconds(0.5);

    /// <summary>The visible beam, shown and hidden as a whole.</summary>
    public GameObject? rayGO;

    /// <summary>The beam's picture, faded as an object comes near.</summary>
    public SpriteRenderer? raySprite;

    /// <summary>When the switch sound last played (wall clock, UTC).</summary>
    public DateTime raySwitchTime;

    /// <summary>Rescuable objects inside the area, with their distance from the detector when they entered.</summary>
    public readonly Dictionary<GameObject, float> pickupObjectDict = new();

    private float _rayAlpha = 1f;

    protected override void OnCreate()
    {
        raySwitchTime = Host.Clock.UtcNow;
        if (raySprite is not null)
        {
            _rayAlpha = raySprite.Alpha;
        }
    }

    protected override void OnTriggerBegin(Collider other)
    {
        if (other.CompareTag(RayPickUpObject.RAY_PICK_UP_TAG))
        {
            pickupObjectDict.TryAdd(other.GameObject, DistanceTo(other.GameObject));
        }

        ShowRay(pickupObjectDict.Count > 0);
    }

    protected override void OnTriggerEnd(Collider other)
    {
        pickupObjectDict.Remove(other.GameObject);
        ShowRay(pickupObjectDict.Count > 0);
    }

    protected override void OnLateUpdate()
    {
        if (raySprite is not null && rayGO is { ActiveSelf: true })
        {
            raySprite.Alpha = _rayAlpha * BeamOpacity();
        }
    }

    public void ShowRay(bool isOn)
    {
        if (rayGO is null || rayGO.ActiveSelf == isOn)
        {
            return;
        }

        rayGO.SetActive(isOn);
        var now = Host.Clock.UtcNow;
        if (now - raySwitchTime > RAY_SWITCH_SOUND_INTERVAL)
        {
            raySwitchTime = now;
            PlayViews.Sound?.PlaySoundFx(PlaySounds.RaySwitch, false);
        }
    }

    /// <summary>
    /// 1, or for the nearest object once it is nearer than half its entry distance, its distance over that half:
    /// the beam gives way as the object arrives.
    /// </summary>
    public float BeamOpacity()
    {
        GameObject? nearest = null;
        var nearestDistance = float.MaxValue;
        foreach (var (obj, _) in pickupObjectDict)
        {
            var d = DistanceTo(obj);
            if (obj.IsAlive && d < nearestDistance)
            {
                nearest = obj;
                nearestDistance = d;
            }
        }

        if (nearest is null)
        {
            return 1f;
        }

        var half = pickupObjectDict[nearest] * 0.5f;
        return half > 0f && nearestDistance < half ? nearestDistance / half : 1f;
    }

    private float DistanceTo(GameObject obj) => Vector2.Distance(obj.Transform.Position, Transform.Position);
}
