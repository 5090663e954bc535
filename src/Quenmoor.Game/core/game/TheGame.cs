/*
 * Drives a game scene from the live PlayerData save. OnCreate settles which save is live, then
 * OnStart hooks building groups into saving and starts the task that rebuilds the saved world
 * under a script pause. After that, each unpaused OnUpdate counts down a game over, advances the
 * clock, raises day and night events, and ticks durability, in that order. The pause flags are
 * separate, and either one stops the whole update.
 */
using System.Globalization;
using Quenmoor.Platform;
using Quenmoor.Platform.Content;

namespace QuenmoorEngine;

/// <summary>
/// The game manager of a game scene: makes or loads the live save, runs the game clock, owns the two
/// pause flags that everything on game time obeys, and raises the game's events.
/// </summary>
[CreateOrder(-100)]
public sealed partial class TheGame : Behaviour
{
    public const float NightStart = 18f;
    public const float MorningStart = 6f;
    public const float GameOverDelay = 2f;

    public event Action<string>? beforeSave;
    public event Action<float, bool>? OnProgressChanged;
    public event Action? OnBeginSpawning;
    public event Action? OnEndSpawning;
    public event Action<bool>? onPause;
    public event Action? onNewDay;
    public event Action? OnNightEvent;
    public event Action? OnMorningEvent;
    public static event Action? afterLoad;
    public static event Action? afterNewGame;
    public static event Action<string>? beforeChangeScene;

    public bool paused_by_player;
    public bool paused_by_script;
    public float death_timer;
    [DesignerField] public float speed_multiplier = 1f;
    public bool scene_transition;
    public float game_speed = 1f;
    public float game_speed_per_sec = 0.002f;
    [DesignerField] public bool fakeLoad;
    [DesignerField] public float fakeTime = 2.5f;
    public bool isNight;

    private static readonly SceneSingleton<TheGame> instance = new();

    /// <summary>
    /// Static events outlive a single manager, so their subscribers are dropped through the
    /// registered callback rather than with the instance.
    /// </summary>
    static TheGame() => StaticState.Register(() =>
    {
        afterLoad = null;
        afterNewGame = null;
        beforeChangeScene = null;
    });

    public static TheGame? Get() => instance.Get();

    public static TheGame? Find() => instance.GetOrFind();

    protected override void OnCreate()
    {
        instance.Set(this);
        var settings = GameData.Get();
        if (settings != null && settings.isNew)
        {
            PlayerData.NewGame();
            // Cleared once used; left set, the next scene's manager would start another fresh game
            // instead of loading.
            settings.isNew = false;
        }
        else
        {
            PlayerData.LoadLast();
        }
        // a save loaded at night is already night: no night event (and no night creature) before the next nightfall
        isNight = NightTime();
        OnProgressChanged += LogProgress;
    }

    protected override void OnStart()
    {
        // Save raises beforeSave before it writes, so the poses copied by this listener reach the
        // file.
        beforeSave += UpdateChildrenInGroups;
        BuildingGroup.JoinPlacer();
        StartTask(InstantiateObjects());
    }

    protected override void OnUpdate()
    {
        if (IsPaused()) return;
        var save = PlayerData.Get();
        if (save == null) return;
        float dt = EngineTime.Delta;

        if (IsFirstPlayerDead())
        {
            death_timer += dt;
            if (death_timer > GameOverDelay)
            {
                // Disabling the manager stops further updates, so the game-over screen is
                // requested once and the clock stands still until Respawn enables it again.
                Enabled = false;
                TheUI.Get()?.ShowGameOver();
            }
        }

        float mult = GameData.Get()?.game_time_mult ?? 24f;
        game_speed = speed_multiplier * mult;
        // Game hours per real second: with a multiplier of 1 and a rate of 24, 24 / 3600 is about
        // 0.0067, so a game day lasts 3600 real seconds.
        game_speed_per_sec = game_speed / 3600f;

        save.day_time += game_speed_per_sec * dt;
        if (save.day_time >= 24f)
        {
            // The overshoot is dropped, not carried over: 24.004 becomes 0, and the day rises by
            // one.
            save.day_time = 0f;
            save.day += 1;
            onNewDay?.Invoke();
        }

        bool night = NightTime();
        // Comparing with the flag from the previous frame raises each event only on the crossing.
        // The flag changes after the handlers run, so they still read the old isNight.
        if (isNight && !night) OnMorningEvent?.Invoke();
        if (!isNight && night) OnNightEvent?.Invoke();
        isNight = night;

        save.play_time += dt;

        // Runs after the clock because it multiplies this frame's game_speed_per_sec by the frame
        // time.
        UpdateDurability();
    }

    private static bool IsFirstPlayerDead() => PlayerCharacter.GetFirst()?.IsDead() ?? false;

    private void LogProgress(float progress, bool worldGeneration) => Log.Info(progress.ToString(CultureInfo.InvariantCulture));

    // ---- pause ------------------------------------------------------------------------------

    public bool IsPaused() => paused_by_player || paused_by_script;
    public bool IsPausedByPlayer() => paused_by_player;
    public bool IsPausedByScript() => paused_by_script;

    public void Pause()
    {
        paused_by_player = true;
        onPause?.Invoke(true);
    }

    public void Unpause()
    {
        paused_by_player = false;
        // Reports the other flag, since the game stays paused while a script pause holds;
        // listeners then receive true even though the player has unpaused.
        onPause?.Invoke(paused_by_script);
    }

    public void PauseScripts()
    {
        paused_by_script = true;
        onPause?.Invoke(true);
    }

    public void UnpauseScripts()
    {
        paused_by_script = false;
        onPause?.Invoke(paused_by_player);
    }

    // ---- clock ------------------------------------------------------------------------------

    public void SetGameSpeedMultiplier(float mult) => speed_multiplier = mult;
    public float GetGameTimeSpeed() => game_speed;
    public float GetGameTimeSpeedPerSec() => game_speed_per_sec;

    /// <summary>18:00 to 06:00 of the live save's clock.</summary>
    public bool NightTime()
    {
        var save = PlayerData.Get();
        if (save == null) return false;
        // The night wraps past midnight, hence "or": 23 and 5 are night, exactly 18 is night, and
        // exactly 6 is day.
        return save.day_time >= NightStart || save.day_time < MorningStart;
    }

    /// <summary>
    /// Brings the flag in line with the clock without raising an event, so the next update sees no
    /// crossing.
    /// </summary>
    public void SetNight() => isNight = NightTime();

    public static bool IsMobile() => true;

    // joins here: the weather system answers IsWeather(effect) (no weather shows without it)
    public bool IsWeather(WeatherEffect effect) => false;

    public void Respawn()
    {
        Enabled = true;
        // Without this reset the timer would still exceed GameOverDelay, and a second death would
        // end the game at once.
        death_timer = 0f;
        var first = PlayerCharacter.GetFirst();
        first?.Combat?.Revive();
        first?.PlayLevelUpFX();
    }

    // ---- events raised by the re-creation task and the scene operations -----------------------

    internal void RaiseProgress(float progress, bool worldGeneration) => OnProgressChanged?.Invoke(progress, worldGeneration);
    internal void RaiseBeginSpawning() => OnBeginSpawning?.Invoke();
    internal void RaiseEndSpawning() => OnEndSpawning?.Invoke();
    internal static void RaiseAfterLoad() => afterLoad?.Invoke();
    internal static void RaiseAfterNewGame() => afterNewGame?.Invoke();
    internal static void RaiseBeforeChangeScene(string scene) => beforeChangeScene?.Invoke(scene);
}
