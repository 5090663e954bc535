/*
 * Checks how the game manager runs the clock, the day and night events, the pauses, and the choice
 * and writing of the live save. A test opens a host, makes a manager through GameHost.StartGame or
 * by adding TheGame to a scene object, then steps frames or calls the manager and reads the save.
 * The live save is static state, so it has to be set up before the manager is added. Listeners go
 * on after that and before the frames or calls they count, since an event raised earlier would be
 * missed.
 */
using Quenmoor.Platform;
using QuenmoorEngine;

namespace Quenmoor.Game.Tests.Core;

public sealed class GameClockTests
{
    /// <summary>
    /// A class and not a struct: the handlers in Listen and the test must share one object, or the
    /// counts would go up on a copy.
    /// </summary>
    private sealed class Counts
    {
        public int Night, Morning, NewDay;
    }

    private static Counts Listen(TheGame game)
    {
        var c = new Counts();
        game.OnNightEvent += () => c.Night++;
        game.OnMorningEvent += () => c.Morning++;
        game.onNewDay += () => c.NewDay++;
        return c;
    }

    private static PlayerData SaveAt(float dayTime, int day = 1)
    {
        var save = new PlayerData("player") { day_time = dayTime, day = day };
        return save;
    }

    // speed 100 x 24 game hours per real hour = 2/3 game hour per real second, 1/90 per frame
    [Theory]
    [InlineData(17.99f, 1, 0, 0, false)]
    [InlineData(5.99f, 0, 1, 0, true)]
    [InlineData(23.995f, 0, 0, 1, true)]
    [InlineData(10f, 0, 0, 0, false)]
    public void Clock_crossing_a_boundary_raises_its_event_once(float start, int night, int morning, int newDay, bool startsAtNight)
    {
        using var host = GameHost.Create();
        var game = GameHost.StartGame(SaveAt(start));
        game.SetGameSpeedMultiplier(100f);
        var c = Listen(game);
        Assert.Equal(startsAtNight, game.isNight);

        // Thirty frames at 1/90 hour add 1/3 hour: 17.99 passes 18 on the first frame and ends
        // near 18.32, while 10 ends near 10.33 and meets no boundary.
        host.Step(30);

        Assert.Equal((night, morning, newDay), (c.Night, c.Morning, c.NewDay));
    }

    [Fact]
    public void Clock_crossing_midnight_sets_exactly_zero_and_adds_one_day()
    {
        using var host = GameHost.Create();
        var save = SaveAt(23.99f, day: 3);
        var game = GameHost.StartGame(save);
        // one frame carries the clock four game hours: the overshoot is dropped, never several days
        game.SetGameSpeedMultiplier(3600f * 4f * 60f / 24f);

        // The multiplier is 36000, so the clock runs 240 game hours a second and 23.99 would reach
        // 27.99. It reads 0 instead, and the day goes from 3 to 4.
        host.Step(1);

        Assert.Equal(0f, save.day_time);
        Assert.Equal(4, save.day);
    }

    [Fact]
    public void Game_speed_follows_the_multiplier_and_play_time_counts_real_seconds()
    {
        using var host = GameHost.Create();
        var save = SaveAt(8f);
        var game = GameHost.StartGame(save);
        // Has to be read before the first step: the rate is 0.002 until then, and 24 / 3600 once
        // frames have run.
        Assert.Equal(0.002f, game.GetGameTimeSpeedPerSec());
        GameHost.StepUntilSpawned(host, game);
        // Baselines are taken after spawning, so the frames it needed don't count in the
        // differences below.
        float day0 = save.day_time, play0 = save.play_time;

        host.Step(60);
        Assert.Equal(24f, game.GetGameTimeSpeed());
        Assert.Equal(24f / 3600f, game.GetGameTimeSpeedPerSec(), 6);
        Assert.Equal(day0 + 24f / 3600f, save.day_time, 4);

        game.SetGameSpeedMultiplier(8f);
        host.Step(1);
        Assert.Equal(8f * 24f, game.GetGameTimeSpeed());
        // Sixty frames and one more at speed 8 make 61/60 real seconds; the multiplier scales game
        // time and leaves play time alone.
        Assert.Equal(play0 + 61f / 60f, save.play_time, 4);
    }

