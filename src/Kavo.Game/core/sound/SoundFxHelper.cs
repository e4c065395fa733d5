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

        _subscribed = SoundController.Instance;
        audioSource.Volume = _subscribed?.VolumeSound ?? SoundController.volumeSound;
        if (_subscribed is not null)
        {
            _subscribed.OnSetSoundMute += SetMute;
            _subscribed.OnSetSoundVolume += SetVolume;
        }
    }

    protected override void OnDestroyed()
    {
        if (_subscribed is not null)
        {
            _subscribed.OnSetSoundMute -= SetMute;
            _subscribed.OnSetSoundVolume -= SetVolume;
            _subscribed = null;
        }
    }

    private void SetVolume(float volume)
    {
        if (audioSource is not null)
        {
            audioSource.Volume = volume;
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
