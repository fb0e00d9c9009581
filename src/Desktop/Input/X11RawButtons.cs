using System.Runtime.InteropServices;
using Silkfall.Engine.Diagnostics;

namespace Silkfall.Desktop.Input;

/// <summary>
/// Every mouse-button press and release the X server sees, in order, read from the X Input extension's
/// raw events on a connection of our own. raylib keeps only the button's state at each poll, so a press
/// and release that land between two frames (a touchpad tap, a quick click) leave no trace there; the
/// raw stream keeps both. Raw events are global: the caller decides which belong to the window.
/// Linux with an X display only (XWayland included); elsewhere <see cref="TryOpen"/> returns null.
/// </summary>
internal sealed partial class X11RawButtons : IDisposable
{
    private const string X11 = "libX11.so.6";
    private const string Xi = "libXi.so.6";

    private const int GenericEvent = 35;
    private const int XI_RawButtonPress = 15;
    private const int XI_RawButtonRelease = 16;
    private const int XIAllMasterDevices = 1;

    // Offsets in the 64-bit layouts of XGenericEventCookie and XIRawEvent.
    private const int CookieType = 0;
    private const int CookieExtension = 32;
    private const int CookieEvType = 36;
    private const int CookieData = 48;
    private const int RawDetail = 56;

    /// <summary>An XEvent is 24 longs.</summary>
    private const int EventSize = 24 * 8;

    private readonly IntPtr display;
    private readonly int opcode;
    private readonly IntPtr eventBuffer;
    private bool disposed;

    private X11RawButtons(IntPtr display, int opcode)
    {
        this.display = display;
        this.opcode = opcode;
        eventBuffer = Marshal.AllocHGlobal(EventSize);
    }

    /// <summary>One press or release: the X button number (1 is the left button).</summary>
    public readonly record struct ButtonChange(int Button, bool Down);

    /// <summary>Connects and asks for raw button events; null (and one log line) when this system has none.</summary>
    public static X11RawButtons? TryOpen()
    {
        if (!OperatingSystem.IsLinux() || !Environment.Is64BitProcess || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            return null;
        }

        try
        {
            var display = XOpenDisplay(IntPtr.Zero);
            if (display == IntPtr.Zero)
            {
                Log.Info("Quick clicks: no X display of our own; presses are read once a frame");
                return null;
            }

            // 2.1 and up: raw events come even while another client (the window itself) holds a grab.
            int major = 2, minor = 2;
            if (XQueryExtension(display, "XInputExtension", out var opcode, out _, out _) == 0
                || XIQueryVersion(display, ref major, ref minor) != 0
                || (major == 2 && minor < 1))
            {
                XCloseDisplay(display);
                Log.Info("Quick clicks: the X server has no X Input 2.1; presses are read once a frame");
                return null;
            }

            var mask = Marshal.AllocHGlobal(4);
            try
            {
                // One bit per event type.
                Marshal.WriteInt32(mask, (1 << XI_RawButtonPress) | (1 << XI_RawButtonRelease));
                var masks = new XIEventMask { DeviceId = XIAllMasterDevices, MaskLength = 4, Mask = mask };
                XISelectEvents(display, XDefaultRootWindow(display), ref masks, 1);
                XFlush(display);
            }
            finally
            {
                Marshal.FreeHGlobal(mask);
            }

            return new X11RawButtons(display, opcode);
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            Log.Info($"Quick clicks: {ex.Message}; presses are read once a frame");
            return null;
        }
    }

    /// <summary>Hands every waiting change to <paramref name="onChange"/> in arrival order, without blocking.</summary>
    public void Drain<TState>(TState state, Action<TState, ButtonChange> onChange)
    {
        if (disposed)
        {
            return;
        }

        while (XPending(display) > 0)
        {
            XNextEvent(display, eventBuffer);
            if (Marshal.ReadInt32(eventBuffer, CookieType) != GenericEvent
                || Marshal.ReadInt32(eventBuffer, CookieExtension) != opcode
                || XGetEventData(display, eventBuffer) == 0)
            {
                continue;
            }

            try
            {
                var type = Marshal.ReadInt32(eventBuffer, CookieEvType);
                var data = Marshal.ReadIntPtr(eventBuffer, CookieData);
                if ((type == XI_RawButtonPress || type == XI_RawButtonRelease) && data != IntPtr.Zero)
                {
                    onChange(state, new ButtonChange(Marshal.ReadInt32(data, RawDetail), type == XI_RawButtonPress));
                }
            }
            finally
            {
                XFreeEventData(display, eventBuffer);
            }
        }
    }

    public void Dispose()
    {
        if (disposed)
        {
            return;
        }

        disposed = true;
        XCloseDisplay(display);
        Marshal.FreeHGlobal(eventBuffer);
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct XIEventMask
    {
        public int DeviceId;
        public int MaskLength;
        public IntPtr Mask;
    }

    [LibraryImport(X11)]
    private static partial IntPtr XOpenDisplay(IntPtr name);

    [LibraryImport(X11)]
    private static partial int XCloseDisplay(IntPtr display);

    [LibraryImport(X11)]
    private static partial nuint XDefaultRootWindow(IntPtr display);

    [LibraryImport(X11, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int XQueryExtension(IntPtr display, string name, out int majorOpcode, out int firstEvent, out int firstError);

    [LibraryImport(X11)]
    private static partial int XPending(IntPtr display);

    [LibraryImport(X11)]
    private static partial int XNextEvent(IntPtr display, IntPtr eventReturn);

    [LibraryImport(X11)]
    private static partial int XGetEventData(IntPtr display, IntPtr cookie);

    [LibraryImport(X11)]
    private static partial void XFreeEventData(IntPtr display, IntPtr cookie);

    [LibraryImport(X11)]
    private static partial int XFlush(IntPtr display);

    [LibraryImport(Xi)]
    private static partial int XIQueryVersion(IntPtr display, ref int major, ref int minor);

    [LibraryImport(Xi)]
    private static partial int XISelectEvents(IntPtr display, nuint window, ref XIEventMask masks, int count);
}
