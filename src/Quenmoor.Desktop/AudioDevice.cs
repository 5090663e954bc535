using System.Runtime.InteropServices;
using Quenmoor.Platform;
using Quenmoor.Platform.Audio;
using Raylib_cs;

namespace Quenmoor.Desktop;

/// <summary>Opens the sound device if there is one; without it the game runs silent.</summary>
internal static unsafe partial class AudioDevice
{
    private static RaylibAudioDevice? device;

    public static bool IsOpen => device != null;

    /// <summary>Opens the device and hands it to the engine; without one the engine keeps its null device.</summary>
    public static void Open()
    {
        QuietAlsa();
        Raylib.InitAudioDevice();
        if (!Raylib.IsAudioDeviceReady())
        {
            Log.Warning("No audio device could be opened; the game runs without sound");
            return;
        }
        device = new RaylibAudioDevice();
    }

    /// <summary>Hands the open device to the engine, which otherwise keeps its null one.</summary>
    public static void Install()
    {
        if (device != null) AudioSystem.Device = device;
    }

    public static void Close()
    {
        if (device == null) return;
        AudioSystem.Device = new NullAudioDevice();
        device.Dispose();
        device = null;
        Raylib.CloseAudioDevice();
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
