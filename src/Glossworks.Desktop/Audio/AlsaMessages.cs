using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Glossworks.Desktop.Audio;

/// <summary>
/// Keeps the ALSA library from printing its own complaints while the audio device is looked for: on a
/// machine without a sound card it writes several lines to stderr before the device opening fails,
/// and the game says it in one line of its own instead. Does nothing where ALSA is not installed.
/// </summary>
internal static unsafe partial class AlsaMessages
{
    [LibraryImport("libasound.so.2", EntryPoint = "snd_lib_error_set_handler")]
    private static partial int SetHandler(delegate* unmanaged[Cdecl]<byte*, int, byte*, int, byte*, void> handler);

    // ALSA's handler takes a format and variable arguments; the fixed ones are declared and all are ignored
    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void Ignore(byte* file, int line, byte* function, int err, byte* format) { }

    public static void Silence()
    {
        if (!OperatingSystem.IsLinux()) return;
        try { _ = SetHandler(&Ignore); } // a failure only means the messages stay
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
    }
}
