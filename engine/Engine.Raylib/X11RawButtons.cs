using System.Runtime.InteropServices;

namespace Tidepool.Engine.Raylib;

/// <summary>
/// Mouse button presses and releases read one by one from the X server's input extension, on a connection of our
/// own. Raylib reports only whether a button is down at each frame, so a press and release between two frames
/// (a quick click, a trackpad tap) would never show; these events keep both, in order. Raw events come from
/// the whole screen, so the back end takes a press only while the pointer is over its window.
/// </summary>
internal sealed partial class X11RawButtons : IDisposable
{
    private const string XLib = "libX11.so.6";
    private const string XiLib = "libXi.so.6";
    private const int GenericEvent = 35;
    private const int RawButtonPress = 15;
    private const int RawButtonRelease = 16;
    private const int AllMasterDevices = 1;
    private const int EventMaskBytes = 4;
    // Offsets in the event cookie and the raw event, for 64-bit Xlib.
    private const int CookieExtensionOffset = 32;
    private const int CookieEventTypeOffset = 36;
    private const int CookieDataOffset = 48;
    private const int RawEventDetailOffset = 56;
    private const int XEventSize = 192;

    private readonly nint _display;
    private readonly int _opcode;
    private readonly nint _event = Marshal.AllocHGlobal(XEventSize);
    private bool _disposed;

    private X11RawButtons(nint display, int opcode)
    {
        _display = display;
        _opcode = opcode;
    }

    /// <summary>Listens on the display DISPLAY names; null where X or its input extension 2.2 is not there.</summary>
    public static X11RawButtons? Open()
    {
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            return null;
        }
        try
        {
            var display = XOpenDisplay(0);
            if (display == 0)
            {
                return null;
            }
            if (XQueryExtension(display, "XInputExtension", out var opcode, out _, out _) == 0 || !SelectRawButtons(display))
            {
                _ = XCloseDisplay(display);
                return null;
            }
            return new X11RawButtons(display, opcode);
        }
        catch (DllNotFoundException)
        {
            return null;
        }
        catch (EntryPointNotFoundException)
        {
            return null;
        }
    }

    /// <summary>Adds the button events that arrived since the last call to <paramref name="events"/>, in order; X numbers buttons from 1 (left), 2 (middle), 3 (right).</summary>
    public void Drain(List<(int XButton, bool Down)> events)
    {
        while (XPending(_display) > 0)
        {
            _ = XNextEvent(_display, _event);
            if (Marshal.ReadInt32(_event) != GenericEvent || Marshal.ReadInt32(_event, CookieExtensionOffset) != _opcode || XGetEventData(_display, _event) == 0)
            {
                continue;
            }
            var type = Marshal.ReadInt32(_event, CookieEventTypeOffset);
            var data = Marshal.ReadIntPtr(_event, CookieDataOffset);
            if (type is RawButtonPress or RawButtonRelease && data != 0)
            {
                events.Add((Marshal.ReadInt32(data, RawEventDetailOffset), type == RawButtonPress));
            }
            XFreeEventData(_display, _event);
        }
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }
        _disposed = true;
        _ = XCloseDisplay(_display);
        Marshal.FreeHGlobal(_event);
    }

    private static unsafe bool SelectRawButtons(nint display)
    {
        int major = 2, minor = 2;
        if (XIQueryVersion(display, ref major, ref minor) != 0)
        {
            return false;
        }
        var bits = stackalloc byte[EventMaskBytes];
        new Span<byte>(bits, EventMaskBytes).Clear();
        bits[RawButtonPress >> 3] |= (byte)(1 << (RawButtonPress & 7));
        bits[RawButtonRelease >> 3] |= (byte)(1 << (RawButtonRelease & 7));
        var mask = new EventMask { DeviceId = AllMasterDevices, MaskLength = EventMaskBytes, Mask = bits };
        if (XISelectEvents(display, XDefaultRootWindow(display), &mask, 1) != 0)
        {
            return false;
        }
        _ = XFlush(display);
        return true;
    }

    [StructLayout(LayoutKind.Sequential)]
    private unsafe struct EventMask
    {
        public int DeviceId;
        public int MaskLength;
        public byte* Mask;
    }

    [LibraryImport(XLib)]
    private static partial nint XOpenDisplay(nint displayName);

    [LibraryImport(XLib)]
    private static partial int XCloseDisplay(nint display);

    [LibraryImport(XLib, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int XQueryExtension(nint display, string name, out int majorOpcode, out int firstEvent, out int firstError);

    [LibraryImport(XLib)]
    private static partial nint XDefaultRootWindow(nint display);

    [LibraryImport(XLib)]
    private static partial int XFlush(nint display);

    [LibraryImport(XLib)]
    private static partial int XPending(nint display);

    [LibraryImport(XLib)]
    private static partial int XNextEvent(nint display, nint eventReturn);

    [LibraryImport(XLib)]
    private static partial int XGetEventData(nint display, nint cookie);

    [LibraryImport(XLib)]
    private static partial void XFreeEventData(nint display, nint cookie);

    [LibraryImport(XiLib)]
    private static partial int XIQueryVersion(nint display, ref int major, ref int minor);

    [LibraryImport(XiLib)]
    private static unsafe partial int XISelectEvents(nint display, nint window, EventMask* masks, int count);
}
