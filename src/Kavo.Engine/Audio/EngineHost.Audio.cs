using Kavo.Engine.Audio;

namespace Kavo.Engine;

public sealed partial class EngineHost
{
    private AudioSystem? _audio;

    /// <summary>The engine's sound output and players; silent until a device backend is installed.</summary>
    public AudioSystem Audio
    {
        get
        {
            if (_audio is null)
            {
                _audio = new AudioSystem(new SilentAudioBackend());
                AddSystem(_audio);
            }

            return _audio;
        }
    }
}
