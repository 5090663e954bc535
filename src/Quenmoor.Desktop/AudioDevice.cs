using System.Runtime.InteropServices;
using Quenmoor.Platform;
using Raylib_cs;

namespace Quenmoor.Desktop;

/// <summary>Opens the sound device if there is one; without it the game runs silent.</summary>
internal static unsafe partial class AudioDevice
{
    public static bool IsOpen { get; private set; }

    public static void Open()
    {
        QuietAlsa();
        Raylib.InitAudioDevice();
        IsOpen = Raylib.IsAudioDeviceReady();
        if (!IsOpen) Log.Warning("No audio device could be opened; the game runs without sound");
    }

    public static void Close()
    {
        if (IsOpen) Raylib.CloseAudioDevice();
        IsOpen = false;
    }

    [LibraryImport("libasound.so.2", EntryPoint = "snd_lib_error_set_handler")]
    private static partial int SetAlsaErrorHandler(delegate* unmanaged<nint, int, nint, int, nint, void> handler);

    [UnmanagedCallersOnly]
    private static void IgnoreAlsaError(nint file, int line, nint function, int err, nint format) { }

    /// <summary>ALSA prints a page of errors to the terminal when probing a machine without a sound card; our one line says it all.</summary>
    private static void QuietAlsa()
    {
        if (!OperatingSystem.IsLinux()) return;
        try { SetAlsaErrorHandler(&IgnoreAlsaError); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
    }
}
