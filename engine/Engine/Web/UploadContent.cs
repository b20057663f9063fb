using System.Net;
using System.Net.Http.Headers;

namespace Tidepool.Engine.Web;

/// <summary>A request body sent in slices so upload progress can be followed.</summary>
internal sealed class UploadContent : HttpContent
{
    private const int SliceSize = 16 * 1024;
    private readonly byte[] _body;
    private readonly TransferProgress _progress;

    public UploadContent(byte[] body, string contentType, TransferProgress progress)
    {
        _body = body;
        _progress = progress;
        Headers.ContentType = MediaTypeHeaderValue.Parse(contentType);
        progress.SetToSend(body.Length);
    }

    // Transfers send on their own threads with blocking calls; this form exists for the content's other readers.
    protected override Task SerializeToStreamAsync(Stream stream, TransportContext? context)
    {
        SerializeToStream(stream, context, CancellationToken.None);
        return Task.CompletedTask;
    }

    protected override void SerializeToStream(Stream stream, TransportContext? context, CancellationToken cancellationToken)
    {
        // The client may send the body again on a fresh connection; count from zero each time.
        _progress.ResetSent();
        for (var offset = 0; offset < _body.Length; offset += SliceSize)
        {
            cancellationToken.ThrowIfCancellationRequested();
            var count = Math.Min(SliceSize, _body.Length - offset);
            stream.Write(_body, offset, count);
            _progress.AddSent(count);
        }
    }

    protected override bool TryComputeLength(out long length)
    {
        length = _body.Length;
        return true;
    }
}
