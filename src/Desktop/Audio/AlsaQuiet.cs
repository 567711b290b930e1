using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Mergefall.Desktop.Audio;

/// <summary>
/// On Linux the sound library's ALSA layer prints a screenful of errors when the machine has no sound card.
/// Installing an error handler that drops them keeps the log to our own one line.
/// </summary>
internal static unsafe partial class AlsaQuiet
{
    private static bool _installed;

    public static void Install()
    {
        if (_installed || !OperatingSystem.IsLinux())
        {
            return;
        }

        _installed = true;
        try
        {
            snd_lib_error_set_handler(&Ignore);
        }
        catch (DllNotFoundException)
        {
            // No ALSA library: nothing will complain.
        }
        catch (EntryPointNotFoundException)
        {
        }
    }

    [LibraryImport("libasound.so.2")]
    private static partial int snd_lib_error_set_handler(delegate* unmanaged[Cdecl]<nint, int, nint, int, nint, void> handler);

    // The handler is declared variadic in C; on the platforms we run on the fixed arguments arrive in the same
    // registers either way, and this one reads none of them.
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Ignore(nint file, int line, nint function, int error, nint format)
    {
    }
}
