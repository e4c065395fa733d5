using Kavo.Engine.Audio;
using Microsoft.Xna.Framework.Audio;

namespace Kavo.Engine.Desktop.Audio;

/// <summary>
/// Picks the sound output at start-up: the device when one can be opened, otherwise the silent backend,
/// so a machine without sound runs the game exactly the same. Install the result with
/// <c>host.Audio.UseBackend(AudioBackendFactory.Create())</c>.
/// </summary>
public static class AudioBackendFactory
{
    public const string NoDeviceMessage = "No audio device found; the game runs without sound.";

    private static readonly object Gate = new();
    private static bool? _deviceReady;

    /// <summary>True once a device was opened; null before the first attempt.</summary>
    public static bool? DeviceReady
    {
        get
        {
            lock (Gate)
            {
                return _deviceReady;
            }
        }
    }

    public static IAudioBackend Create() => TryOpenDevice() ? new MonoGameAudioBackend() : new SilentAudioBackend();

    /// <summary>Opens the sound device once per process; later calls give the first answer without retrying or logging.</summary>
    internal static bool TryOpenDevice()
    {
        lock (Gate)
        {
            if (_deviceReady is { } known)
            {
                return known;
            }

            try
            {
                AlsaErrorOutput.Silence();
                SoundEffect.Initialize();
                _deviceReady = true;
            }
            catch (Exception e)
            {
                // NoAudioHardwareException in the usual case; a missing native library or driver fault means the same here.
                _deviceReady = false;
                Log.Warning(NoDeviceMessage);
                Log.Info($"Audio start-up: {e.GetType().Name}: {e.Message}");
            }

            return _deviceReady.Value;
        }
    }
}
