using System.Runtime.InteropServices;

namespace Spawnfield.Platform.Raylib;

/// <summary>
/// Counts left-button clicks that the window library loses. It polls its input once a frame and keeps only the
/// button's latest state, so a press and a release that arrive between two polls (a touchpad tap, a fast click)
/// leave no trace. This watches the X server's raw button events on a connection of its own, which see every
/// press and release in order; a release whose press the library never reported is a lost click.
/// Without X11 or its input extension there is nothing to watch and no clicks are found.
/// </summary>
internal sealed unsafe class RawButtonWatch : IDisposable
{
    private const string X11 = "libX11.so.6";
    private const string Xi = "libXi.so.6";
    private const int GenericEvent = 35;
    private const int XIAllMasterDevices = 1;
    private const int XIRawButtonPress = 15;
    private const int XIRawButtonRelease = 16;
    private const int LeftButton = 1;

    // XEvent is a union of 24 longs; the offsets are those of the 64-bit layouts of XGenericEventCookie and XIRawEvent.
    private const int EventSize = 24 * 8;
    private const int CookieExtension = 32;
    private const int CookieEvType = 36;
    private const int CookieData = 48;
    private const int RawDetail = 56;

    private readonly nint _display;
    private readonly int _opcode;
    private readonly byte* _event;
    private bool _pressUnseen;

    private RawButtonWatch(nint display, int opcode)
    {
        _display = display;
        _opcode = opcode;
        _event = (byte*)NativeMemory.AllocZeroed(EventSize);
    }

    /// <summary>A watch on the display the window is on, or null when X11 or its input extension 2.2 is missing.</summary>
    public static RawButtonWatch? TryOpen()
    {
        try
        {
            nint display = XOpenDisplay(0);
            if (display == 0)
                return null;
            int major = 2, minor = 2;
            if (!XQueryExtension(display, "XInputExtension", out int opcode, out _, out _) || XIQueryVersion(display, ref major, ref minor) != 0)
            {
                XCloseDisplay(display);
                return null;
            }
            byte* mask = stackalloc byte[4];
            mask[XIRawButtonPress >> 3] |= 1 << (XIRawButtonPress & 7);
            mask[XIRawButtonRelease >> 3] |= 1 << (XIRawButtonRelease & 7);
            var em = new XIEventMask { deviceid = XIAllMasterDevices, mask_len = 4, mask = mask };
            XISelectEvents(display, XDefaultRootWindow(display), &em, 1);
            XFlush(display);
            return new RawButtonWatch(display, opcode);
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    /// <summary>
    /// Reads the raw events that came since the last call and returns how many left clicks the window library
    /// lost. <paramref name="libraryPressed"/>: the library reported a press at its last poll;
    /// <paramref name="pointerInWindow"/>: presses elsewhere on the screen are not the game's.
    /// </summary>
    public int LostClicks(bool libraryPressed, bool pointerInWindow)
    {
        // The library's press is the earliest one not yet matched: one carried over, or the first read now.
        bool credit = libraryPressed;
        if (credit && _pressUnseen)
        {
            _pressUnseen = false;
            credit = false;
        }
        int lost = 0;
        while (XPending(_display) > 0)
        {
            XNextEvent(_display, _event);
            if (*(int*)_event != GenericEvent || *(int*)(_event + CookieExtension) != _opcode || !XGetEventData(_display, _event))
                continue;
            int type = *(int*)(_event + CookieEvType);
            byte* raw = *(byte**)(_event + CookieData);
            int button = raw is null ? 0 : *(int*)(raw + RawDetail);
            XFreeEventData(_display, _event);
            if (button != LeftButton)
                continue;
            if (type == XIRawButtonPress)
            {
                _pressUnseen = !credit && pointerInWindow;
                credit = false;
            }
            else if (type == XIRawButtonRelease && _pressUnseen)
            {
                _pressUnseen = false;
                lost++;
            }
        }
        return lost;
    }

    public void Dispose()
    {
        XCloseDisplay(_display);
        NativeMemory.Free(_event);
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct XIEventMask
    {
        public int deviceid;
        public int mask_len;
        public byte* mask;
    }

    [DllImport(X11)]
    private static extern nint XOpenDisplay(nint name);

    [DllImport(X11)]
    private static extern int XCloseDisplay(nint display);

    [DllImport(X11)]
    private static extern nint XDefaultRootWindow(nint display);

    [DllImport(X11, CharSet = CharSet.Ansi, BestFitMapping = false)]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static extern bool XQueryExtension(nint display, string name, out int majorOpcode, out int firstEvent, out int firstError);

    [DllImport(X11)]
    private static extern int XFlush(nint display);

    [DllImport(X11)]
    private static extern int XPending(nint display);

    [DllImport(X11)]
    private static extern int XNextEvent(nint display, byte* ev);

    [DllImport(X11)]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static extern bool XGetEventData(nint display, byte* cookie);

    [DllImport(X11)]
    private static extern void XFreeEventData(nint display, byte* cookie);

    [DllImport(Xi)]
    private static extern int XIQueryVersion(nint display, ref int major, ref int minor);

    [DllImport(Xi)]
    private static extern int XISelectEvents(nint display, nint window, XIEventMask* masks, int count);
}
