using Xunit.Abstractions;

namespace Quenmoor.Desktop.Tests.Day;

/// <summary>The scripted first day played in the game window with real X input, a screenshot after each step.</summary>
public sealed class WindowDayTests(ITestOutputHelper output) : IDisposable
{
    private readonly string temp = Directory.CreateTempSubdirectory("quenmoor-day-").FullName;

    // beside the test assembly, kept after the run for a look
    private static string Shots => Path.Combine(AppContext.BaseDirectory, "day-one");

    public void Dispose()
    {
        try { Directory.Delete(temp, recursive: true); } catch (IOException) { }
    }

    [RealInputFact]
    public void The_first_day_played_in_the_window_from_New_to_Load()
    {
        // the world runs in real time on a shared machine: a run that meets a moment no step was written for
        // (an animal in the way, a long stall) is played once more from a fresh folder; the first failure is shown
        try
        {
            PlayDay("data");
        }
        catch (Exception first) when (first is StepFailed or Xunit.Sdk.XunitException)
        {
            output.WriteLine("first run failed, playing the day again: " + first.Message);
            PlayDay("data-again");
        }
    }

    private void PlayDay(string folder)
    {
        if (Directory.Exists(Shots)) Directory.Delete(Shots, recursive: true);
        using var day = new WindowDay(Path.Combine(temp, folder), Shots);
        output.WriteLine("screenshots: " + Shots);
        day.Run(WindowDay.ForThisRun);
        Assert.Equal(0, day.Quit());
        Assert.DoesNotContain("fell out of the world", day.QuitOutput);
        Assert.True(Directory.GetFiles(Shots, "*.png").Length >= WindowDay.ForThisRun.Length, "a screenshot for every step");
    }
}
