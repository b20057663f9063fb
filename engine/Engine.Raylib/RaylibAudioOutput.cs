using Raylib_cs;
using Tidepool.Engine.Audio;
using Rl = Raylib_cs.Raylib;

namespace Tidepool.Engine.Raylib;

/// <summary>
/// Feeds the mix to the sound card. The frame loop hands over each frame's mix; it waits in a queue of at most a
/// quarter second (older sound is dropped when the game outruns the card) until the stream asks for its next buffer,
/// and a buffer the queue cannot fill is padded with silence.
/// </summary>
internal sealed unsafe class RaylibAudioOutput : IAudioOutput
{
    private const int BufferFrames = 1024;

    private readonly AudioStream _stream;
    private readonly float[] _queue;
    private readonly float[] _buffer = new float[BufferFrames * 2];
    private int _queueStart;
    private int _queued;

    private RaylibAudioOutput(AudioStream stream, int sampleRate)
    {
        _stream = stream;
        _queue = new float[sampleRate / 4 * 2];
    }

    public static RaylibAudioOutput? Open(int sampleRate, DebugLog log)
    {
        Rl.InitAudioDevice();
        if (!Rl.IsAudioDeviceReady())
        {
            log.Info("No sound device: the sound is mixed but not played");
            return null;
        }
        Rl.SetAudioStreamBufferSizeDefault(BufferFrames);
        var stream = Rl.LoadAudioStream((uint)sampleRate, 32, 2);
        Rl.PlayAudioStream(stream);
        return new RaylibAudioOutput(stream, sampleRate);
    }

    public void Write(ReadOnlySpan<float> stereoFrames)
    {
        foreach (var sample in stereoFrames)
        {
            if (_queued == _queue.Length)
            {
                _queueStart = (_queueStart + 1) % _queue.Length;
                _queued--;
            }
            _queue[(_queueStart + _queued) % _queue.Length] = sample;
            _queued++;
        }
        while (Rl.IsAudioStreamProcessed(_stream))
        {
            var take = Math.Min(_queued, _buffer.Length);
            for (var i = 0; i < take; i++)
            {
                _buffer[i] = _queue[(_queueStart + i) % _queue.Length];
            }
            Array.Clear(_buffer, take, _buffer.Length - take);
            _queueStart = (_queueStart + take) % _queue.Length;
            _queued -= take;
            fixed (float* data = _buffer)
            {
                Rl.UpdateAudioStream(_stream, data, BufferFrames);
            }
        }
    }

    public void Dispose()
    {
        Rl.UnloadAudioStream(_stream);
        Rl.CloseAudioDevice();
    }
}
