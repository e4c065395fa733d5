using System.Collections;
using Kavo.Engine;

namespace Kavo.Game;

/// <summary>The alien pilot in the cockpit; when the ship crashes it bails out and swings under its parachute.</summary>
public sealed class AlienController : Component
{
    public Transform? root;

    public GameObject? parachute;

    public GameObject? alienBody;

    public GameObject? alienHead;

    protected override void OnStart()
    {
        parachute?.SetActive(false);
        alienBody?.SetActive(true);
        alienHead?.SetActive(true);
    }

    public void Crash()
    {
        parachute?.SetActive(true);
        if (root is not null)
        {
            StartRoutine(Swing(root));
        }
    }

    private IEnumerator Swing(Transform swinging)
    {
        yield return new WaitSeconds(0.2f);
        yield return RotateTo(swinging, 5f, 0.4f);
        yield return new WaitSeconds(0.4f);
        yield return RotateTo(swinging, -5f, 1f);
    }

    /// <summary>Turns the shortest way to a local angle with the game's ease-out, ending exactly on it.</summary>
    private IEnumerator RotateTo(Transform t, float degrees, float duration)
    {
        var start = t.LocalRotation;
        var delta = MathUtil.DeltaAngle(start, degrees);
        var elapsed = 0f;
        while (elapsed < duration)
        {
            yield return null;
            if (!t.GameObject.IsAlive)
            {
                yield break;
            }

            elapsed += Time.DeltaTime;
            var k = MathUtil.Clamp01(elapsed / duration);
            t.LocalRotation = start + delta * (1f - (1f - k) * (1f - k));
        }

        t.LocalRotation = degrees;
    }
}
