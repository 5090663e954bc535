/*
 * Checks that a save killed while being written still loads as one whole version, using SaveLoop
 * to run the rounds and a callback to judge each folder.
 */
using Quenmoor.Platform;
using QuenmoorEngine;

namespace Quenmoor.Game.Tests.Core;

public sealed class KillDuringSaveTests
{
    [Fact]
    public void Save_killed_at_random_moments_always_loads_as_one_whole_version()
    {
        using var host = GameHost.Create();

        var faults = SaveLoop.SaveLoop.KillRounds(24, 1309, host.DataFolder, (folder, last) =>
        {
            // Clears static state first, so the checks below read the folder and not values left
            // in memory.
            StaticState.ResetAll();
            AppPaths.DataFolder = folder;
            var fault = SaveLoop.SaveLoop.Fault(SaveSystem.LoadFile(SaveLoop.SaveLoop.SaveName), last);
            // A good load isn't enough: no file may have been set aside either.
            if (fault == null && Directory.GetFiles(folder, "*.bad*").Length > 0) fault = "a file was kept aside as damaged";
            if (fault == null && PlayerData.GetLastSave() != SaveLoop.SaveLoop.SaveName) fault = "the last-save name was lost";
            return fault;
        });

        Assert.Empty(faults);
    }
}