    [Fact]
    public void Save_loaded_at_night_raises_no_night_event_on_its_first_frames()
    {
        using var host = GameHost.Create();
        var game = GameHost.StartGame(SaveAt(20f));
        var c = Listen(game);

        // Night already holds before any frame runs, so the first frames see no change from day to
        // night.
        Assert.True(game.isNight);
        host.Step(5);

        Assert.Equal(0, c.Night);
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void Clock_and_play_time_stand_still_while_either_pause_is_set(bool byPlayer, bool byScript)
    {
        using var host = GameHost.Create();
        var save = SaveAt(17.9f);
        var game = GameHost.StartGame(save);
        GameHost.StepUntilSpawned(host, game);
        game.SetGameSpeedMultiplier(100f);
        var c = Listen(game);
        if (byPlayer) game.Pause();
        if (byScript) game.PauseScripts();
        float day0 = save.day_time, play0 = save.play_time;

        // Unpaused, these 60 frames would add 2/3 game hour and carry the clock from about 17.9
        // past 18, so a night count of zero means the pause held.
        host.Step(60);

        Assert.Equal((day0, play0, 0), (save.day_time, save.play_time, c.Night));
    }

    [Fact]
    public void Pause_flags_report_whether_the_game_is_still_paused()
    {
        using var host = GameHost.Create();
        var game = GameHost.StartGame(SaveAt(8f));
        var raised = new List<bool>();
        game.onPause += p => raised.Add(p);

        game.PauseScripts();
        game.Pause();
        game.Unpause();          // the script pause still holds
        Assert.True(game.IsPaused() && game.IsPausedByScript() && !game.IsPausedByPlayer());
        game.Pause();
        game.UnpauseScripts();   // the player pause still holds
        Assert.True(game.IsPaused() && game.IsPausedByPlayer() && !game.IsPausedByScript());
        game.Unpause();

        // One entry for each of the six calls, even when the overall state stays the same. Only
        // the last call lifts the remaining pause and reports false.
        Assert.Equal(new[] { true, true, true, true, true, false }, raised);
        Assert.False(game.IsPaused());
    }

    [Fact]
    public void New_game_flag_makes_a_fresh_save_under_the_last_save_name_and_is_cleared()
    {
        using var host = GameHost.Create();
        Preferences.SetString(SaveSystem.last_save_key, "mine");
        var registry = new SceneObject("Data").AddComponent<TheData>(d => d.data = new GameData { isNew = true });
        // Has the same name as the save to come, so only the day and the object identity can tell
        // that it was replaced.
        var old = PlayerData.NewGame("mine");
        old.day = 9;

        new SceneObject("Game").AddComponent<TheGame>();

        Assert.NotSame(old, PlayerData.Get());
        Assert.Equal(("mine", 1), (PlayerData.Get()!.filename, PlayerData.Get()!.day));
        Assert.False(registry.data!.isNew);
    }

    [Fact]
    public void Without_the_new_game_flag_the_live_save_is_kept()
    {
        using var host = GameHost.Create();
        var live = PlayerData.NewGame("player");
        live.day = 5;

        var game = new SceneObject("Game").AddComponent<TheGame>();

        Assert.Same(live, PlayerData.Get());
        Assert.Same(game, TheGame.Get());
    }

    [Fact]
    public void Without_a_live_save_the_last_save_is_read_from_disk()
    {
        using var host = GameHost.Create();
        var saved = new PlayerData("player") { day = 7 };
        Assert.True(PlayerData.Save("player", saved));
        // The live save must go first, or the manager would keep it and not read the disk.
        PlayerData.Unload();

        new SceneObject("Game").AddComponent<TheGame>();

        Assert.Equal(7, PlayerData.Get()!.day);
        Assert.NotSame(saved, PlayerData.Get());
    }

    [Fact]
    public void Manager_save_stamps_scene_and_entry_index_and_tells_listeners_first()
    {
        using var host = GameHost.Create();
        var save = new PlayerData("player") { current_entry_index = 3 };
        var game = GameHost.StartGame(save);
        string? heard = null;
        game.beforeSave += name => heard = name + ":" + File.Exists(SaveSystem.GetFilePath(name));

        Assert.True(game.Save("slot2"));
        Assert.False(game.Save("bad/name"));

        // Still the text from slot2: the refused name reached no listener. False means the file
        // didn't exist yet when the listener ran.
        Assert.Equal("slot2:False", heard);
        Assert.Equal(-1, save.current_entry_index);
        Assert.Equal("slot2", PlayerData.Get()!.filename);
        Assert.Equal("slot2", SaveSystem.GetLastSave());
    }

    [Fact]
    public void Progress_values_are_written_to_the_log()
    {
        using var host = GameHost.Create();
        var game = GameHost.StartGame(SaveAt(8f));

        game.RaiseProgress(0.125f, false);

        // Looks for a whole log entry equal to "0.125", so a decimal comma or added text would
        // fail.
        Assert.Contains("0.125", host.Log.At(LogLevel.Info));
    }
}
