using System.Numerics;
using Kavo.Engine;
using Kavo.Game;

/// <summary>
/// A bird sitting in a level. When the ship comes near it takes off and swoops toward the viewer, growing sixfold,
/// then vanishes; a level restart puts a flown bird back where it took off. It never hurts the ship.
/// </summary>
public class Bird : Component
{
    public const string ANIMATION_IDLE_TRIGGER = "Idle";
    public const string ANIMATION_FLY_TRIGGER = "Fly";

    /// <summary>The bird's animations; without them the bird takes off but stays where it is.</summary>
    public Animator? animator;

    public bool isActivated;

    /// <summary>World position at take-off.</summary>
    public Vector3 startPosition;

    /// <summary>Local scale at take-off.</summary>
    public Vector3 startScale = Vector3.One;

    private Sequence? _flight;

    /// <summary>Returns a flown bird to its take-off place, shown or hidden by <paramref name="active"/>.</summary>
    public virtual void ResetToStartPositoin(bool active)
    {
        if (!isActivated)
        {
            return;
        }

        isActivated = false;
        // A restart may come while the bird is still in the air.
        _flight?.Kill();
        _flight = null;
        Transform.Position = new Vector2(startPosition.X, startPosition.Y);
        Transform.LocalScale = new Vector2(startScale.X, startScale.Y);
        Transform.LocalRotation = 0f;
        SetShapeEnabled(true);
        SetActiveItem(active);
        if (animator is not null)
        {
            ResetAnimation();
        }
    }

    /// <summary>The flight; nothing in the base.</summary>
    public virtual void StartAnimation()
    {
    }

    /// <summary>Back to sitting; nothing in the base.</summary>
    public virtual void ResetAnimation()
    {
    }

    public void Activate()
    {
        var p = Transform.Position;
        var s = Transform.LocalScale;
        startPosition = new Vector3(p, 0f);
        startScale = new Vector3(s, 1f);
        isActivated = true;
        SetShapeEnabled(false);
        if (animator is not null)
        {
            StartAnimation();
        }
    }

    public void SetActiveItem(bool active) => GameObject.SetActive(active);

    protected override void OnTriggerBegin(Collider other)
    {
        // Only the ship's body scares a bird: its ray and arrow areas are triggers reaching far beyond the hull.
        if (!isActivated && !other.IsTrigger && Topmost(other.Transform).GameObject.GetComponent<StarshipController>() is not null)
        {
            Activate();
        }
    }

    /// <summary>The swoop of the owl, toucan and vulture: up, down across the middle, then up the other way.</summary>
    protected void PlayCommonFlight(string sound)
    {
        var (x0, y0, s) = FlightStart();
        PlayFlight(
            sound,
            new FlightPhase(0.35f, new Vector2(x0, y0 + 2f), 1.5f, null),
            new FlightPhase(0.5f, new Vector2(-3f * s, y0 - 7f), 3f, 30f * s),
            new FlightPhase(0.5f, new Vector2(3f * s, y0 + 7f), 6f, -30f * s));
    }

    /// <summary>The take-off x and y and the side it is on: 1 right of the middle, -1 on it or left of it.</summary>
    protected (float X0, float Y0, float S) FlightStart() =>
        (startPosition.X, startPosition.Y, startPosition.X > 0f ? 1f : -1f);

    /// <summary>Fires "Fly", plays the sound and runs the three phases one after another, then hides the bird.</summary>
    protected void PlayFlight(string sound, FlightPhase first, FlightPhase second, FlightPhase third)
    {
        animator?.SetTrigger(ANIMATION_FLY_TRIGGER);
        PlayViews.Sound?.PlaySoundFx(sound, false);
        _flight?.Kill();
        var scale = new Vector2(startScale.X, startScale.Y);
        var flight = Host.Tweens.Sequence();
        foreach (var phase in new[] { first, second, third })
        {
            flight.Append(Transform.MoveTo(phase.Position, phase.Duration));
            flight.Join(Transform.ScaleTo(scale * phase.ScaleFactor, phase.Duration));
            if (phase.Rotation is { } rotation)
            {
                flight.Join(Transform.RotateTo(rotation, phase.Duration));
            }
        }

        _flight = flight.SetLink(GameObject).OnComplete(() => SetActiveItem(false));
    }

    private void SetShapeEnabled(bool enabled)
    {
        if (GetComponent<Collider>() is { } shape)
        {
            shape.Enabled = enabled;
        }
    }

    private static Transform Topmost(Transform t)
    {
        while (t.Parent is not null)
        {
            t = t.Parent;
        }

        return t;
    }

    /// <summary>One phase of a flight: where to, how much bigger than at take-off, and the turn (null keeps it).</summary>
    protected readonly record struct FlightPhase(float Duration, Vector2 Position, float ScaleFactor, float? Rotation);
}
