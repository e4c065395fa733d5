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

    /// <summary>The parachute opens and the pilot swings under it.</summary>
    public void Crash()
    {
        parachute?.SetActive(true);
        if (root is null)
        {
            return;
        }

        Host.Tweens.Sequence()
            .AppendInterval(0.2f)
            .Append(root.LocalRotateTo(5f, 0.4f))
            .AppendInterval(0.4f)
            .Append(root.LocalRotateTo(-5f, 1f))
            .SetLink(root.GameObject);
    }
}
