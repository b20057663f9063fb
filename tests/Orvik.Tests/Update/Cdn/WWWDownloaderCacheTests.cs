/*
 * Checks that the downloader keeps a copy of each text or picture it fetched and answers from it
 * when the servers fail. The tests first download successfully, then set faults on the servers and
 * ask again, so their steps build on each other. Fetch and FetchPicture turn the callback into a
 * return value by running frames until it has been called.
 */
using Orvik;
using Tidepool.DevServer.Content;
using Tidepool.Engine.Render;

namespace Tidepool.Orvik.Tests.Update.Cdn;

public sealed class WWWDownloaderCacheTests
{
    [Fact]
    public void A_text_falls_back_to_the_copy_of_the_last_successful_download()
    {
        using var device = ContentTestDevice.Start(servers: 2);
        var downloader = device.AddPatientDownloader();
        downloader.m_tryCount = 1;
        // The copy lies directly in the data folder: the "lists" part of the requested name is
        // dropped.
        var copyPath = Path.Combine(device.PersistentDataPath, "serverlist.txt");

        // Nothing is served and no copy exists yet, so the answer is empty and the failure must
        // not create a copy.
        Assert.Equal("", Fetch(device, downloader, "lists/serverlist.txt"));
        Assert.False(File.Exists(copyPath));

        device.WriteContent("lists/serverlist.txt", "s1;s2");
        Assert.Equal("s1;s2", Fetch(device, downloader, "lists/serverlist.txt"));
        Assert.Equal("s1;s2", File.ReadAllText(copyPath));

        foreach (var server in device.Servers)
        {
            server.SetFault(ContentFault.ServerError);
        }
        Assert.Equal("s1;s2", Fetch(device, downloader, "lists/serverlist.txt"));
        // Only the file-name part counts: another folder's file of the same name shares the copy.
        Assert.Equal("s1;s2", Fetch(device, downloader, "other/serverlist.json"));

        device.Servers[0].ClearFaults();
        // An empty file is still a successful download. It replaces the old copy, where a failure
        // would have answered "s1;s2" from it.
        device.WriteContent("lists/serverlist.txt", "");
        Assert.Equal("", Fetch(device, downloader, "lists/serverlist.txt"));
        Assert.Equal("", File.ReadAllText(copyPath));
    }

    [Fact]
    public void A_picture_falls_back_to_its_copy_decoded_afresh()
    {
        using var device = ContentTestDevice.Start(servers: 1);
        var downloader = device.AddPatientDownloader();
        downloader.m_tryCount = 1;
        var picture = TwoByTwoBitmap();
        device.WriteContent("art/banner.bmp", picture);

        var fetched = FetchPicture(device, downloader, "art/banner.bmp");
        Assert.NotNull(fetched);
        // The copy holds the served bytes unchanged, although its name ends in .jpg whatever the
        // extension of the source.
        Assert.Equal(picture, File.ReadAllBytes(Path.Combine(device.PersistentDataPath, "banner.jpg")));

        device.Servers[0].SetFault(ContentFault.NotFound);
        var fromCopy = FetchPicture(device, downloader, "art/banner.bmp");
        Assert.NotNull(fromCopy);
        // A new texture with equal pixels shows that the copy was decoded from disk and the
        // earlier object was not handed out again.
        Assert.NotSame(fetched, fromCopy);
        Assert.Equal((2, 2), (fromCopy.Width, fromCopy.Height));
        Assert.Equal(fetched.Pixels, fromCopy.Pixels);

        // A picture with neither a served file nor a copy under its name is answered with null.
        Assert.Null(FetchPicture(device, downloader, "art/missing.bmp"));
    }

    /// <summary>
    /// Null can stand for "not answered yet" because a failed text download answers an empty
    /// string.
    /// </summary>
    private static string Fetch(ContentTestDevice device, WWWDownloader downloader, string name)
    {
        string? answer = null;
        downloader.DownloadAndCacheText(name, text => answer = text);
        Assert.True(device.RunUntil(() => answer is not null));
        return answer!;
    }

    private static Texture? FetchPicture(ContentTestDevice device, WWWDownloader downloader, string name)
    {
        // Null is a real answer for a picture, so a separate flag has to record that the callback
        // ran.
        var answered = false;
        Texture? answer = null;
        downloader.DownloadAndCacheTexture(name, picture => (answer, answered) = (picture, true));
        Assert.True(device.RunUntil(() => answered));
        return answer;
    }

    // A 2 × 2 picture of four colours as a 24-bit bitmap file.
    private static byte[] TwoByTwoBitmap()
    {
        using var bytes = new MemoryStream();
        using var writer = new BinaryWriter(bytes);
        const int rowSize = 8; // 2 pixels of 3 bytes, padded to 4-byte rows
        // Must equal the number of bytes written before the pixel rows, 14 + 40; a header field
        // added or dropped would shift the picture.
        const int pixelOffset = 54;
        writer.Write((byte)'B');
        writer.Write((byte)'M');
        // The size of the whole file: 54 + 2 * 8 is 70 bytes.
        writer.Write(pixelOffset + (2 * rowSize));
        writer.Write(0);
        writer.Write(pixelOffset);
        writer.Write(40);
        writer.Write(2);
        writer.Write(2);
        writer.Write((short)1);
        writer.Write((short)24);
        writer.Write(0);
        writer.Write(2 * rowSize);
        writer.Write(2835);
        writer.Write(2835);
        writer.Write(0);
        writer.Write(0);
        writer.Write(new byte[] { 0, 0, 255, 0, 255, 0, 0, 0 });
        writer.Write(new byte[] { 255, 0, 0, 255, 255, 255, 0, 0 });
        writer.Flush();
        return bytes.ToArray();
    }
}
