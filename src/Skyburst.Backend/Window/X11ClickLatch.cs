using System.Runtime.InteropServices;

namespace Skyburst.Backend.Window;

/// <summary>
/// Catches mouse clicks shorter than a frame. The window library reads the buttons once per frame, so a press and its
/// release that both arrive between two reads (a quick tap on a touchpad, an injected click) leave no trace in its
/// state. This latch listens on a connection of its own to the display's raw button events (which every client may
/// receive, beside the window's own events) and counts presses; a press the window never reported, whose button is up
/// again, is handed to the game as a press and release within one frame.
/// </summary>
internal sealed partial class X11ClickLatch : IDisposable
{
    private const string X11 = "libX11.so.6", Xi = "libXi.so.6";
    private const int GenericEvent = 35, XiRawButtonPress = 15, XiRawButtonRelease = 16, XiAllDevices = 0;
    /// <summary>A press not matched within this many frames was never the window's (a click elsewhere): it is dropped.</summary>
    private const int MaxPendingFrames = 30;

    [LibraryImport(X11)] private static partial nint XOpenDisplay(nint name);
    [LibraryImport(X11)] private static partial int XCloseDisplay(nint display);
    [LibraryImport(X11)] private static partial nint XDefaultRootWindow(nint display);
    [LibraryImport(X11, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int XQueryExtension(nint display, string name, out int opcode, out int firstEvent, out int firstError);
    [LibraryImport(X11)] private static partial int XPending(nint display);
    [LibraryImport(X11)] private static partial int XNextEvent(nint display, byte[] ev);
    [LibraryImport(X11)] private static partial int XGetEventData(nint display, nint cookie);
    [LibraryImport(X11)] private static partial void XFreeEventData(nint display, nint cookie);
    [LibraryImport(X11)] private static partial int XFlush(nint display);
    [LibraryImport(X11)] private static partial int XGetPointerMapping(nint display, byte[] map, int count);
    [LibraryImport(Xi)] private static partial int XIQueryVersion(nint display, ref int major, ref int minor);
    [LibraryImport(Xi)] private static unsafe partial int XISelectEvents(nint display, nint window, EventMask* masks, int count);

    [StructLayout(LayoutKind.Sequential)]
    private unsafe struct EventMask
    {
        public int DeviceId;
        public int MaskLength;
        public byte* Mask;
    }

    private readonly nint _display;
    private readonly int _opcode;
    private readonly byte[] _buttonMap = new byte[32];
    private readonly byte[] _event = new byte[192];
    private readonly GCHandle _eventPin;
    private readonly int[] _owed = new int[3];
    private readonly int[] _credit = new int[3];
    private readonly int[] _pendingFrames = new int[3];
    private readonly bool[] _down = new bool[3];
    private readonly int[] _owedSince = new int[3];
    private int _poll;

    private X11ClickLatch(nint display, int opcode)
    {
        _display = display;
        _opcode = opcode;
        _eventPin = GCHandle.Alloc(_event, GCHandleType.Pinned);
        int n = XGetPointerMapping(display, _buttonMap, _buttonMap.Length);
        if (n <= 0) for (int i = 0; i < _buttonMap.Length; i++) _buttonMap[i] = (byte)(i + 1);
    }

    /// <summary>A latch on the display in DISPLAY, or null where there is none or it has no raw input events.</summary>
    public static X11ClickLatch? TryOpen()
    {
        if (!OperatingSystem.IsLinux()) return null;
        try
        {
            var display = XOpenDisplay(0);
            if (display == 0) return null;
            int major = 2, minor = 2;
            if (XQueryExtension(display, "XInputExtension", out int opcode, out _, out _) == 0 || XIQueryVersion(display, ref major, ref minor) != 0)
            {
                XCloseDisplay(display);
                return null;
            }
            unsafe
            {
                byte* bits = stackalloc byte[4];
                new Span<byte>(bits, 4).Clear();
                bits[XiRawButtonPress >> 3] |= 1 << (XiRawButtonPress & 7);
                bits[XiRawButtonRelease >> 3] |= 1 << (XiRawButtonRelease & 7);
                var mask = new EventMask { DeviceId = XiAllDevices, MaskLength = 4, Mask = bits };
                XISelectEvents(display, XDefaultRootWindow(display), &mask, 1);
            }
            XFlush(display);
            return new X11ClickLatch(display, opcode);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    /// <summary>Reads the raw button events that arrived since the last frame; presses count only over the window.</summary>
    public void Pump(bool pointerOverWindow)
    {
        _poll++;
        var cookie = _eventPin.AddrOfPinnedObject();
        while (XPending(_display) > 0)
        {
            XNextEvent(_display, _event);
            if (BitConverter.ToInt32(_event, 0) != GenericEvent || BitConverter.ToInt32(_event, 32) != _opcode) continue;
            int type = BitConverter.ToInt32(_event, 36);
            if (type is not (XiRawButtonPress or XiRawButtonRelease) || XGetEventData(_display, cookie) == 0) continue;
            // XIRawEvent: device and source ids are the ints at bytes 48 and 52, the button number ("detail") at 56.
            // A server may report one press for the physical device and again for the pointer it drives: only the
            // physical device's own event (device and source the same) counts.
            var data = Marshal.ReadIntPtr(cookie, 48);
            bool own = Marshal.ReadInt32(data, 48) == Marshal.ReadInt32(data, 52);
            int physical = Marshal.ReadInt32(data, 56);
            XFreeEventData(_display, cookie);
            if (!own) continue;
            int b = physical is >= 1 and <= 32 ? ButtonIndex(_buttonMap[physical - 1]) : -1;
            if (b < 0) continue;
            if (type == XiRawButtonRelease)
            {
                _down[b] = false;
                continue;
            }
            if (!pointerOverWindow) continue;
            _down[b] = true;
            if (_credit[b] > 0) _credit[b]--;
            else if (_owed[b]++ == 0) _owedSince[b] = _poll;
        }
    }

    /// <summary>
    /// Settles button <paramref name="b"/> against what the window reported this frame; true when a whole click
    /// happened that the window missed, to be reported as a press released within the frame.
    /// </summary>
    public bool MissedClick(int b, bool windowPressed, bool windowHeld)
    {
        if (windowPressed)
        {
            // The window may see a press a little before its raw event arrives here: the raw one then settles it.
            if (_owed[b] > 0) _owed[b]--;
            else _credit[b]++;
        }
        // Not in the frame its raw events arrived in: the pointer's move to the click reaches the window a frame
        // later than the raw press reaches this latch, so the click is reported where it happened.
        if (_owed[b] > 0 && !windowHeld && !_down[b] && _poll > _owedSince[b])
        {
            if (--_owed[b] > 0) _owedSince[b] = _poll;
            _pendingFrames[b] = 0;
            return true;
        }
        if (_owed[b] == 0 && _credit[b] == 0) _pendingFrames[b] = 0;
        else if (++_pendingFrames[b] > MaxPendingFrames) _owed[b] = _credit[b] = _pendingFrames[b] = 0;
        return false;
    }

    /// <summary>X's logical buttons 1, 3, 2 are the left, right and middle buttons (4 and up are wheel steps).</summary>
    private static int ButtonIndex(int logical) => logical switch { 1 => 0, 3 => 1, 2 => 2, _ => -1 };

    public void Dispose()
    {
        XCloseDisplay(_display);
        _eventPin.Free();
    }
}
