/*
 * Reads a private Xlib event queue through native calls. TryOpen connects, selects the raw button
 * events and yields a reader; after that Drain is the one method that empties the queue. While
 * emptying it, Drain also notes an unmap of this process's window, and OwnWindowFocused reports
 * that note once as lost focus, so a minimise shows only if Drain ran first. OwnWindowFocused in
 * turn finds the window whose unmaps Drain looks for. Dispose closes the connection, after which
 * both methods give neutral answers.
 */
using System.Runtime.InteropServices;

namespace Loopmoji.Platform.Backends.Raylib;

/// <summary>
/// What raylib does not tell of the window, asked of the X server on a connection of its
/// own. The primary button's presses, from the raw input events: raylib keeps only the
/// button's state at each frame, so a click whose press and release fall between two
/// frames (a touchpad tap, a fast click, a slow frame) never shows there. And whether this
/// process's window has the keyboard focus or was minimised since the last frame, which
/// raylib reports as focused all along under X. Where there is no X server with the input
/// extension (another system, a pure Wayland session) there is no reader.
/// </summary>
internal sealed unsafe partial class X11Input : IDisposable
{
    private const string LibX11 = "libX11.so.6";
    private const string LibXi = "libXi.so.6";
    private const int GenericEvent = 35;
    private const int RawButtonPress = 15;
    private const int RawButtonRelease = 16;
    private const int AllMasterDevices = 1;
    private const int PrimaryButton = 1;

    /// <summary>
    /// Zero once disposed; Drain then returns no clicks and OwnWindowFocused returns true, without
    /// calling Xlib.
    /// </summary>
    private nint display;
    private readonly int opcode;
    private readonly nint pidAtom;
    private const int UnmapNotify = 18;
    private const nint StructureNotifyMask = 1 << 17;

    /// <summary>
    /// The focus window last examined and the answer found for it, so that an unchanged focus costs
    /// one query and no walk up the window tree.
    /// </summary>
    private nuint lastFocus;
    private bool lastFocusOurs = true;
    /// <summary>
    /// Zero until a focused window proves to be this process's; set once and then kept.
    /// </summary>
    private nuint ownWindow;
    private bool hiddenSinceAsked;

    private X11Input(nint display, int opcode)
    {
        this.display = display;
        this.opcode = opcode;
        pidAtom = XInternAtom(display, "_NET_WM_PID", onlyIfExists: false);
    }

