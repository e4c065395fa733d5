using Kavo.Engine;
using Kavo.Game;
using Kavo.Game.Tests.Flight;

namespace Kavo.Game.Tests.Hud;

/// <summary>The booted game with its in-play display, and the player's hands: frames, taps and crashes.</summary>
public sealed class HudPlay : IDisposable
{
    private const float Frame = 1f / 60f;

    /// <summary>The booted game; <paramref name="adverts"/> false keeps the advert networks out of play.</summary>
    public HudPlay(bool adverts = true) => Session = new GameSession(adverts: adverts);

    public GameSession Session { get; }

    public EngineHost Host => Session.Host;

    public SceneJumpController Runner => Session.Runner;

    public StarshipController Ship => Runner.starshipController!;

    public InPlayDisplay Display => Host.FindObjectsOfType<InPlayDisplay>().Single();

    public void Tick(int frames)
    {
        for (var i = 0; i < frames; i++)
        {
            Host.Tick(Frame);
        }
    }

    /// <summary>A finger down and up again on the middle of an element, a frame each.</summary>
    public void Tap(Component element)
    {
        var at = element.GetComponent<RectTransform>()!.ScreenRect.Center;
        Host.Input.FeedTouch(5, TouchPhase.Began, at);
        Tick(1);
        Host.Input.FeedTouch(5, TouchPhase.Ended, at);
        Tick(1);
    }

    /// <summary>Hits until the ship breaks, then the respawn its crash animation would call.</summary>
    public void Crash()
    {
        var ship = Ship;
        ship.AddDamage(ship.hp);
        ship.Respawn();
        Tick(1);
    }

    /// <summary>Skips level after level until the current pack is complete.</summary>
    public void CompletePack()
    {
        var pack = GameManager.Instance!.CurrentLevelPackData!;
        while (ReferenceEquals(GameManager.Instance!.CurrentLevelPackData, pack))
        {
            Runner.SkipLevel(true);
            Tick(2);
        }
    }

    public void Dispose() => Session.Dispose();
}
