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

    protected override Task SerializeToStreamAsync(Stream stream, TransportContext? context) =>
        SerializeToStreamAsync(stream, context, CancellationToken.None);

    protected override async Task SerializeToStreamAsync(Stream stream, TransportContext? context, CancellationToken cancellationToken)
    {
        // The client may send the body again on a fresh connection; count from zero each time.
        _progress.ResetSent();
        for (var offset = 0; offset < _body.Length; offset += SliceSize)
        {
            var count = Math.Min(SliceSize, _body.Length - offset);
            await stream.WriteAsync(_body.AsMemory(offset, count), cancellationToken).ConfigureAwait(false);
            _progress.AddSent(count);
        }
    }

    protected override bool TryComputeLength(out long length)
    {
        length = _body.Length;
        return true;
    }
}