    /// <summary>The reader, or null where raw input events cannot be had.</summary>
    public static X11Input? TryOpen()
    {
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            return null;
        try
        {
            var display = XOpenDisplay(0);
            if (display == 0)
                return null;
            // The order matters: buttons are selected only if the server has the extension. Either
            // failure closes the connection here, since no reader will exist to own it.
            if (!XQueryExtension(display, "XInputExtension", out var opcode, out _, out _) || !SelectRawButtons(display))
            {
                XCloseDisplay(display);
                return null;
            }
            return new X11Input(display, opcode);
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
        // or the frame would hang.
        while (display != 0 && XPending(display) > 0)
        {
            XNextEvent(display, buffer);
            // Minimised (unmapped) and restored between two frames: the frames stand still meanwhile on some drivers.
            if (*(int*)buffer == UnmapNotify && ((UnmapEvent*)buffer)->window == ownWindow)
                hiddenSinceAsked = true;
            // The same bytes are read through a different layout according to the event type,
            // which is the first int of every X event.
            var cookie = (GenericEventCookie*)buffer;
            // The event's details arrive separately: data is valid only after XGetEventData
            // succeeds, and must then be released with XFreeEventData. The short-circuit keeps
            // that call to events of this extension.
            if (cookie->header.type != GenericEvent || cookie->header.extension != opcode || !XGetEventData(display, cookie))
                continue;
            var raw = (RawEvent*)cookie->data;
            if (raw->detail == PrimaryButton)
            {
                if (cookie->header.evtype == RawButtonPress)
                    presses++;
                else if (cookie->header.evtype == RawButtonRelease)
                    releases++;
            }
            XFreeEventData(display, cookie);
        }
        return (presses, releases);
    }

    /// <summary>Whether the window with the keyboard focus (or the top-level one holding it) is this process's.</summary>
    public bool OwnWindowFocused()
    {
        if (display == 0)
            return true;
        // Spending the note makes a minimise and restore between two calls show as exactly one
        // unfocused answer; the next call asks the server again.
        if (hiddenSinceAsked)
        {
            hiddenSinceAsked = false;
            return false;
        }
        XGetInputFocus(display, out var focus, out _);
        if (focus == lastFocus)
            return lastFocusOurs;
        lastFocus = focus;
        // X uses 0 for no focus and 1 for focus that follows the pointer; neither is a real
        // window, so neither may be queried.
        lastFocusOurs = focus > 1 && OwnedByThisProcess(focus);
        if (lastFocusOurs && ownWindow == 0)
        {
            ownWindow = focus;
            // Event masks are kept per client, so selecting on this connection leaves the events
            // raylib asked for untouched. Unmap events arrive only from here on.
            XSelectInput(display, ownWindow, StructureNotifyMask);
        }
        return lastFocusOurs;
    }

    private bool OwnedByThisProcess(nuint window)
    {
        var root = XDefaultRootWindow(display);
        // Focus may sit on a child window that carries no process id, so the walk climbs parent by
        // parent. The first id found decides; reaching the root without one counts as not ours.
        for (var w = window; w != 0 && w != root;)
        {
            if (WindowPid(w) is { } pid)
                return pid == Environment.ProcessId;
            // Only the parent is wanted, but Xlib also allocates the list of children, which has
            // to be freed at each step.
            if (XQueryTree(display, w, out _, out var parent, out var children, out _) == 0)
                return false;
            if (children != 0)
                XFree(children);
            w = parent;
        }
        return false;
    }

    private int? WindowPid(nuint window)
    {
        const int Cardinal = 6;
        // Asks for one item from offset 0 and leaves the property in place. A non-zero result
        // means the request failed.
        if (XGetWindowProperty(display, window, pidAtom, 0, 1, deleteProperty: false, Cardinal, out _, out var format, out var items, out _, out var data) != 0)
            return null;
        try
        {
            // Xlib hands back format 32 items as C longs, 8 bytes each on 64-bit Linux, hence the
            // nuint read before narrowing to int. A missing property fails the format test and
            // gives null.
            return format == 32 && items == 1 && data != 0 ? (int)*(nuint*)data : null;
        }
        finally
        {
            if (data != 0)
                XFree(data);
        }
    }

    public void Dispose()
    {
        if (display == 0)
            return;
        // Clearing the handle afterwards makes a second Dispose harmless.
        XCloseDisplay(display);
        display = 0;
    }

    private static bool SelectRawButtons(nint display)
    {
        // The client has to announce the version it speaks, here 2.0, before it uses the
        // extension's requests.
        var major = 2;
        var minor = 0;
        if (XIQueryVersion(display, ref major, ref minor) != 0)
            return false;
        // One bit per event type: byte is type / 8, bit is type % 8. Press 15 falls in byte 1, bit
        // 7 (128); release 16 in byte 2, bit 0 (1). Three bytes therefore cover types 0 to 23.
        var bits = stackalloc byte[3];
        bits[0] = 0;
        bits[1] = 1 << (RawButtonPress & 7);
        bits[2] = 1 << (RawButtonRelease & 7);
        var mask = new EventMask { deviceid = AllMasterDevices, mask_len = 3, mask = bits };
        // Raw events are delivered on the root window, whichever window the pointer is over.
        return XISelectEvents(display, XDefaultRootWindow(display), &mask, 1) == 0 && XFlush(display) != 0;
    }

    /// <summary>
    /// Xlib's event union is padded to 24 longs, 192 bytes on 64-bit; a smaller buffer would let
    /// XNextEvent write past its end.
    /// </summary>
    private const int XEventSize = 24 * sizeof(long);

    // The fields every generic event starts with.
    [StructLayout(LayoutKind.Sequential)]
    private struct GenericHeader
    {
        public int type;
        /// <summary>
        /// nuint stands for C's unsigned long and sequential layout adds the same padding as C, so
        /// field order and types must match Xlib's.
        /// </summary>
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
    /// Covers only the leading fields of Xlib's structure, which is enough because it is read in
    /// place through a pointer and never allocated here.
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
    private struct UnmapEvent
    {
        public int type;
        public nuint serial;
        public int send_event;
        public nint display;
        public nuint eventWindow;
        public nuint window;
        public int from_configure;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct EventMask
    {
        public int deviceid;
        public int mask_len;
        public byte* mask;
    }

    /// <summary>
    /// A name of 0 makes Xlib take the display from the DISPLAY variable.
    /// </summary>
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

    [LibraryImport(LibX11, StringMarshalling = StringMarshalling.Utf8)]
    private static partial nint XInternAtom(nint display, string name, [MarshalAs(UnmanagedType.Bool)] bool onlyIfExists);

    [LibraryImport(LibX11)]
    private static partial int XSelectInput(nint display, nuint window, nint mask);

    [LibraryImport(LibX11)]
    private static partial int XGetInputFocus(nint display, out nuint focus, out int revertTo);

    [LibraryImport(LibX11)]
    private static partial int XQueryTree(nint display, nuint window, out nuint root, out nuint parent, out nint children, out uint count);

    [LibraryImport(LibX11)]
    private static partial int XGetWindowProperty(nint display, nuint window, nint property, nint offset, nint length,
        [MarshalAs(UnmanagedType.Bool)] bool deleteProperty, nint type, out nint actualType, out int format, out nuint items, out nuint bytesAfter, out nint data);

    [LibraryImport(LibX11)]
    private static partial int XFree(nint data);

    [LibraryImport(LibXi)]
    private static partial int XIQueryVersion(nint display, ref int major, ref int minor);

    [LibraryImport(LibXi)]
    private static partial int XISelectEvents(nint display, nuint window, EventMask* masks, int count);
}
