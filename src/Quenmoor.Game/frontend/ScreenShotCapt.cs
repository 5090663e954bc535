using System.Globalization;
using Quenmoor.Platform;
using Quenmoor.Platform.Content;
using Quenmoor.Platform.Input;
using Quenmoor.Platform.Packages;

/// <summary>On the release of the screenshot key, saves "scrN.png" in the data folder, numbered on after the highest there.</summary>
public sealed class ScreenShotCapt : Behaviour
{
    [DesignerField] public Key key = Key.B;
    public int counter;

    protected override void OnCreate() => counter = NextNumber(AppPaths.DataFolder);

    protected override void OnUpdate()
    {
        if (!Input.GetKeyUp(key)) return;
        Screenshot.Request(Path.Combine(AppPaths.DataFolder, "scr" + counter.ToString(CultureInfo.InvariantCulture) + ".png"));
        if (counter < int.MaxValue) counter++;
    }

    /// <summary>One past the highest "scrN.png" in the folder (0 when none), so no earlier picture is overwritten.</summary>
    public static int NextNumber(string folder)
    {
        int next = 0;
        try
        {
            foreach (var file in Directory.EnumerateFiles(folder, "scr*.png"))
            {
                var digits = Path.GetFileNameWithoutExtension(file).AsSpan(3);
                if (digits.Length == 0 || !IsAsciiDigits(digits)) continue;
                if (int.TryParse(digits, NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n < int.MaxValue)
                    next = Math.Max(next, n + 1);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning("Screenshots could not be listed: " + e.Message);
        }
        return next;
    }

    private static bool IsAsciiDigits(ReadOnlySpan<char> s)
    {
        foreach (var c in s) if (c is < '0' or > '9') return false;
        return true;
    }
}
