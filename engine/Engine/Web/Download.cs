using Tidepool.Engine.Render;
using Tidepool.Engine.Routines;

namespace Tidepool.Engine.Web;

/// <summary>
/// The older download object: a GET that starts when created and offers the body as text,
/// bytes or a decoded picture.
/// </summary>
public sealed class Download : IWaitObject, IDisposable
{
    private readonly WebRequest _request;
    private Texture? _picture;
    private string? _pictureError;
    private bool _pictureDecoded;

    internal Download(WebRequest request)
    {
        _request = request;
    }

    public string Url => _request.Url;
    public bool IsDone => _request.IsDone;
    public bool KeepWaiting => !IsDone;

    /// <summary>Blocks the calling thread, asleep, until the download is done or the time-out passed; true when done.</summary>
    public bool WaitForDone(TimeSpan timeout) => _request.WaitForDone(timeout);
    public float Progress => _request.DownloadProgress;

    /// <summary>Null on success; otherwise the same texts as <see cref="WebRequest.Error"/>.</summary>
    public string? Error => _request.Error;
    public long ResponseCode => _request.ResponseCode;
    public string Text => _request.Text;
    public byte[] Bytes => _request.Data;
    public int BytesDownloaded => (int)Math.Min(_request.DownloadedBytes, int.MaxValue);

    /// <summary>The body decoded as a picture on first use after the download is done; null when it is not one.</summary>
    public Texture? Picture
    {
        get
        {
            DecodePicture();
            return _picture;
        }
    }

    /// <summary>Why <see cref="Picture"/> is null once the download is done; null when it decoded.</summary>
    public string? PictureError
    {
        get
        {
            DecodePicture();
            return _pictureError;
        }
    }

    public void Dispose() => _request.Dispose();

    private void DecodePicture()
    {
        if (_pictureDecoded || !IsDone)
        {
            return;
        }
        _pictureDecoded = true;
        try
        {
            _picture = Texture.Decode(Url, Bytes);
        }
        catch (InvalidDataException error)
        {
            _pictureError = error.Message;
        }
    }
}
