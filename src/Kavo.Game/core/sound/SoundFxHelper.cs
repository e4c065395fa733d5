using Kavo.Engine;
using Kavo.Engine.Audio;

namespace Kavo.Core;

/// <summary>
/// A placed effect on a scene object, played by the object's animations through <see cref="PlaySoundFx"/> at the
/// position of the object's topmost ancestor. An audio player of its own follows the effects' mute.
/// </summary>
public sealed class SoundFxHelper : Component
{
    public ESoundFxType soundFxType;

    public AudioPlayer? audioSource;

    private SoundController? _subscribed;

    /// <summary>Plays <see cref="soundFxType"/> where the object's topmost ancestor stands; nothing for <see cref="ESoundFxType.None"/>.</summary>
    public void PlaySoundFx()
    {
        if (soundFxType == ESoundFxType.None)
        {
            return;
        }

        var top = Transform;
        while (top.Parent is { } parent)
        {
            top = parent;
        }

        SoundController.Instance?.PlaySoundFxInPosition(soundFxType, top.Position);
    }

    protected override void OnStart()
    {
        audioSource = GetComponent<AudioPlayer>();
        if (audioSource is null)
        {
            return;
        }

        audioSource.Volume = SoundController.volumeSound;
        _subscribed = SoundController.Instance;
        if (_subscribed is not null)
        {
            _subscribed.OnSetSoundMute += SetMute;
        }
    }

    protected override void OnDestroyed()
    {
        if (_subscribed is not null)
        {
            _subscribed.OnSetSoundMute -= SetMute;
            _subscribed = null;
        }
    }

    private void SetMute(bool mute)
    {
        if (audioSource is { IsAlive: true } player)
        {
            player.Mute = mute;
        }
    }
}
