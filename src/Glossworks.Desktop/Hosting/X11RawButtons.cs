using System.Runtime.InteropServices;

namespace Glossworks.Desktop.Hosting;

/// <summary>
/// Every press and release of the primary mouse button as the X server reports it, in order, read on
/// a connection of our own (XInput 2 raw events on the root window, which any client may watch
/// beside the window's own). Raw events carry no window, so the host counts them only while its
/// window has the focus and the pointer. Where there is no X server or no XInput 2, this stays off
/// and <see cref="Available"/> is false.
/// </summary>
public sealed class X11RawButtons : IDisposable
{
    private const int GenericEvent = 35, XI_RawButtonPress = 15, XI_RawButtonRelease = 16, XIAllMasterDevices = 1;
    private const int PrimaryButton = 1;

    private IntPtr _display;
    private int _opcode;
    private readonly byte[] _event = new byte[192]; // sizeof(XEvent) on 64-bit

    private X11RawButtons() { }

    public bool Available => _display != IntPtr.Zero;

    /// <summary>Opens the watch, or gives one that is off (with the reason) when X or XInput 2 is missing.</summary>
    public static X11RawButtons Open(out string? whyOff)
    {
        var r = new X11RawButtons();
        whyOff = null;
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            whyOff = "no X display";
            return r;
        }
        try
        {
            var display = Native.XOpenDisplay(IntPtr.Zero);
            if (display == IntPtr.Zero) { whyOff = "the X display cannot be opened"; return r; }
            if (!Native.XQueryExtension(display, "XInputExtension", out int opcode, out _, out _))
            {
                _ = Native.XCloseDisplay(display);
                whyOff = "the X server has no XInput extension";
                return r;
            }
            int major = 2, minor = 1;
            if (Native.XIQueryVersion(display, ref major, ref minor) != 0)
            {
                _ = Native.XCloseDisplay(display);
                whyOff = "the X server has no XInput 2.1";
                return r;
            }
            var mask = new byte[3];
            mask[XI_RawButtonPress >> 3] |= (byte)(1 << (XI_RawButtonPress & 7));
            mask[XI_RawButtonRelease >> 3] |= (byte)(1 << (XI_RawButtonRelease & 7));
            var handle = GCHandle.Alloc(mask, GCHandleType.Pinned);
            try
            {
                var m = new XIEventMask { deviceid = XIAllMasterDevices, mask_len = mask.Length, mask = handle.AddrOfPinnedObject() };
                _ = Native.XISelectEvents(display, Native.XDefaultRootWindow(display), ref m, 1);
            }
            finally { handle.Free(); }
            _ = Native.XFlush(display);
            r._display = display;
            r._opcode = opcode;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or MarshalDirectiveException)
        {
            whyOff = "the X libraries are missing (" + e.Message + ")";
        }
        return r;
    }

    /// <summary>The primary-button presses (true) and releases (false) reported since the last call, oldest first.</summary>
    public void Drain(List<bool> into)
    {
        if (_display == IntPtr.Zero) return;
        while (Native.XPending(_display) > 0)
        {
            _ = Native.XNextEvent(_display, _event);
            if (BitConverter.ToInt32(_event, 0) != GenericEvent || BitConverter.ToInt32(_event, 32) != _opcode) continue;
            if (!Native.XGetEventData(_display, _event)) continue;
            try
            {
                int evtype = BitConverter.ToInt32(_event, 36);
                var data = System.Runtime.InteropServices.MemoryMarshal.Read<nint>(_event.AsSpan(48)); // XGenericEventCookie.data → XIRawEvent
                int detail = Marshal.ReadInt32(data, 56);  // XIRawEvent.detail: the button number
                if (detail == PrimaryButton && evtype is XI_RawButtonPress or XI_RawButtonRelease) into.Add(evtype == XI_RawButtonPress);
            }
            finally { Native.XFreeEventData(_display, _event); }
        }
    }

    public void Dispose()
    {
        if (_display == IntPtr.Zero) return;
        _ = Native.XCloseDisplay(_display);
        _display = IntPtr.Zero;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct XIEventMask
    {
        public int deviceid;
        public int mask_len;
        public IntPtr mask;
    }

    private static class Native
    {
        private const string X11 = "libX11.so.6", Xi = "libXi.so.6";

        [DllImport(X11)] public static extern IntPtr XOpenDisplay(IntPtr name);
        [DllImport(X11)] public static extern int XCloseDisplay(IntPtr display);
        [DllImport(X11)] public static extern IntPtr XDefaultRootWindow(IntPtr display);
        [DllImport(X11)] public static extern int XFlush(IntPtr display);
        [DllImport(X11)] public static extern int XPending(IntPtr display);
        [DllImport(X11)] public static extern int XNextEvent(IntPtr display, byte[] xevent);
        [DllImport(X11)] [return: MarshalAs(UnmanagedType.Bool)] public static extern bool XGetEventData(IntPtr display, byte[] cookie);
        [DllImport(X11)] public static extern void XFreeEventData(IntPtr display, byte[] cookie);
        [DllImport(X11, CharSet = CharSet.Ansi, BestFitMapping = false)]
        [return: MarshalAs(UnmanagedType.Bool)]
        public static extern bool XQueryExtension(IntPtr display, string name, out int majorOpcode, out int firstEvent, out int firstError);
        [DllImport(Xi)] public static extern int XIQueryVersion(IntPtr display, ref int major, ref int minor);
        [DllImport(Xi)] public static extern int XISelectEvents(IntPtr display, IntPtr window, ref XIEventMask masks, int count);
    }
}
