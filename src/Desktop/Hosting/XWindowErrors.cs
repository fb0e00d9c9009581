using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Silkfall.Desktop.Hosting;

/// <summary>
/// Xlib's default answer to an error is to end the process on the spot. When the game's window is
/// destroyed under it (a crashed window manager, xkill on the frame, a remote session torn down), the
/// next call on the window fails with BadWindow: we take that as the window closing, so the game quits
/// cleanly and saves. Any other error still goes to the handler that was there before.
/// </summary>
internal static unsafe class XWindowErrors
{
    /// <summary>X protocol error codes for a window or drawable that no longer exists.</summary>
    public const byte BadWindow = 3;
    public const byte BadDrawable = 9;

    private static delegate* unmanaged[Cdecl]<nint, XErrorEvent*, int> previous;
    private static int gone;

    /// <summary>True once the window was found destroyed.</summary>
    public static bool WindowGone => Volatile.Read(ref gone) != 0;

    /// <summary>True when <paramref name="errorCode"/> says the window (or what it draws to) is gone.</summary>
    public static bool MeansWindowGone(byte errorCode) => errorCode is BadWindow or BadDrawable;

    /// <summary>Puts the handler in place, over the one Xlib or GLFW left; does nothing without Xlib.</summary>
    public static void Install()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD())
        {
            return;
        }

        if (previous != null
            || !NativeLibrary.TryLoad("libX11.so.6", out var xlib)
            || !NativeLibrary.TryGetExport(xlib, "XSetErrorHandler", out var set))
        {
            return;
        }

        delegate* unmanaged[Cdecl]<nint, XErrorEvent*, int> handler = &OnError;
        var install = (delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<nint, XErrorEvent*, int>, delegate* unmanaged[Cdecl]<nint, XErrorEvent*, int>>)set;
        previous = install(handler);
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int OnError(nint display, XErrorEvent* error)
    {
        // Once the window is gone, what is left of it fails too as it is torn down: none of that matters.
        if (WindowGone || MeansWindowGone(error->ErrorCode))
        {
            Volatile.Write(ref gone, 1);
            return 0;
        }

        return previous != null ? previous(display, error) : 0;
    }

    /// <summary>The head of Xlib's XErrorEvent, as laid out on the platforms we run on.</summary>
    [StructLayout(LayoutKind.Sequential)]
    private struct XErrorEvent
    {
        public int Type;
        public nint Display;
        public nuint ResourceId;
        public nuint Serial;
        public byte ErrorCode;
        public byte RequestCode;
        public byte MinorCode;
    }
}
