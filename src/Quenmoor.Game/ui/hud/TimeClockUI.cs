/*
 * Polls the save data each frame and writes the day label, the time label and the face fill from
 * it. The day or night sprite takes another path: OnStart sets it once from the game, then the
 * night and morning events switch it. OnDestroyed releases those events from the same game object
 * that OnStart subscribed to.
 */
using Quenmoor.Platform;
using Quenmoor.Platform.Content;
using Quenmoor.Platform.Rendering;
using Quenmoor.Platform.UI;

namespace QuenmoorEngine;

/// <summary>The day counter and the clock: "DAY n", "H:MM", and a face that fills clockwise to noon and empties after.</summary>
public sealed class TimeClockUI : Behaviour
{
    [DesignerField] public Text? day_txt;
    [DesignerField] public Text? time_txt;
    [DesignerField] public Image? clock_fill;
    [DesignerField] public Sprite? daySprite;
    [DesignerField] public Sprite? nightSprite;

    private TheGame? subscribed;
    /// <summary>
    /// No ordinary day or minute count equals the starting value, so the first update writes both
    /// labels.
    /// </summary>
    private int shown_day = int.MinValue;
    private int shown_minutes = int.MinValue;

    protected override void OnStart()
    {
        var game = TheGame.Get();
        // Set before the null check, so without a game the day sprite is still applied.
        SetFace(game != null && game.NightTime());
        if (game == null) return;
        subscribed = game;
        game.OnNightEvent += OnNight;
        game.OnMorningEvent += OnMorning;
    }

    protected override void OnDestroyed()
    {
        if (subscribed == null) return;
        subscribed.OnNightEvent -= OnNight;
        subscribed.OnMorningEvent -= OnMorning;
        subscribed = null;
    }

    private void OnNight() => SetFace(true);
    private void OnMorning() => SetFace(false);

    private void SetFace(bool night)
    {
        if (clock_fill == null) return;
        var face = night ? nightSprite : daySprite;
        if (face != null) clock_fill.sprite = face;
    }

    protected override void OnUpdate()
    {
        var save = PlayerData.Get();
        if (save == null) return;
        if (day_txt != null && save.day != shown_day)
        {
            shown_day = save.day;
            day_txt.text = "DAY " + save.day.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
        // NaN or infinity reads as midnight, which keeps the integer casts and the fill finite.
        float time = float.IsFinite(save.day_time) ? save.day_time : 0f;
        // Whole minutes since midnight, split as FormatTime does, so the text is rebuilt just when
        // it would differ: 6.25 gives 360 + 15 = 375.
        int minutes = (int)MathF.Floor(time) * 60 + (int)MathF.Floor((time * 60f) % 60f);
        if (time_txt != null && minutes != shown_minutes)
        {
            shown_minutes = minutes;
            time_txt.text = FormatTime(time);
        }
        if (clock_fill != null)
        {
            // After noon the direction flips while the fill shrinks: 18 gives 1 - 6/12 = 0.5,
            // filled counter-clockwise.
            clock_fill.fillClockwise = time <= 12f;
            clock_fill.fillAmount = FaceFill(time);
        }
    }

    /// <summary>Whole hours, ":", and the minutes with two digits: 6.25 is "6:15".</summary>
    public static string FormatTime(float day_time)
    {
        int hours = (int)MathF.Floor(day_time);
        // The remainder drops the whole hours: 13.5 * 60 = 810, and 810 % 60 leaves 30.
        int minutes = (int)MathF.Floor((day_time * 60f) % 60f);
        return hours.ToString(System.Globalization.CultureInfo.InvariantCulture) + ":" + minutes.ToString("00", System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>Empty at midnight, full at noon.</summary>
    public static float FaceFill(float day_time) => day_time <= 12f ? day_time / 12f : 1f - (day_time - 12f) / 12f;
}
