/*
 * Turns the X server's raw button events into press and release counts that a caller polls.
 * TryOpen connects, checks for the input extension, has SelectRawButtons subscribe on the root
 * window, and hands the display and the extension's opcode to the new instance. From then on
 * events queue on that connection until Drain empties it, so each call reports only what arrived
 * since the one before. The structs mirror Xlib's native layouts, and Drain reads event memory
 * through them. The instance owns the connection until Dispose closes it.
 */
using System.Runtime.InteropServices;

namespace Loopmoji.Platform.Backends.Raylib;

/// <summary>
/// Counts the primary button's presses and releases from the X server's raw input events,
/// on a connection of its own. Raylib keeps only the button's state at each frame, so a
/// click whose press and release fall between two frames (a touchpad tap, a fast click, a
/// slow frame) never shows there; the count does. Where there is no X server with the
/// input extension (another system, a pure Wayland session) nothing is counted.
/// </summary>
internal sealed unsafe partial class X11Clicks : IDisposable
{
    private const string LibX11 = "libX11.so.6";
    private const string LibXi = "libXi.so.6";
    private const int GenericEvent = 35;
    private const int RawButtonPress = 15;
    private const int RawButtonRelease = 16;
    private const int AllMasterDevices = 1;
    private const int PrimaryButton = 1;

    /// <summary>
    /// Zero once disposed; Drain then returns (0, 0) without calling into Xlib.
    /// </summary>
    private nint display;
    /// <summary>
    /// The number the server gave the input extension; Drain matches it to tell this extension's
    /// generic events from others.
    /// </summary>
    private readonly int opcode;

    private X11Clicks(nint display, int opcode)
    {
        this.display = display;
        this.opcode = opcode;
    }

    /// <summary>The reader, or null where raw input events cannot be had.</summary>
    public static X11Clicks? TryOpen()
    {
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            return null;
        try
        {
            // A null name makes Xlib connect to the display named by DISPLAY.
            var display = XOpenDisplay(0);
            if (display == 0)
                return null;
            // On either failure no instance exists to own the connection, so it is closed here.
            if (!XQueryExtension(display, "XInputExtension", out var opcode, out _, out _) || !SelectRawButtons(display))
            {
                XCloseDisplay(display);
                return null;
            }
            // Ownership of the connection passes to the instance, whose Dispose closes it.
            return new X11Clicks(display, opcode);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            Log.Debug($"No raw X input ({e.Message}): clicks shorter than a frame are not seen");
            return null;
        }
    }

    /// <summary>Presses and releases of the primary button since the last call.</summary>
    public (int Presses, int Releases) Drain()
    {
        var presses = 0;
        var releases = 0;
        var buffer = stackalloc byte[XEventSize];
        // XNextEvent blocks on an empty queue, so XPending has to report an event before each call
        // or the frame would stall.
        while (display != 0 && XPending(display) > 0)
        {
            XNextEvent(display, buffer);
            var cookie = (GenericEventCookie*)buffer;
            // The type is tested first because only generic events carry an extension and evtype.
            // XGetEventData then fetches the payload; when it returns false there is nothing to
            // free, so skipping is enough.
            if (cookie->header.type != GenericEvent || cookie->header.extension != opcode || !XGetEventData(display, cookie))
                continue;
            var raw = (RawEvent*)cookie->data;
            // For button events detail holds the button number.
            if (raw->detail == PrimaryButton)
            {
                if (cookie->header.evtype == RawButtonPress)
                    presses++;
                else if (cookie->header.evtype == RawButtonRelease)
                    releases++;
            }
            // Each successful XGetEventData needs this call, whichever button it was, or the
            // payload leaks.
            XFreeEventData(display, cookie);
        }
        return (presses, releases);
    }

    public void Dispose()
    {
        // Makes a second Dispose harmless.
        if (display == 0)
            return;
        XCloseDisplay(display);
        display = 0;
    }

    /// <summary>
    /// Asks for raw presses and releases; true only if the server accepts version 2 of the
    /// extension and the selection succeeds.
    /// </summary>
    private static bool SelectRawButtons(nint display)
    {
        var major = 2;
        var minor = 0;
        // Zero is Xlib's success status here, as it is for XISelectEvents below.
        if (XIQueryVersion(display, ref major, ref minor) != 0)
            return false;
        // One bit per event type, at byte type / 8, bit type % 8: press 15 is bit 7 of byte 1,
        // release 16 is bit 0 of byte 2. Types up to 16 therefore need three bytes, and stack
        // memory is not sure to start zeroed, so all three are set.
        var bits = stackalloc byte[3];
        bits[0] = 0;
        bits[1] = 1 << (RawButtonPress & 7);
        bits[2] = 1 << (RawButtonRelease & 7);
        var mask = new EventMask { deviceid = AllMasterDevices, mask_len = 3, mask = bits };
        // Raw events are delivered only to root windows. The flush sends the request now instead
        // of leaving it in the output buffer.
        return XISelectEvents(display, XDefaultRootWindow(display), &mask, 1) == 0 && XFlush(display) != 0;
    }

    /// <summary>
    /// Xlib pads its event union to 24 longs and XNextEvent writes a whole union, so a smaller
    /// buffer would be overrun. With 8-byte longs that is 192 bytes.
    /// </summary>
    private const int XEventSize = 24 * sizeof(long);

    // The fields every generic event starts with.
    [StructLayout(LayoutKind.Sequential)]
    private struct GenericHeader
    {
        public int type;
        public nuint serial;
        public int send_event;
        public nint display;
        public int extension;
        public int evtype;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct GenericEventCookie
    {
        public GenericHeader header;
        public uint cookie;
        public void* data;
    }

    /// <summary>
    /// Only the leading fields of the native event; it is read through a pointer to Xlib's memory,
    /// so the tail can be left out, but the order and sizes of these must match.
    /// </summary>
    [StructLayout(LayoutKind.Sequential)]
    private struct RawEvent
    {
        public GenericHeader header;
        public nuint time;
        public int deviceid;
        public int sourceid;
        public int detail;
        public int flags;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct EventMask
    {
        public int deviceid;
        public int mask_len;
        public byte* mask;
    }

    [LibraryImport(LibX11)]
    private static partial nint XOpenDisplay(nint name);

    [LibraryImport(LibX11)]
    private static partial int XCloseDisplay(nint display);

    [LibraryImport(LibX11, StringMarshalling = StringMarshalling.Utf8)]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool XQueryExtension(nint display, string name, out int opcode, out int firstEvent, out int firstError);

    [LibraryImport(LibX11)]
    private static partial nuint XDefaultRootWindow(nint display);

    [LibraryImport(LibX11)]
    private static partial int XPending(nint display);

    [LibraryImport(LibX11)]
    private static partial int XNextEvent(nint display, byte* xevent);

    [LibraryImport(LibX11)]
    private static partial int XFlush(nint display);

    [LibraryImport(LibX11)]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool XGetEventData(nint display, GenericEventCookie* cookie);

    [LibraryImport(LibX11)]
    private static partial void XFreeEventData(nint display, GenericEventCookie* cookie);

    [LibraryImport(LibXi)]
    private static partial int XIQueryVersion(nint display, ref int major, ref int minor);

    [LibraryImport(LibXi)]
    private static partial int XISelectEvents(nint display, nuint window, EventMask* masks, int count);
}
