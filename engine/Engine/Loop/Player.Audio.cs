using Tidepool.Engine.Audio;

namespace Tidepool.Engine;

public sealed partial class Player
{
    private AudioSystem? _audio;

    /// <summary>The software mixer and its output; made on first use, or at the first frame when the mix goes to a file.</summary>
    public AudioSystem Audio => _audio ??= new(this);

    private void MixAudio()
    {
        if (_audio is not null || Setup.AudioOutputFile is not null)
        {
            Audio.Mix();
        }
    }
}
