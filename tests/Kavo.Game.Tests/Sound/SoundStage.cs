/*
 * Derived sound tests start from a controller built on the test host, over a live record with
 * music, sound and vibration switched on. The constructor puts that record in place first, then
 * builds the controller, subscribes to its mute events, hands over the test clips and runs one
 * frame. Tests then move time with Frame or Run and read the event lists and Output.
 */
using Kavo.Core;
using Kavo.Engine;
using Kavo.Engine.Audio;
using Kavo.Game;
using Kavo.Game.Tests.Support;

namespace Kavo.Game.Tests.Sound;

/// <summary>A sound controller with short test clips on the silent, recording output, and a window count to set.</summary>
public abstract class SoundStage : GameTestBase
{
    protected SoundStage()
    {
        Data = new GameData { settingsMusic = true, settingsSound = true, settingsVibration = true };
        UseLoadedRecord(Data);
        Controller = SoundController.Build(Host);
        Controller.OnSetMusicMute += m => MusicEvents.Add(m);
        Controller.OnSetSoundMute += m => SoundEvents.Add(m);
        GameSoundBank.For(Host).Use(TestSounds.Table());
        Frame();
    }

    protected GameData Data { get; }

    protected SoundController Controller { get; }

    protected AudioPlayer Music => Controller.musicAudioSource!;

    protected int WindowsOpen
    {
        get => UIManager.Require().canvasSorting;
        set => UIManager.Require().canvasSorting = value;
    }

    protected List<bool> MusicEvents { get; } = new();

    protected List<bool> SoundEvents { get; } = new();

    protected SilentAudioBackend Output => (SilentAudioBackend)Host.Audio.Backend;

    protected IEnumerable<AudioPlayer> AllEffectPlayers => Controller.soundFxPool.Concat(Controller.sound3DFxPool).Select(i => i.audioSource);

    protected void Frame(float seconds = 1f / 60f) => Host.Tick(seconds);

    protected void Run(double seconds)
    {
        // The tolerance keeps rounding in the summed steps from adding a frame: Run(0.5) gives 30
        // frames, not 31.
        for (var t = 0.0; t < seconds - 1e-9; t += 1.0 / 60)
        {
            Frame();
        }
    }
}
